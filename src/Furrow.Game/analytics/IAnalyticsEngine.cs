/*
 * Lets the facade treat all services alike: it calls Setup first and passes consent from the
 * completion callback, while log calls may arrive before that callback.
 */
namespace Kestrel.Analytics;

/// <summary>One analytics service behind the <see cref="Analytics"/> facade.</summary>
public interface IAnalyticsEngine
{
    void Setup(Consent consent, Action<string> onInitializationComplete);

    void SetAnalyticsConsent(Consent consent);

    void LogEvent(string eventName, string parameterName, object value);

    void LogEvent(string eventName, IEnumerable<KeyValuePair<string, object>> parameters);

    void LogLevelStart(int level);

    void LogLevelEnd(int level, bool success);
}
