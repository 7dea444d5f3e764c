/*
 * Sets the contract that lets the Ads facade drive an ad network without knowing which one it is.
 * The facade subscribes to the events, calls StartEngine, and forwards requests only after
 * onComplete has reported true and IsEngineAvailable accepts the placement type. Requests return
 * nothing, so the outcome of a load comes back through the loaded and failed events.
 */
namespace Kestrel.Advertise;

/// <summary>One ad engine behind the <see cref="Ads"/> facade: its start, its placements and its events.</summary>
public interface IAdEngine
{
    event Action? OnBannerAdLoaded;

    event Action<string>? OnBannerAdFailedToLoad;

    event Action? OnBannerAdOpening;

    event Action? OnBannerAdClosed;

    event Action? OnBannerAdLeavingApplication;

    event Action? OnInterstitialAdLoaded;

    event Action<string>? OnInterstitialAdFailedToLoad;

    event Action? OnInterstitialAdOpening;

    event Action? OnInterstitialAdClosed;

    event Action? OnInterstitialAdLeavingApplication;

    event Action? OnRewardedAdLoaded;

    event Action<string>? OnRewardedAdFailedToLoad;

    event Action<string>? OnRewardedAdFailedToShow;

    event Action? OnRewardedAdOpening;

    event Action<Reward>? OnRewardedAdUserRewarded;

    event Action? OnRewardedAdClosed;

    /// <summary>
    /// An implementation has to be ready for requests before it calls onComplete with true, since
    /// the callback may request ads at once.
    /// </summary>
    void StartEngine(Consent consent, IReadOnlyDictionary<string, object>? options, Action<bool>? onComplete);

    bool IsEngineAvailable(PlacementType type);

    void RequestBanner(string placementID, PlacementSize size, PlacementPosition position, string[]? keywords);

    void ToggleBanner(string placementID, bool display);

    void ClearBanner(string placementID);

    void RequestInterstitial(string placementID, bool autocache, string[]? keywords);

    bool IsInterstitialReady(string placementID);

    void ShowInterstitial(string placementID);

    void RequestRewardedAd(string placementID, bool autocache, string[]? keywords);

    bool IsRewardedAdReady(string placementID);

    void ShowRewardedAd(string placementID);
}
