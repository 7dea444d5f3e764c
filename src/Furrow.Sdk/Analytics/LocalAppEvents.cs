using System.Globalization;
using System.Text.Json;
using Furrow.Engine.Diagnostics;

namespace Furrow.Sdk.Analytics;

/// <summary>
/// The app-events analytics service, kept on this machine: it initialises on the next frame, then
/// records app activations and app events with their parameters in its own event log. Nothing is sent
/// anywhere.
/// </summary>
public sealed class LocalAppEvents
{
    private readonly EventLog m_events;
    private readonly Action<Action> m_post;
    private readonly Log m_log;
    private readonly string m_appId;

    public LocalAppEvents(EventLog events, string appId, Action<Action> post, Log log)
    {
        m_events = events;
        m_appId = appId;
        m_post = post;
        m_log = log;
    }

    public EventLog Events => m_events;

    public bool IsInitialized { get; private set; }

    /// <summary>Makes the next initialisation fail (to try the game's failure path).</summary>
    public bool FailsToInitialize { get; set; }

    public bool AdvertiserIdCollectionEnabled { get; private set; }

    /// <summary>Initialises on the next frame, then calls <paramref name="onInitComplete"/> on the main thread.</summary>
    public void Init(Action onInitComplete)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        m_post(() =>
        {
            if (!FailsToInitialize)
            {
                if (string.IsNullOrWhiteSpace(m_appId))
                {
                    m_log.Warning("[LocalAppEvents] The application id is not set in the services configuration; events are still kept locally");
                }

                IsInitialized = true;
            }

            onInitComplete();
        });
    }

    public void ActivateApp()
    {
        if (IsInitialized)
        {
            m_events.Append("activate_app");
        }
    }

    public void SetAdvertiserIdCollectionEnabled(bool enabled) => AdvertiserIdCollectionEnabled = enabled;

    /// <summary>Records an app event; parameters keep their order and their JSON type (numbers, booleans, texts).</summary>
    public void LogAppEvent(string eventName, float? valueToSum, IEnumerable<KeyValuePair<string, object?>>? parameters)
    {
        if (!IsInitialized)
        {
            return;
        }

        m_events.Append(eventName, w =>
        {
            if (valueToSum is { } sum)
            {
                w.WriteNumber("value_to_sum", sum);
            }

            w.WriteStartObject("parameters");
            if (parameters is not null)
            {
                foreach (var (name, value) in parameters)
                {
                    WriteValue(w, name, value);
                }
            }

            w.WriteEndObject();
        });
    }

    internal static void WriteValue(Utf8JsonWriter w, string name, object? value)
    {
        switch (value)
        {
            case null:
                w.WriteNull(name);
                break;
            case bool b:
                w.WriteBoolean(name, b);
                break;
            case int i:
                w.WriteNumber(name, i);
                break;
            case long l:
                w.WriteNumber(name, l);
                break;
            case float f when float.IsFinite(f):
                w.WriteNumber(name, f);
                break;
            case double d when double.IsFinite(d):
                w.WriteNumber(name, d);
                break;
            case IFormattable formattable:
                w.WriteString(name, formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                w.WriteString(name, value.ToString());
                break;
        }
    }
}
