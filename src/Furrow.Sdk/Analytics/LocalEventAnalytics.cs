using Furrow.Engine.Diagnostics;

namespace Furrow.Sdk.Analytics;

/// <summary>
/// The event analytics service, kept on this machine: a dependency check answered on the next frame (on
/// the main thread), a collection switch, and events with typed parameters recorded in its own event
/// log. Level starts and ends use its predefined names. Nothing is sent anywhere.
/// </summary>
public sealed class LocalEventAnalytics
{
    public const string EventLevelStart = "level_start";
    public const string EventLevelEnd = "level_end";
    public const string ParameterLevelName = "level_name";

    private readonly EventLog m_events;
    private readonly Action<Action> m_post;
    private readonly string m_projectId;
    private readonly Log m_log;

    public LocalEventAnalytics(EventLog events, string projectId, Action<Action> post, Log log)
    {
        m_events = events;
        m_projectId = projectId;
        m_post = post;
        m_log = log;
    }

    public EventLog Events => m_events;

    /// <summary>What the next dependency check answers (to try the game's failure path).</summary>
    public DependencyStatus CheckAnswer { get; set; } = DependencyStatus.Available;

    public bool CollectionEnabled { get; private set; } = true;

    /// <summary>Checks the service's dependencies; <paramref name="continuation"/> runs on the next frame, on the main thread.</summary>
    public void CheckAndFixDependencies(Action<DependencyStatus> continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        m_post(() => continuation(CheckAnswer));
    }

    public LocalEventApp DefaultInstance()
    {
        if (string.IsNullOrWhiteSpace(m_projectId))
        {
            m_log.Warning("[LocalEventAnalytics] The project id is not set in the services configuration; events are still kept locally");
        }

        return new LocalEventApp(m_projectId);
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void LogEvent(string name, params IReadOnlyList<EventParameter> parameters)
    {
        if (!CollectionEnabled)
        {
            return;
        }

        m_events.Append(name, w =>
        {
            w.WriteStartObject("parameters");
            foreach (var p in parameters)
            {
                switch (p.Kind)
                {
                    case EventParameterKind.Whole:
                        w.WriteNumber(p.Name, p.Whole);
                        break;
                    case EventParameterKind.Number when double.IsFinite(p.Number):
                        w.WriteNumber(p.Name, p.Number);
                        break;
                    case EventParameterKind.Number:
                        w.WriteString(p.Name, p.Number.ToString(System.Globalization.CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString(p.Name, p.Text);
                        break;
                }
            }

            w.WriteEndObject();
        });
    }
}
