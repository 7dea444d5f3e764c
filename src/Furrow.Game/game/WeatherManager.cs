using System.Collections;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Particles;
using Furrow.Engine.Rendering;
using Furrow.Engine.Sequences;
using Nerva.UI;

/// <summary>
/// Runs the rain cycle: when an interstitial is ready and the capping allows one, rain is offered (it
/// starts falling, the camera zooms in, the player stops, the rain screen opens); when the screen closes
/// the rain falls for real and every revealed field jumps to its watered step; then the cycle re-arms.
/// While it rains the sky darkens.
/// </summary>
public class WeatherManager : SingletonMB<WeatherManager>, IRainEvents
{
    public const string c_triggerRain = "TriggerRain";
    public const string c_rainView = "rain";
    public const string c_ratingView = "rating";
    public const string c_grangeView = "grange";
    public const string c_gameView = "game";
    public const float c_retryDelay = 5f;
    public const float c_rainDuration = 5f;

    /// <summary>Step every revealed field is forced to: watered and grown, ready for harvest.</summary>
    public const int c_wateredStep = 2;

    public ParticleSystem? m_rainParticles;

    /// <summary>How dark the sky gets under the rain (0 clear, 1 the full rain colours) and how fast it turns, per second.</summary>
    public float m_darkenSpeed = 1.5f;

    public Color m_rainSky = Color.FromHex("#6F8496");
    public Color m_rainAmbient = Color.FromHex("#5F6B7A");
    public Color m_rainFog = Color.FromHex("#8E9CA8");
    public Color m_rainSun = Color.FromHex("#B9C3CF");

    /// <summary>Share of the sun's strength left under the clouds.</summary>
    public float m_rainSunStrength = 0.5f;

    protected int m_culturesCount;

    private readonly HashSet<string> m_cultures = new(StringComparer.Ordinal);
    private Color m_clearSky;
    private Color m_clearAmbient;
    private Color m_clearFog;
    private Color m_clearSun;
    private float m_clearIntensity;
    private bool m_clearKnown;
    private float m_darkness;
    private float m_darknessTarget;

    public int CulturesCount => m_culturesCount;

    /// <summary>How dark the sky is now, 0 to 1.</summary>
    public float Darkness => m_darkness;

    /// <summary>Whether a rain is offered or falling (the sky is turning or has turned dark).</summary>
    public bool IsRaining => m_darknessTarget > 0f;

    /// <summary>Arms the cycle: the first offer is tested once the capping time has passed.</summary>
    public void Init()
    {
        if (m_rainParticles is not null)
        {
            m_rainParticles.GameObject.SetActive(true);
            m_rainParticles.Stop(true);
            m_rainParticles.Clear(true);
        }

        CancelScheduled(c_triggerRain);
        Schedule(c_triggerRain, TriggerRain, CapingTime());
    }

    /// <summary>Lets the offered rain fall: called when the rain screen closes, after it asked for the interstitial.</summary>
    public void Rain()
    {
        GameView()?.HideAction();
        CameraManager.In(Scene)?.SwitchToVirtualCamera("MenuCamera");
        m_rainParticles?.Play(true);
        SetPlayerCanMove(true);
        m_darknessTarget = 1f;
        StartSequence("Rain", RainSequence());
    }

    /// <summary>Whether rain may be offered now; each refusal is logged with its reason.</summary>
    public bool CanRain()
    {
        var ads = AdManager.In(Scene);
        if (ads is null || !ads.IsInterstitialReady())
        {
            Scene.Log.Debug("NO INTER READY");
            return false;
        }

        var player = CharactersManager.In(Scene)?.Player;
        if (player is not null && player.GameObject.GetComponent<CharacterAction>() is not null)
        {
            Scene.Log.Debug("ALREADY IN ACTION");
            return false;
        }

        if (IsViewShown(c_ratingView))
        {
            Scene.Log.Debug("RATING DISPLAYED");
            return false;
        }

        if (IsViewShown(c_grangeView))
        {
            Scene.Log.Debug("GRANGE DISPLAYED");
            return false;
        }

        if (m_culturesCount <= 1)
        {
            m_culturesCount = CountCultures();
        }

        var caping = ads.IsCapingValid();
        Scene.Log.Debug("CAPING VALID : " + (caping ? "True" : "False") + " CULTURES : " + m_culturesCount);
        return caping && m_culturesCount > 1;
    }

    protected override void Update()
    {
        if (m_darkness == m_darknessTarget)
        {
            return;
        }

        var settings = Scene.GetSystem<RenderRegistry>().Settings;
        var sun = Scene.GetSystem<RenderRegistry>().Sun;
        if (!m_clearKnown)
        {
            m_clearKnown = true;
            m_clearSky = settings.SkyColor;
            m_clearAmbient = settings.AmbientColor;
            m_clearFog = settings.FogColor;
            m_clearSun = sun?.Color ?? Color.White;
            m_clearIntensity = sun?.Intensity ?? 1f;
        }

        var step = m_darkenSpeed * Scene.Clock.DeltaTime;
        m_darkness = m_darkness < m_darknessTarget ? MathF.Min(m_darknessTarget, m_darkness + step) : MathF.Max(m_darknessTarget, m_darkness - step);
        settings.SkyColor = Color.Lerp(m_clearSky, m_rainSky, m_darkness);
        settings.AmbientColor = Color.Lerp(m_clearAmbient, m_rainAmbient, m_darkness);
        settings.FogColor = Color.Lerp(m_clearFog, m_rainFog, m_darkness);
        if (sun is not null)
        {
            sun.Color = Color.Lerp(m_clearSun, m_rainSun, m_darkness);
            sun.Intensity = m_clearIntensity * (1f + ((m_rainSunStrength - 1f) * m_darkness));
        }
    }

    private void TriggerRain()
    {
        Scene.Log.Debug("TRIGGER RAIN");
        if (!CanRain())
        {
            Schedule(c_triggerRain, TriggerRain, c_retryDelay);
            return;
        }

        Scene.Log.Debug("START RAIN");
        m_rainParticles?.Play(true);
        SoundManager.In(Scene)?.SetRaining(true);
        m_darknessTarget = 1f;
        UIManager.In(Scene)?.OpenViewAdditive(c_rainView, null);
        CameraManager.In(Scene)?.SwitchToVirtualCamera("ZoomCamera");
        SetPlayerCanMove(false);
        GameView()?.HideAction();
    }

    private IEnumerator RainSequence()
    {
        foreach (var field in ActiveFields())
        {
            field.ForceState(c_wateredStep);
        }

        yield return Wait.Seconds(c_rainDuration);
        m_rainParticles?.Stop(true);
        SoundManager.In(Scene)?.SetRaining(false);
        m_darknessTarget = 0f;
        Schedule(c_triggerRain, TriggerRain, CapingTime());
    }

    private int CountCultures()
    {
        m_cultures.Clear();
        foreach (var field in ActiveFields())
        {
            m_cultures.Add(field.Culture);
        }

        return m_cultures.Count;
    }

    private IEnumerable<FarmFieldElement> ActiveFields()
    {
        var world = World.In(Scene);
        if (world is null)
        {
            yield break;
        }

        // A copy: forcing a step may reveal or merge elements while the list is walked.
        foreach (var element in world.Elements.ToArray())
        {
            if (element is FarmFieldElement field && field.GameObject.ActiveInHierarchy)
            {
                yield return field;
            }
        }
    }

    private float CapingTime() => AdManager.In(Scene)?.CapingTime ?? 30f;

    private bool IsViewShown(string id) => UIManager.In(Scene)?.GetView(id) is { } view && view.GameObject.ActiveInHierarchy;

    private InGameView? GameView() => UIManager.In(Scene)?.GetView(c_gameView) as InGameView;

    private void SetPlayerCanMove(bool canMove)
    {
        if (CharactersManager.In(Scene)?.Player is { } player)
        {
            player.CanMove = canMove;
        }
    }
}
