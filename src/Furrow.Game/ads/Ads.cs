/*
 * Stands between the ad manager and whichever IAdEngine it is given. Initialize hooks relays onto
 * the engine and then starts it, and the result the engine reports opens or closes the gate in
 * IsEngineAvailable. While the gate is closed, commands are dropped without an error or a queue
 * and readiness checks answer false, so a caller that asks too early has to ask again. Events flow
 * the other way, from the engine through the lambdas in Register to the facade's own events, so
 * listeners need not know the engine.
 */
using Furrow.Engine.Scenes;

namespace Kestrel.Advertise;

/// <summary>
/// The game's one entry point to advertising: it holds one engine, starts it, forwards each request to
/// it only once it has reported ready and serves that kind of placement, and republishes its events.
/// One facade per scene (<see cref="In"/>), so games side by side never share an engine.
/// </summary>
public sealed class Ads : SceneSystem
{
    private IAdEngine? m_engine;
    /// <summary>
    /// False until the engine's start callback arrives, and still false if that callback reports
    /// failure.
    /// </summary>
    private bool m_initialized;

    public event Action? OnBannerAdLoaded;

    public event Action<string>? OnBannerAdFailedToLoad;

    public event Action? OnInterstitialAdLoaded;

    public event Action<string>? OnInterstitialAdFailedToLoad;

    public event Action? OnInterstitialAdOpening;

    public event Action? OnInterstitialAdClosed;

    public event Action? OnRewardedAdLoaded;

    public event Action<string>? OnRewardedAdFailedToLoad;

    public event Action<string>? OnRewardedAdFailedToShow;

    public event Action? OnRewardedAdOpening;

    public event Action<Reward>? OnRewardedAdUserRewarded;

    public event Action? OnRewardedAdClosed;

    /// <summary>Whether the engine reported ready when it started.</summary>
    public bool IsInitialized => m_initialized;

    public IAdEngine? Engine => m_engine;

    /// <summary>The facade of <paramref name="scene"/>, created on first use.</summary>
    public static Ads In(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetSystem<Ads>();
    }

    /// <summary>Registers <paramref name="engine"/>, relaying its events, and starts it.</summary>
    public void Initialize(IAdEngine engine, Consent consent, IReadOnlyDictionary<string, object>? options, Action<bool>? onComplete)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // Registering comes first, so that events raised during the start are already relayed.
        Register(engine);
        engine.StartEngine(consent, options, ready =>
        {
            // Set before the callback runs, because AdManager may request its first ads from
            // inside it and the gate would otherwise drop them.
            m_initialized = ready;
            onComplete?.Invoke(ready);
        });
    }

    public void RequestBanner(string placementID, PlacementSize size, PlacementPosition position, string[]? keywords)
    {
        if (IsEngineAvailable(PlacementType.Banner))
        {
            m_engine!.RequestBanner(placementID, size, position, keywords);
        }
    }

    public void ToggleBanner(string placementID, bool display)
    {
        if (IsEngineAvailable(PlacementType.Banner))
        {
            m_engine!.ToggleBanner(placementID, display);
        }
    }

    public void ClearBanner(string placementID)
    {
        if (IsEngineAvailable(PlacementType.Banner))
        {
            m_engine!.ClearBanner(placementID);
        }
    }

    public void RequestInterstitial(string placementID, bool autocache, string[]? keywords)
    {
        if (IsEngineAvailable(PlacementType.Interstitial))
        {
            m_engine!.RequestInterstitial(placementID, autocache, keywords);
        }
    }

    /// <summary>
    /// False can mean that no ad is loaded or that the engine is not usable yet; the short-circuit
    /// keeps a missing engine from being called.
    /// </summary>
    public bool IsInterstitialReady(string placementID) => IsEngineAvailable(PlacementType.Interstitial) && m_engine!.IsInterstitialReady(placementID);

    public void ShowInterstitial(string placementID)
    {
        if (IsEngineAvailable(PlacementType.Interstitial))
        {
            m_engine!.ShowInterstitial(placementID);
        }
    }

    public void RequestRewardedAd(string placementID, bool autocache, string[]? keywords)
    {
        if (IsEngineAvailable(PlacementType.RewardedAd))
        {
            m_engine!.RequestRewardedAd(placementID, autocache, keywords);
        }
    }

    public bool IsRewardedAdReady(string placementID) => IsEngineAvailable(PlacementType.RewardedAd) && m_engine!.IsRewardedAdReady(placementID);

    public void ShowRewardedAd(string placementID)
    {
        if (IsEngineAvailable(PlacementType.RewardedAd))
        {
            m_engine!.ShowRewardedAd(placementID);
        }
    }

    /// <summary>
    /// Checks in turn that an engine is registered, that its start succeeded and that it serves
    /// this kind of placement. The null check comes first, which is why callers may use m_engine!
    /// after a true answer.
    /// </summary>
    private bool IsEngineAvailable(PlacementType type) => m_engine is not null && m_initialized && m_engine.IsEngineAvailable(type);

    private void Register(IAdEngine engine)
    {
        // Each relay reads the facade's event when it fires, so listeners added after registration
        // are reached too, and having none is harmless. Registering the same engine twice would
        // republish its events twice.
        engine.OnBannerAdLoaded += () => OnBannerAdLoaded?.Invoke();
        engine.OnBannerAdFailedToLoad += error => OnBannerAdFailedToLoad?.Invoke(error);
        // The facade has no counterpart for a banner opening, closing or leaving the application,
        // so these handlers do nothing.
        engine.OnBannerAdOpening += static () => { };
        engine.OnBannerAdClosed += static () => { };
        engine.OnBannerAdLeavingApplication += static () => { };
        engine.OnInterstitialAdLoaded += () => OnInterstitialAdLoaded?.Invoke();
        engine.OnInterstitialAdFailedToLoad += error => OnInterstitialAdFailedToLoad?.Invoke(error);
        engine.OnInterstitialAdOpening += () => OnInterstitialAdOpening?.Invoke();
        engine.OnInterstitialAdClosed += () => OnInterstitialAdClosed?.Invoke();
        engine.OnInterstitialAdLeavingApplication += static () => { };
        engine.OnRewardedAdLoaded += () => OnRewardedAdLoaded?.Invoke();
        engine.OnRewardedAdFailedToLoad += error => OnRewardedAdFailedToLoad?.Invoke(error);
        engine.OnRewardedAdFailedToShow += error => OnRewardedAdFailedToShow?.Invoke(error);
        engine.OnRewardedAdOpening += () => OnRewardedAdOpening?.Invoke();
        engine.OnRewardedAdUserRewarded += reward => OnRewardedAdUserRewarded?.Invoke(reward);
        engine.OnRewardedAdClosed += () => OnRewardedAdClosed?.Invoke();
        // From here on requests have a target, but they stay blocked until the start callback sets
        // m_initialized.
        m_engine = engine;
    }
}
