/*
 * Takes the place of a real ad engine in the facade tests. StartEngine only keeps the callback,
 * and the test finishes the start later through Answer, so it can act before, after or without a
 * successful start. Requests and queries are written to Calls in the order they arrive, while
 * RaiseAll and Reward send events back to whoever subscribed.
 */
using Kestrel.Advertise;

namespace Furrow.Game.Tests.Ads;

/// <summary>An engine that records what reaches it, answers its start when told and serves the placement kinds it is given.</summary>
internal sealed class RecordingAdEngine(params PlacementType[] serves) : IAdEngine
{
    /// <summary>
    /// Null until StartEngine has run; a second start replaces it.
    /// </summary>
    private Action<bool>? m_start;

    public event Action? OnBannerAdLoaded;

    public event Action<string>? OnBannerAdFailedToLoad;

    public event Action? OnBannerAdOpening;

    public event Action? OnBannerAdClosed;

    public event Action? OnBannerAdLeavingApplication;

    public event Action? OnInterstitialAdLoaded;

    public event Action<string>? OnInterstitialAdFailedToLoad;

    public event Action? OnInterstitialAdOpening;

    public event Action? OnInterstitialAdClosed;

    public event Action? OnInterstitialAdLeavingApplication;

    public event Action? OnRewardedAdLoaded;

    public event Action<string>? OnRewardedAdFailedToLoad;

    public event Action<string>? OnRewardedAdFailedToShow;

    public event Action? OnRewardedAdOpening;

    public event Action<Reward>? OnRewardedAdUserRewarded;

    public event Action? OnRewardedAdClosed;

    /// <summary>
    /// Entries are the method name and the placement id, or the consent for a start. Tests compare
    /// the whole list, so recording anything more here changes their expected values.
    /// </summary>
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Call it only after StartEngine was given a callback; otherwise the invocation throws. The
    /// callback is kept, so it can be answered again.
    /// </summary>
    public void Answer(bool ready) => m_start!(ready);

    public void Reward(Reward reward) => OnRewardedAdUserRewarded?.Invoke(reward);

    /// <summary>Raises every event once, so a test sees which ones the facade passes on.</summary>
    public void RaiseAll()
    {
        // The order matters: the facade test compares what it heard as a sequence. Each error
        // event carries its own letter to tell them apart.
        OnBannerAdLoaded?.Invoke();
        OnBannerAdFailedToLoad?.Invoke("b");
        OnBannerAdOpening?.Invoke();
        OnBannerAdClosed?.Invoke();
        OnBannerAdLeavingApplication?.Invoke();
        OnInterstitialAdLoaded?.Invoke();
        OnInterstitialAdFailedToLoad?.Invoke("i");
        OnInterstitialAdOpening?.Invoke();
        OnInterstitialAdClosed?.Invoke();
        OnInterstitialAdLeavingApplication?.Invoke();
        OnRewardedAdLoaded?.Invoke();
        OnRewardedAdFailedToLoad?.Invoke("r");
        OnRewardedAdFailedToShow?.Invoke("s");
        OnRewardedAdOpening?.Invoke();
        OnRewardedAdUserRewarded?.Invoke(new Reward(1, "x"));
        OnRewardedAdClosed?.Invoke();
    }

    public void StartEngine(Consent consent, IReadOnlyDictionary<string, object>? options, Action<bool>? onComplete)
    {
        Calls.Add("StartEngine " + consent);
        m_start = onComplete;
    }

    /// <summary>
    /// Left out of Calls on purpose of the comparison: the list shows forwarded requests, not the
    /// facade's availability checks.
    /// </summary>
    public bool IsEngineAvailable(PlacementType type) => serves.Contains(type);

    public void RequestBanner(string placementID, PlacementSize size, PlacementPosition position, string[]? keywords) => Calls.Add("RequestBanner " + placementID);

    public void ToggleBanner(string placementID, bool display) => Calls.Add("ToggleBanner " + placementID);

    public void ClearBanner(string placementID) => Calls.Add("ClearBanner " + placementID);

    public void RequestInterstitial(string placementID, bool autocache, string[]? keywords) => Calls.Add("RequestInterstitial " + placementID);

    public bool IsInterstitialReady(string placementID)
    {
        // Records the query and answers true even if nothing was requested, so a false seen by the
        // caller was decided before reaching the engine.
        Calls.Add("IsInterstitialReady " + placementID);
        return true;
    }

    public void ShowInterstitial(string placementID) => Calls.Add("ShowInterstitial " + placementID);

    public void RequestRewardedAd(string placementID, bool autocache, string[]? keywords) => Calls.Add("RequestRewardedAd " + placementID);

    public bool IsRewardedAdReady(string placementID)
    {
        Calls.Add("IsRewardedAdReady " + placementID);
        return true;
    }

    public void ShowRewardedAd(string placementID) => Calls.Add("ShowRewardedAd " + placementID);
}
