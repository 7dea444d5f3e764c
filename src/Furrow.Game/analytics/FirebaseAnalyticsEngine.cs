/*
 * Sends game events to the event analytics service once its dependency check has passed. Setup
 * starts that check; on success its callback takes the default app, opens the m_isReadyToUse gate
 * and reports the engine's id. Every log method tests the gate and drops the event while it is
 * closed. Event values pass through Typed, which turns an untyped object into an integer,
 * floating-point or text parameter. Consent has no flag here: it is handed to the service.
 */
using System.Globalization;
using Furrow.Engine.Diagnostics;
using Furrow.Sdk.Analytics;

namespace Kestrel.Analytics.Firebase;

/// <summary>The event analytics engine: events with typed parameters, sent once the service's dependencies are confirmed.</summary>
public sealed class FirebaseAnalyticsEngine : IAnalyticsEngine
{
    public const string EngineID = "firebase_analytics";

    private readonly LocalEventAnalytics m_service;
    private readonly Log m_log;
    private LocalEventApp? m_app;
    private bool m_isReadyToUse;

    public FirebaseAnalyticsEngine(LocalEventAnalytics service, Log log)
    {
        m_service = service;
        m_log = log;
    }

    public bool IsReadyToUse => m_isReadyToUse;

    public LocalEventApp? App => m_app;

    public void Setup(Consent consent, Action<string> onInitializationComplete)
    {
        m_service.CheckAndFixDependencies(status =>
        {
            if (status == DependencyStatus.Available)
            {
                m_app = m_service.DefaultInstance();
                // Set before the callback, so an event logged from inside it already gets through.
                m_isReadyToUse = true;
                onInitializationComplete(EngineID);
            }
            else
            {
                // Any other status leaves the gate closed and onInitializationComplete uncalled,
                // so the caller learns of the failure only through the log.
                m_log.Error(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status));
            }
        });
    }

    public void SetAnalyticsConsent(Consent consent) => m_service.SetAnalyticsCollectionEnabled(consent != Consent.Disagree);

    public void LogEvent(string eventName, string parameterName, object value)
    {
        if (m_isReadyToUse)
        {
            m_service.LogEvent(eventName, [Typed(parameterName, value)]);
        }
    }

    public void LogEvent(string eventName, IEnumerable<KeyValuePair<string, object>> parameters)
    {
        // Leaves before the parameters are enumerated, so a lazy sequence is not run for an event
        // that would be dropped.
        if (!m_isReadyToUse)
        {
            return;
        }

        var list = new List<EventParameter>();
        foreach (var (name, value) in parameters)
        {
            list.Add(Typed(name, value));
        }

        m_service.LogEvent(eventName, list);
    }

    public void LogLevelStart(int level)
    {
        if (m_isReadyToUse)
        {
            // The level travels as text in the invariant culture, so level 12 is "12" whatever the
            // device's language.
            m_service.LogEvent(LocalEventAnalytics.EventLevelStart, [EventParameter.Of(LocalEventAnalytics.ParameterLevelName, level.ToString(CultureInfo.InvariantCulture))]);
        }
    }

    /// <summary>The service's level end carries the level only: whether it was won is not sent.</summary>
    public void LogLevelEnd(int level, bool success)
    {
        if (m_isReadyToUse)
        {
            m_service.LogEvent(LocalEventAnalytics.EventLevelEnd, [EventParameter.Of(LocalEventAnalytics.ParameterLevelName, level.ToString(CultureInfo.InvariantCulture))]);
        }
    }

    /// <summary>
    /// The number arms stand before IFormattable because those types implement it too and would
    /// otherwise go out as text. An int 5 becomes the long 5 and a float widens to double; a
    /// decimal 2.5 has no arm of its own and becomes the text "2.5". A bool is not IFormattable, so
    /// true falls to the last arm as "True".
    /// </summary>
    private static EventParameter Typed(string name, object? value) => value switch
    {
        int i => EventParameter.Of(name, (long)i),
        long l => EventParameter.Of(name, l),
        float f => EventParameter.Of(name, (double)f),
        double d => EventParameter.Of(name, d),
        IFormattable formattable => EventParameter.Of(name, formattable.ToString(null, CultureInfo.InvariantCulture)),
        _ => EventParameter.Of(name, value?.ToString() ?? string.Empty),
    };
}
