/*
 * Forwards game events to the app-events service, with every log method gated by a consent flag
 * kept here. Setup finishes at once when the service is already initialized, and otherwise
 * continues in the service's Init callback; both paths apply the consent before they report the
 * engine's id. Events logged while the flag is false are dropped, not queued.
 */
using Furrow.Engine.Diagnostics;
using Furrow.Sdk.Analytics;

namespace Kestrel.Analytics.Facebook;

/// <summary>The app-events analytics engine: events with their parameter maps, sent only with the user's consent.</summary>
public sealed class FacebookAnalyticsEngine : IAnalyticsEngine
{
    public const string EngineID = "facebook_analytics";

    private readonly LocalAppEvents m_service;
    private readonly Log m_log;
    /// <summary>
    /// Starts false, so nothing is sent until SetAnalyticsConsent has run.
    /// </summary>
    private bool m_userConsent;
    private readonly bool m_shouldTrackActivateApp;

    public FacebookAnalyticsEngine(LocalAppEvents service, Log log, bool shouldTrackActivateApp)
    {
        m_service = service;
        m_log = log;
        m_shouldTrackActivateApp = shouldTrackActivateApp;
    }

    public bool UserConsent => m_userConsent;

    public void Setup(Consent consent, Action<string> onInitializationComplete)
    {
        // On this path onInitializationComplete runs inside Setup, before it returns, so the
        // caller must be ready for it by then.
        if (m_service.IsInitialized)
        {
            if (m_shouldTrackActivateApp)
            {
                m_service.ActivateApp();
            }

            SetAnalyticsConsent(consent);
            onInitializationComplete(EngineID);
            return;
        }

        m_service.Init(() =>
        {
            if (m_service.IsInitialized)
            {
                SetAnalyticsConsent(consent);
            }

            // A failed start leaves only a warning: onInitializationComplete is not called, so a
            // caller that counts ready engines gets no report from this one.
            if (!m_service.IsInitialized)
            {
                m_log.Warning("Failed to Initialize the Facebook SDK");
                return;
            }

            if (m_shouldTrackActivateApp)
            {
                m_service.ActivateApp();
            }

            onInitializationComplete(EngineID);
        });
    }

    public void SetAnalyticsConsent(Consent consent)
    {
        // Tests for Disagree alone, so Unknown and Agree both give true. The same value sets
        // advertiser id collection, which keeps the two in step.
        m_userConsent = consent != Consent.Disagree;
        m_service.SetAdvertiserIdCollectionEnabled(m_userConsent);
    }

    public void LogEvent(string eventName, string parameterName, object value)
    {
        if (m_userConsent)
        {
            m_service.LogAppEvent(eventName, null, [new KeyValuePair<string, object?>(parameterName, value)]);
        }
    }

    public void LogEvent(string eventName, IEnumerable<KeyValuePair<string, object>> parameters)
    {
        if (m_userConsent)
        {
            // The projection is lazy: the parameters are read when the service enumerates them,
            // not on this line.
            m_service.LogAppEvent(eventName, null, parameters.Select(static p => new KeyValuePair<string, object?>(p.Key, p.Value)));
        }
    }

    public void LogLevelStart(int level)
    {
        if (m_userConsent)
        {
            m_service.LogAppEvent("level_start", null, [new KeyValuePair<string, object?>("fb_level", level)]);
        }
    }

    public void LogLevelEnd(int level, bool success)
    {
        if (m_userConsent)
        {
            // A lost level sends the same event as a won one; only fb_success differs. Level 3
            // lost goes out as fb_level 3, fb_success false.
            m_service.LogAppEvent("fb_mobile_level_achieved", null, [new KeyValuePair<string, object?>("fb_level", level), new KeyValuePair<string, object?>("fb_success", success)]);
        }
    }
}
