/*
 * Reports levels and single-value events to the progression service. Setup initializes the service
 * with the configured keys and reports ready before it returns. Single events go through ToFloat,
 * and one that yields no number is dropped. No readiness or consent flag is kept here: consent is
 * passed on to the service, and log calls reach it without a gate.
 */
using System.Globalization;
using Furrow.Sdk.Analytics;
using Furrow.Sdk.Config;

namespace Kestrel.Analytics.GameAnalytics;

/// <summary>The progression analytics engine: one-value events as design events, levels as progression events.</summary>
public sealed class GameAnalyticsEngine : IAnalyticsEngine
{
    public const string EngineID = "game_analytics";

    private readonly LocalProgressionAnalytics m_service;
    private readonly AnalyticsConfig m_config;

    public GameAnalyticsEngine(LocalProgressionAnalytics service, AnalyticsConfig config)
    {
        m_service = service;
        m_config = config;
    }

    public void Setup(Consent consent, Action<string> onInitializationComplete)
    {
        m_service.Initialize(m_config.ProgressionGameKey, m_config.ProgressionSecretKey);
        onInitializationComplete(EngineID);
    }

    public void SetAnalyticsConsent(Consent consent) => m_service.SetEnabledEventSubmission(consent != Consent.Disagree);

    public void LogEvent(string eventName, string parameterName, object value)
    {
        // The pattern tests for null and unwraps in one step. Zero is a valid number and is sent;
        // the parameter name is not passed on.
        if (ToFloat(value) is { } number)
        {
            m_service.AddDesignEvent(eventName, number);
        }
    }

    /// <summary>The service takes one value per event: a map of parameters is not sent.</summary>
    public void LogEvent(string eventName, IEnumerable<KeyValuePair<string, object>> parameters)
    {
    }

    public void LogLevelStart(int level) => m_service.AddProgressionEvent(ProgressionStatus.Start, level.ToString(CultureInfo.InvariantCulture));

    public void LogLevelEnd(int level, bool success) =>
        m_service.AddProgressionEvent(success ? ProgressionStatus.Complete : ProgressionStatus.Fail, level.ToString(CultureInfo.InvariantCulture));

    /// <summary>A number as is, a bool as 1 or 0, a text parsed; none when it is not a finite 32-bit float.</summary>
    internal static float? ToFloat(object? value)
    {
        double number;
        switch (value)
        {
            case bool b:
                return b ? 1f : 0f;
            case string text:
                // The invariant culture and Float style accept a sign, a decimal point and an
                // exponent but no thousands separator: "1.5" gives 1.5, while "1,000" gives null.
                if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out number))
                {
                    return null;
                }

                break;
            case IConvertible convertible when value is sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal:
                number = convertible.ToDouble(CultureInfo.InvariantCulture);
                break;
            default:
                return null;
        }

        var single = (float)number;
        // Checked after the narrowing, because a finite double can overflow a float: 1e39 turns
        // into infinity and so gives null, as NaN does.
        return float.IsFinite(single) ? single : null;
    }
}
