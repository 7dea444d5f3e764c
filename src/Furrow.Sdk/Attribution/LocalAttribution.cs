using Furrow.Engine.Diagnostics;
using Furrow.Sdk.Analytics;

namespace Furrow.Sdk.Attribution;

/// <summary>
/// The attribution service, kept on this machine: it records each start of a session in its own event
/// log. Its keys are checked for presence and never logged. Nothing is sent anywhere.
/// </summary>
public sealed class LocalAttribution
{
    private readonly EventLog m_events;
    private readonly Log m_log;

    public LocalAttribution(EventLog events, Log log)
    {
        m_events = events;
        m_log = log;
    }

    public EventLog Events => m_events;

    public bool IsStarted { get; private set; }

    public void Initialize(string apiKey, string secret)
    {
        if (IsStarted)
        {
            return;
        }

        var keysSet = !string.IsNullOrWhiteSpace(apiKey) && !string.IsNullOrWhiteSpace(secret);
        if (!keysSet)
        {
            m_log.Warning("[LocalAttribution] The key or secret is not set in the services configuration; the start is still recorded locally");
        }

        IsStarted = true;
        m_events.Append("session_start", w => w.WriteBoolean("keys_set", keysSet));
    }
}
