using Furrow.Engine.Scenes;

namespace Kestrel.Analytics;

/// <summary>
/// The game's one entry point for analytics: every event, level start and level end goes to each engine
/// in set-up order. One facade per scene (<see cref="In"/>).
/// </summary>
public sealed class Analytics : SceneSystem
{
    private readonly List<IAnalyticsEngine> m_engines = [];

    public IReadOnlyList<IAnalyticsEngine> Engines => m_engines;

    /// <summary>The facade of <paramref name="scene"/>, created on first use.</summary>
    public static Analytics In(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetSystem<Analytics>();
    }

    /// <summary>
    /// Adds each engine at once (so events logged before it is ready still reach it) and sets it up; when
    /// one reports ready it is given <paramref name="consent"/>, then <paramref name="onEngineInitializationComplete"/> hears its id.
    /// </summary>
    public void Setup(Consent consent, IAnalyticsEngine[] engines, Action<string>? onEngineInitializationComplete)
    {
        ArgumentNullException.ThrowIfNull(engines);
        foreach (var engine in engines)
        {
            m_engines.Add(engine);
            engine.Setup(consent, engineID =>
            {
                engine.SetAnalyticsConsent(consent);
                onEngineInitializationComplete?.Invoke(engineID);
            });
        }
    }

    public void LogEvent(string eventName, string parameterName, object value)
    {
        foreach (var engine in m_engines)
        {
            engine.LogEvent(eventName, parameterName, value);
        }
    }

    public void LogEvent(string eventName, IEnumerable<KeyValuePair<string, object>> parameters)
    {
        foreach (var engine in m_engines)
        {
            engine.LogEvent(eventName, parameters);
        }
    }

    public void LogLevelStart(int level)
    {
        foreach (var engine in m_engines)
        {
            engine.LogLevelStart(level);
        }
    }

    public void LogLevelEnd(int level, bool success)
    {
        foreach (var engine in m_engines)
        {
            engine.LogLevelEnd(level, success);
        }
    }
}
