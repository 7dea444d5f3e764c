/*
 * Adapts the callback-driven LocalAdNetwork to IAdEngine. StartEngine stores consent, options and
 * callback, hooks the network's events and initializes it; the rest of the start happens in
 * OnSdkStarted, which applies the options, runs the customizers, passes on the consent and only
 * then declares the engine ready. Requests afterwards go to the network by placement id, and its
 * callbacks come back as the engine's events. The set of autocached ids links the two directions:
 * requests fill it, and the hidden callbacks consult it to decide whether to load again.
 */
using System.Globalization;
using System.Numerics;
using Furrow.Engine.Diagnostics;
using Furrow.Sdk.Ads;

namespace Kestrel.Advertise.AppLovin.MAX;

/// <summary>
/// The ad-mediation engine: drives the ad network (here the local one) through its start, options and
/// consent, its banners, interstitials and rewarded ads by placement id, reloads the placements asked
/// with autocache after each one closes, and turns the network's callbacks into the engine's events.
/// </summary>
public sealed class AppLovinMAXEngine : IAdEngine
{
    public const string OptionTestDeviceIDs = "testDeviceIDs";
    public const string OptionApplicationMute = "applicationMute";
    public const string OptionTagForCCPADoNotSell = "tagForCCPADoNotSell";
    public const string OptionShowMediationDebugger = "showMediationDebugger";
    public const string OptionTagForUnderAgeOfConsent = "tagForUnderAgeOfConsent";

    public static readonly Vector2 BannerPhoneSize = new(320f, 50f);
    public static readonly Vector2 BannerTabletSize = new(728f, 90f);

    private readonly LocalAdNetwork m_sdk;
    private readonly Log m_log;
    private bool m_engineReady;
    /// <summary>
    /// Kept because the network reports its start through an event, which OnSdkStarted turns into
    /// this call.
    /// </summary>
    private Action<bool>? m_startCompletion;
    private Consent m_consent;
    /// <summary>
    /// Held from StartEngine until OnSdkStarted, since the options are applied only once the
    /// network has started.
    /// </summary>
    private IReadOnlyDictionary<string, object>? m_options;
    /// <summary>
    /// Placements to load again after they close. Ids are compared ordinally, so case matters, and
    /// one set serves both interstitials and rewarded ads.
    /// </summary>
    private readonly HashSet<string> m_autocachedPlacementIDs = new(StringComparer.Ordinal);
    private readonly List<IAppLovinMAXNetworkCustomizer> m_customizers = [];
    private bool m_subscribed;

    /// <summary>An engine over <paramref name="sdk"/>, which is handed <paramref name="sdkKey"/> at once.</summary>
    public AppLovinMAXEngine(LocalAdNetwork sdk, Log log, string sdkKey, IAppLovinMAXNetworkCustomizer[]? customizers)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        ArgumentNullException.ThrowIfNull(log);
        m_sdk = sdk;
        m_log = log;
        // The key is handed over here so that the network has it before StartEngine initializes
        // it.
        m_sdk.SetSdkKey(sdkKey);
        if (customizers is not null)
        {
            m_customizers.AddRange(customizers);
        }
    }

    public event Action? OnBannerAdLoaded;

    public event Action<string>? OnBannerAdFailedToLoad;

    public event Action? OnBannerAdOpening;

    /// <summary>
    /// The interface requires this event, but the engine does not raise it, so handlers are
    /// accepted without being stored.
    /// </summary>
    public event Action? OnBannerAdClosed
    {
        add { }
        remove { }
    }

    public event Action? OnBannerAdLeavingApplication
    {
        add { }
        remove { }
    }

    public event Action? OnInterstitialAdLoaded;

    public event Action<string>? OnInterstitialAdFailedToLoad;

    public event Action? OnInterstitialAdOpening;

    public event Action? OnInterstitialAdClosed;

    public event Action? OnInterstitialAdLeavingApplication
    {
        add { }
        remove { }
    }

    public event Action? OnRewardedAdLoaded;

    public event Action<string>? OnRewardedAdFailedToLoad;

    public event Action<string>? OnRewardedAdFailedToShow;

    public event Action? OnRewardedAdOpening;

    public event Action<Reward>? OnRewardedAdUserRewarded;

    public event Action? OnRewardedAdClosed;

    public bool IsReady => m_engineReady;

    public Consent CurrentConsent => m_consent;

    public IReadOnlyCollection<string> AutocachedPlacementIDs => m_autocachedPlacementIDs;

    public void StartEngine(Consent consent, IReadOnlyDictionary<string, object>? options, Action<bool>? onComplete)
    {
        m_consent = consent;
        m_options = options;
        m_startCompletion = onComplete;
        // Subscribing has to precede Initialize, or a start reported within that call would be
        // missed and the engine would not become ready.
        Subscribe();
        m_sdk.Initialize();
    }

    public void RefreshConsent(Consent consent)
    {
        m_consent = consent;
        // Unknown matches no case, so the network's consent setting is left untouched; the
        // customizers are still told.
        switch (consent)
        {
            case Consent.Disagree:
                m_sdk.SetHasUserConsent(false);
                break;
            case Consent.Agree:
                m_sdk.SetHasUserConsent(true);
                break;
        }

        foreach (var c in m_customizers)
        {
            c.RefreshConsent(consent);
        }
    }

    /// <summary>
    /// The answer is the same for each placement type: it depends only on whether the start has
    /// finished.
    /// </summary>
    public bool IsEngineAvailable(PlacementType type) => m_engineReady;

    public void RequestBanner(string placementID, PlacementSize size, PlacementPosition position, string[]? keywords)
    {
        // Clears any earlier banner of this placement first, so that a repeated request replaces
        // it.
        m_sdk.DestroyBanner(placementID);
        Customize(placementID);
        m_sdk.CreateBanner(placementID, position.Type.GetBannerPosition());
    }

    public void ToggleBanner(string placementID, bool display)
    {
        if (display)
        {
            m_sdk.ShowBanner(placementID);
        }
        else
        {
            m_sdk.HideBanner(placementID);
        }
    }

    public void ClearBanner(string placementID) => m_sdk.DestroyBanner(placementID);

    public void RequestInterstitial(string placementID, bool autocache, string[]? keywords)
    {
        // Noted before the readiness check, so the autocache choice takes effect even when an ad
        // is already loaded and the method returns early. In that case no new loaded event
        // follows.
        NoteAutocache(placementID, autocache);
        if (m_sdk.IsInterstitialReady(placementID))
        {
            return;
        }

        Customize(placementID);
        m_sdk.LoadInterstitial(placementID);
    }

    public bool IsInterstitialReady(string placementID) => m_sdk.IsInterstitialReady(placementID);

    public void ShowInterstitial(string placementID)
    {
        // Without a loaded ad the call does nothing and raises no event, so callers that need to
        // know should ask IsInterstitialReady first.
        if (m_sdk.IsInterstitialReady(placementID))
        {
            m_sdk.ShowInterstitial(placementID);
        }
    }

    public void RequestRewardedAd(string placementID, bool autocache, string[]? keywords)
    {
        NoteAutocache(placementID, autocache);
        if (m_sdk.IsRewardedAdReady(placementID))
        {
            return;
        }

        Customize(placementID);
        m_sdk.LoadRewardedAd(placementID);
    }

    public bool IsRewardedAdReady(string placementID) => m_sdk.IsRewardedAdReady(placementID);

    public void ShowRewardedAd(string placementID)
    {
        if (m_sdk.IsRewardedAdReady(placementID))
        {
            m_sdk.ShowRewardedAd(placementID);
        }
    }

    /// <summary>
    /// The invariant culture keeps the text the same on each device; code 7 becomes "Error: 7".
    /// </summary>
    private static string ErrorText(int code) => "Error: " + code.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The latest request decides: one without autocache takes the placement out of the set again.
    /// </summary>
    private void NoteAutocache(string placementID, bool autocache)
    {
        if (autocache)
        {
            m_autocachedPlacementIDs.Add(placementID);
        }
        else
        {
            m_autocachedPlacementIDs.Remove(placementID);
        }
    }

    private void Customize(string placementID)
    {
        foreach (var c in m_customizers)
        {
            c.CustomizeRequest(placementID);
        }
    }

    private void Subscribe()
    {
        // A repeated StartEngine replaces consent, options and callback but must not hook the
        // handlers again, or each network callback would raise its event twice.
        if (m_subscribed)
        {
            return;
        }

        m_subscribed = true;
        m_sdk.Initialized += OnSdkStarted;
        m_sdk.BannerLoaded += _ => OnBannerAdLoaded?.Invoke();
        m_sdk.BannerLoadFailed += (_, code) => OnBannerAdFailedToLoad?.Invoke(ErrorText(code));
        // A click on the banner is what this engine reports as its opening.
        m_sdk.BannerClicked += _ => OnBannerAdOpening?.Invoke();
        m_sdk.InterstitialLoaded += _ => OnInterstitialAdLoaded?.Invoke();
        m_sdk.InterstitialLoadFailed += (_, code) => OnInterstitialAdFailedToLoad?.Invoke(ErrorText(code));
        m_sdk.InterstitialDisplayed += _ => OnInterstitialAdOpening?.Invoke();
        m_sdk.InterstitialHidden += id =>
        {
            // Listeners hear of the closing before the reload is asked for, so AdManager has
            // already resumed the game by then.
            OnInterstitialAdClosed?.Invoke();
            if (m_autocachedPlacementIDs.Contains(id))
            {
                RequestInterstitial(id, true, null);
            }
        };
        m_sdk.RewardedAdLoaded += _ => OnRewardedAdLoaded?.Invoke();
        m_sdk.RewardedAdLoadFailed += (_, code) => OnRewardedAdFailedToLoad?.Invoke(ErrorText(code));
        m_sdk.RewardedAdDisplayFailed += (_, code) => OnRewardedAdFailedToShow?.Invoke(ErrorText(code));
        m_sdk.RewardedAdDisplayed += _ => OnRewardedAdOpening?.Invoke();
        // The network gives the label first and the amount second, while Reward takes them the
        // other way round.
        m_sdk.RewardReceived += (_, label, amount) => OnRewardedAdUserRewarded?.Invoke(new Reward(amount, label));
        m_sdk.RewardedAdHidden += id =>
        {
            OnRewardedAdClosed?.Invoke();
            if (m_autocachedPlacementIDs.Contains(id))
            {
                RequestRewardedAd(id, true, null);
            }
        };
    }

    private void OnSdkStarted()
    {
        ApplyOptions();
        foreach (var c in m_customizers)
        {
            c.InitializeNetwork();
        }

        // A second pass, so that no customizer receives options before all of them have
        // initialized their networks.
        foreach (var c in m_customizers)
        {
            c.HandleOptions(m_options);
        }

        RefreshConsent(m_consent);
        // Must be set before the callback below, which may request ads at once; the facade would
        // drop them while IsEngineAvailable is false.
        m_engineReady = true;
        m_startCompletion?.Invoke(true);
    }

    private void ApplyOptions()
    {
        // Returning here also guarantees that Flag, which uses m_options without a check, finds it
        // set.
        if (m_options is null || m_options.Count == 0)
        {
            return;
        }

        // The pattern matches true and false alike, so an explicit false is passed on while a
        // missing option leaves the network's setting alone.
        if (Flag(OptionTagForUnderAgeOfConsent) is { } underAge)
        {
            m_sdk.SetIsAgeRestrictedUser(underAge);
        }

        if (Flag(OptionTagForCCPADoNotSell) is { } doNotSell)
        {
            m_sdk.SetDoNotSell(doNotSell);
        }

        if (m_options.TryGetValue(OptionTestDeviceIDs, out var devices))
        {
            // Only a string array is accepted; a List of strings, for instance, is logged as an
            // error and ignored, and the remaining options are still applied.
            if (devices is string[] ids)
            {
                m_sdk.SetTestDeviceIds(ids);
            }
            else
            {
                m_log.Error($"[AppLovinMAXEngine] Option {OptionTestDeviceIDs} must be an array of strings");
            }
        }

        if (Flag(OptionApplicationMute) is { } mute)
        {
            m_sdk.SetMuted(mute);
        }

        // Unlike the other flags this triggers an action, so false and missing both do nothing.
        if (Flag(OptionShowMediationDebugger) is true)
        {
            m_sdk.ShowMediationDebugger();
        }
    }

    /// <summary>
    /// Has three outcomes: true, false, or null for a key that is missing or holds something other
    /// than a bool. Only the wrong type is logged, so the text "true" gives an error and counts as
    /// not set.
    /// </summary>
    private bool? Flag(string key)
    {
        if (!m_options!.TryGetValue(key, out var value))
        {
            return null;
        }

        if (value is bool b)
        {
            return b;
        }

        m_log.Error($"[AppLovinMAXEngine] Option {key} must be a bool");
        return null;
    }
}
