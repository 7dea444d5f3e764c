using Furrow.Engine.Scenes;
using Furrow.Sdk.Ads;
using Furrow.Sdk.Analytics;
using Furrow.Sdk.Attribution;
using Furrow.Sdk.Config;

namespace Furrow.Sdk;

/// <summary>
/// The local services of one scene: their configuration (content/config/services.json unless a host or
/// a test gives another), the ad network, the three analytics services and the attribution service.
/// Event logs go to the "events" folder of the scene's data folder, or stay in memory without one. The
/// hub also runs the services' deferred callbacks and the ad network's clock at the start of each frame,
/// on the main thread. Nothing here reaches the network.
/// </summary>
public sealed class LocalServices : SceneSystem
{
    /// <summary>The folder, inside the data folder, that holds the event logs.</summary>
    public const string EventsFolderName = "events";

    public const string ProgressionLogName = "progression-analytics";
    public const string AppEventsLogName = "app-event-analytics";
    public const string EventLogName = "event-analytics";
    public const string AttributionLogName = "attribution";

    /// <summary>The logs in the order they are listed.</summary>
    public static readonly string[] LogNames = [ProgressionLogName, AppEventsLogName, EventLogName, AttributionLogName];

    private readonly List<Action> m_posted = [];
    private readonly List<Action> m_running = [];
    private ServicesConfig? m_config;
    private LocalAdNetwork? m_ads;
    private LocalProgressionAnalytics? m_progression;
    private LocalAppEvents? m_appEvents;
    private LocalEventAnalytics? m_events;
    private LocalAttribution? m_attribution;
    private bool m_eventsFolderReady;

    public override int Order => -100;

    /// <summary>A file read instead of the content's configuration (the host's --services option).</summary>
    public string? ConfigPath { get; set; }

    /// <summary>The configuration; read on first use. A faulty file is one warning, then the defaults (no keys: no ads).</summary>
    public ServicesConfig Config
    {
        get => m_config ??= ReadConfig();
        set => m_config = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Where the event logs are written; none when the scene has no data folder.</summary>
    public string? EventsFolder => Scene.DataFolder is { } folder ? Path.Combine(folder, EventsFolderName) : null;

    public LocalAdNetwork AdNetwork => m_ads ??= new LocalAdNetwork(Scene, Config.Ads);

    public LocalProgressionAnalytics Progression => m_progression ??= new LocalProgressionAnalytics(OpenLog(ProgressionLogName), Scene.Log);

    public LocalAppEvents AppEvents => m_appEvents ??= new LocalAppEvents(OpenLog(AppEventsLogName), Config.Analytics.AppEventsAppId, Post, Scene.Log);

    public LocalEventAnalytics EventAnalytics => m_events ??= new LocalEventAnalytics(OpenLog(EventLogName), Config.Analytics.EventProjectId, Post, Scene.Log);

    public LocalAttribution Attribution => m_attribution ??= new LocalAttribution(OpenLog(AttributionLogName), Scene.Log);

    public static LocalServices In(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetSystem<LocalServices>();
    }

    /// <summary>Runs <paramref name="action"/> at the start of the next frame, on the main thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        m_posted.Add(action);
    }

    public override void EarlyUpdate()
    {
        if (m_posted.Count > 0)
        {
            m_running.AddRange(m_posted);
            m_posted.Clear();
            foreach (var action in m_running)
            {
                action();
            }

            m_running.Clear();
        }

        m_ads?.Tick(Scene.Clock.RealDeltaTime);
    }

    private ServicesConfig ReadConfig()
    {
        var file = ConfigPath ?? ServicesConfig.PathIn(Scene.Assets.ContentRoot);
        try
        {
            return ServicesConfig.Load(file);
        }
        catch (ServicesConfigException ex)
        {
            Scene.Log.Warning("Services configuration: " + ex.Message + "; the local services run without keys (no ads)");
            return new ServicesConfig();
        }
    }

    private EventLog OpenLog(string name)
    {
        var folder = EventsFolder;
        if (folder is not null && !m_eventsFolderReady)
        {
            try
            {
                Directory.CreateDirectory(folder);
                m_eventsFolderReady = true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Scene.Log.Warning($"Event logs folder {folder} cannot be created ({ex.Message}); events are kept in memory only");
                folder = null;
            }
        }

        var clock = Scene.Clock;
        return new EventLog(name, folder, Config.Analytics.MaxLogBytes, Scene.Log, () => clock.RealTime);
    }
}
