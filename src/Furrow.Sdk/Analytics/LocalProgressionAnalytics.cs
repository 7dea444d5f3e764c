using Furrow.Engine.Diagnostics;

namespace Furrow.Sdk.Analytics;

/// <summary>
/// The progression analytics service, kept on this machine: design events (a name and a number) and
/// progression events (start, complete, fail of a level) go to its own event log while it is initialised
/// and its submission is on. Nothing is sent anywhere.
/// </summary>
public sealed class LocalProgressionAnalytics
{
    private readonly EventLog m_events;
    private readonly Log m_log;

    public LocalProgressionAnalytics(EventLog events, Log log)
    {
        m_events = events;
        m_log = log;
    }

    public EventLog Events => m_events;

    public bool IsInitialized { get; private set; }

    public bool SubmissionEnabled { get; private set; } = true;

    /// <summary>Events refused because the service was not initialised or its submission was off.</summary>
    public int Dropped { get; private set; }

    /// <summary>Initialises the service with its keys (checked for presence; never logged).</summary>
    public void Initialize(string gameKey, string secretKey)
    {
        if (string.IsNullOrWhiteSpace(gameKey) || string.IsNullOrWhiteSpace(secretKey))
        {
            m_log.Warning("[LocalProgressionAnalytics] The game key or secret key is not set in the services configuration; events are still kept locally");
        }

        IsInitialized = true;
    }

    public void SetEnabledEventSubmission(bool enabled) => SubmissionEnabled = enabled;

    public void AddDesignEvent(string eventId, float value)
    {
        if (!Accepts())
        {
            return;
        }

        m_events.Append("design", w =>
        {
            w.WriteString("id", eventId);
            w.WriteNumber("value", value);
        });
    }

    public void AddProgressionEvent(ProgressionStatus status, string progression)
    {
        if (!Accepts())
        {
            return;
        }

        m_events.Append("progression", w =>
        {
            w.WriteString("status", status.ToString());
            w.WriteString("progression", progression);
        });
    }

    private bool Accepts()
    {
        if (IsInitialized && SubmissionEnabled)
        {
            return true;
        }

        Dropped++;
        return false;
    }
}
