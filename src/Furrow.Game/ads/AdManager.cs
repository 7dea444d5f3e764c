using System.Collections;
using Furrow.Engine.Sequences;
using Furrow.Sdk;
using Kestrel.Advertise;
using Kestrel.Advertise.AppLovin.MAX;
using Nerva.UI;

/// <summary>
/// The game's advertising controller: starts the ad engine through the facade with the build's ad
/// configuration, shows interstitials under a capping time, shows rewarded ads on demand and announces
/// their payout, pauses the game while an ad is on screen and reloads after each one.
/// </summary>
public class AdManager : SingletonMB<AdManager>, IRewardedAdvertising, IInterstitialAdvertising
{
    public const string c_messageView = "message";
    public const string c_tryAgainLater = "Please try again later";

    /// <summary>Longest wait between two retries of a failed load.</summary>
    public const float c_maxRetryDelay = 64f;

    /// <summary>
    /// Seconds of real time that must pass after an ad before the next interstitial. Rewarded ads
    /// restart this period too, but are not held back by it.
    /// </summary>
    public float m_capingTime = 30f;

    /// <summary>
    /// When set, LoadFirstAds asks for nothing and the network's mediation debugger opens once the
    /// engine has reported its start.
    /// </summary>
    public bool showDebugger;
    public bool autocache = true;
    public string[] keywords = [];

    /// <summary>First wait, in real seconds, before a failed load is asked again; it doubles with each failure in a row.</summary>
    public float m_retryDelay = 2f;

    private float m_lastCapingTime;
    private string m_sdkKey = string.Empty;
    private string m_bannerPlacementID = string.Empty;
    private string m_interstitialPlacementID = string.Empty;
    private string m_rewardedAdPlacementID = string.Empty;
    private string m_testDeviceID = string.Empty;
    private bool m_initialized;
    private bool m_firstAdsAsked;
    private float m_nextInterstitialRetry;
    private float m_nextRewardedRetry;
    private bool m_interstitialWaiting;

    public event Action? OnRewardReceived;

    public event Action? OnAdvertisingReady;

    public float CapingTime => m_capingTime;

    /// <summary>When the current capping period began, in seconds of real time.</summary>
    public float LastCapingTime => m_lastCapingTime;

    public string InterstitialPlacementID => m_interstitialPlacementID;

    public string RewardedAdPlacementID => m_rewardedAdPlacementID;

    public string BannerPlacementID => m_bannerPlacementID;

    private float RealTime => Scene.Clock.RealTime;

    /// <summary>Connects to the facade, then creates and starts the engine with the build's configuration.</summary>
    public void Initialize()
    {
        // Running the rest twice would hook the handlers again and start another engine. A
        // repeated call returns without raising OnAdvertisingReady.
        if (m_initialized)
        {
            return;
        }

        m_initialized = true;
        var services = LocalServices.In(Scene);
        var config = services.Config.Ads;
        m_sdkKey = config.SdkKey;
        m_bannerPlacementID = config.BannerPlacement;
        m_interstitialPlacementID = config.InterstitialPlacement;
        m_rewardedAdPlacementID = config.RewardedPlacement;
        m_testDeviceID = config.TestDeviceId;

        var ads = Ads.In(Scene);
        // Hooked before the engine starts, so that events raised during the start already find
        // their handlers.
        ads.OnInterstitialAdOpening += OnInterstitialAdOpening;
        ads.OnInterstitialAdClosed += OnInterstitialAdClosed;
        ads.OnInterstitialAdFailedToLoad += OnInterstitialAdFailedToLoad;
        ads.OnInterstitialAdLoaded += OnInterstitialAdLoaded;
        ads.OnRewardedAdOpening += OnRewardedAdOpening;
        ads.OnRewardedAdUserRewarded += OnRewardedAdUserRewarded;
        ads.OnRewardedAdClosed += OnRewardedAdClosed;
        ads.OnRewardedAdFailedToShow += OnRewardedAdFailedToShow;
        ads.OnRewardedAdFailedToLoad += OnRewardedAdFailedToLoad;
        ads.OnRewardedAdLoaded += OnRewardedAdLoaded;
        ads.OnBannerAdLoaded += OnBannerAdLoaded;
        ads.OnBannerAdFailedToLoad += OnBannerAdFailedToLoad;

        // Far enough in the past that the first interstitial is not held back: at 5 s the
        // difference is about 3.4e38, well above 30. Left at 0, it would be refused for the first
        // 30 s of real time.
        m_lastCapingTime = float.MinValue;
        var engine = new AppLovinMAXEngine(services.AdNetwork, Scene.Log, m_sdkKey, null);
        // The engine accepts this option only as a string array, so the single id is wrapped in
        // one.
        var options = new Dictionary<string, object>
        {
            [AppLovinMAXEngine.OptionTestDeviceIDs] = new[] { m_testDeviceID },
        };
        ads.Initialize(engine, Consent.Unknown, options, OnEngineStarted);
    }

    public void LoadFirstAds()
    {
        if (showDebugger)
        {
            return;
        }

        m_firstAdsAsked = true;
        RequestInterstitial();
        RequestRewarded();
    }

    /// <summary>Whether an interstitial asked for waits for a pop-up to close before it shows.</summary>
    public bool IsInterstitialWaiting => m_interstitialWaiting;

    public void ShowInterstitial()
    {
        if (!IsCapingValid())
        {
            return;
        }

        // Never over a pop-up the player must answer (the rating screen, the hiring screen): it waits
        // until that one has closed.
        if (UIManager.In(Scene) is { IsPopUpShown: true })
        {
            m_interstitialWaiting = true;
            return;
        }

        m_interstitialWaiting = false;

        var ads = Ads.In(Scene);
        if (ads.IsInterstitialReady(m_interstitialPlacementID))
        {
            ads.ShowInterstitial(m_interstitialPlacementID);
        }
        else
        {
            RequestInterstitial();
        }
    }

    protected override void Update()
    {
        if (m_interstitialWaiting && UIManager.In(Scene) is not { IsPopUpShown: true })
        {
            m_interstitialWaiting = false;
            ShowInterstitial();
        }
    }

    /// <summary>
    /// Strictly greater: with a limit of 30 and a period begun at 100, the answer is false at 130
    /// and true just after.
    /// </summary>
    public bool IsCapingValid() => RealTime - m_lastCapingTime > m_capingTime;

    public bool IsInterstitialReady() => Ads.In(Scene).IsInterstitialReady(m_interstitialPlacementID);

    public void ShowRewarded()
    {
        var ads = Ads.In(Scene);
        if (ads.IsRewardedAdReady(m_rewardedAdPlacementID))
        {
            ads.ShowRewardedAd(m_rewardedAdPlacementID);
            return;
        }

        var ui = UIManager.In(Scene);
        if (ui is null)
        {
            Scene.Log.Warning("Unknown view : " + c_messageView);
        }
        else
        {
            ui.OpenViewAdditive(c_messageView, c_tryAgainLater);
        }

        // Asked whether or not the message could be shown, so that a later try may find an ad.
        RequestRewarded();
    }

    public bool IsRewardedReady() => Ads.In(Scene).IsRewardedAdReady(m_rewardedAdPlacementID);

    /// <summary>
    /// Only asks for the banner; OnBannerAdLoaded switches it on once it has loaded.
    /// </summary>
    public void ShowBanner() => Ads.In(Scene).RequestBanner(m_bannerPlacementID, PlacementSize.Banner, PlacementPosition.Bottom, keywords);

    public void HideBanner()
    {
        var ads = Ads.In(Scene);
        ads.ToggleBanner(m_bannerPlacementID, false);
        ads.ClearBanner(m_bannerPlacementID);
    }

    public void ResetCaping() => m_lastCapingTime = RealTime;

    /// <summary>No ad-tracking permission exists on this platform.</summary>
    public static bool IsATECompatible() => false;

    public static bool GetATE() => false;

    public static void SetupFacebookATE()
    {
    }

    private void RequestInterstitial() => Ads.In(Scene).RequestInterstitial(m_interstitialPlacementID, autocache, keywords);

    private void RequestRewarded() => Ads.In(Scene).RequestRewardedAd(m_rewardedAdPlacementID, autocache, keywords);

    private void OnEngineStarted(bool success)
    {
        if (!success)
        {
            Scene.Log.Warning("Can't init ads");
        }

        Scene.Log.Debug("ADS INITED  ! " + (success ? "True" : "False"));
        // Raised after a failed start as well, so that whoever waits for it can go on without ads.
        OnAdvertisingReady?.Invoke();

        // A start that came after the start-up stopped waiting for it: the first loads were dropped then.
        if (success && m_firstAdsAsked)
        {
            RequestInterstitial();
            RequestRewarded();
        }

        if (showDebugger)
        {
            LocalServices.In(Scene).AdNetwork.ShowMediationDebugger();
        }
    }

    private void Pause() => Scene.Clock.TimeScale = 0f;

    /// <summary>
    /// Sets the scale to 1 whatever it was before Pause; the earlier value is not kept.
    /// </summary>
    private void Resume() => Scene.Clock.TimeScale = 1f;

    // The screens asked for while an ad covers the game open after it.
    private void Cover(bool covered) => UIManager.In(Scene)?.SetCoveredByAd(covered);

    private void OnInterstitialAdOpening()
    {
        Pause();
        Cover(true);
    }

    private void OnInterstitialAdClosed()
    {
        Resume();
        Cover(false);
        RequestInterstitial();
        ResetCaping();
    }

    private void OnInterstitialAdFailedToLoad(string error)
    {
        Resume();
        Scene.Log.Warning("Failed loading interstitial : " + error);
        RetryLater(ref m_nextInterstitialRetry, "RetryInterstitial", RequestInterstitial);
    }

    private void OnInterstitialAdLoaded() => m_nextInterstitialRetry = 0f;

    private void OnRewardedAdOpening()
    {
        Pause();
        Cover(true);
    }

    private void OnRewardedAdUserRewarded(Reward reward)
    {
        OnRewardReceived?.Invoke();
        ResetCaping();
    }

    private void OnRewardedAdClosed()
    {
        Resume();
        Cover(false);
        RequestRewarded();
        ResetCaping();
    }

    private void OnRewardedAdFailedToShow(string error)
    {
        Resume();
        Cover(false);
        Scene.Log.Warning("Failed loading rewarded : " + error);
        RetryLater(ref m_nextRewardedRetry, "RetryRewarded", RequestRewarded);
    }

    private void OnRewardedAdFailedToLoad(string error)
    {
        Resume();
        Scene.Log.Warning("Failed loading rewarded : " + error);
        RetryLater(ref m_nextRewardedRetry, "RetryRewarded", RequestRewarded);
    }

    private void OnRewardedAdLoaded() => m_nextRewardedRetry = 0f;

    private void OnBannerAdLoaded() => Ads.In(Scene).ToggleBanner(m_bannerPlacementID, true);

    private void OnBannerAdFailedToLoad(string error) => Scene.Log.Warning("Failed loading banner : " + error);

    /// <summary>
    /// A failed load is asked again after a while (doubling up to <see cref="c_maxRetryDelay"/>), on real
    /// time: nothing else would ask, and the rain and the special button wait on a loaded ad.
    /// </summary>
    private void RetryLater(ref float delay, string name, Action request)
    {
        // With m_retryDelay at 2 the waits run 2, 4, 8, 16, 32, 64 and then stay at 64. The value
        // grows even when a retry is already pending and this failure starts none.
        delay = delay <= 0f ? m_retryDelay : MathF.Min(delay * 2f, c_maxRetryDelay);
        // A first wait of zero or less switches retrying off. A running sequence of this name will
        // already ask, so no second one is started.
        if (delay <= 0f || IsSequenceRunning(name))
        {
            return;
        }

        StartSequence(name, Retry(delay, request));
    }

    /// <summary>
    /// Takes the wait by value, since an iterator cannot have a ref parameter; a later change to
    /// the field does not alter a wait under way.
    /// </summary>
    private static IEnumerator Retry(float delay, Action request)
    {
        yield return Wait.RealSeconds(delay);
        request();
    }
}
