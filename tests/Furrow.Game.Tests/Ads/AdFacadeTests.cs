/*
 * Checks the ad facade on its own, with a RecordingAdEngine in place of a network. A test hands
 * the engine to Initialize, decides through Answer how the start ends, and then compares the
 * engine's call list with what was asked of the facade. Events go the other way: the engine raises
 * them and the test lists what its subscribers hear.
 */
using Furrow.Engine.Scenes;
using Kestrel.Advertise;

namespace Furrow.Game.Tests.Ads;

public class AdFacadeTests
{
    private static readonly PlacementType[] s_all = [PlacementType.Banner, PlacementType.Interstitial, PlacementType.RewardedAd];

    /// <summary>Every request and query of the facade, once, for one placement id.</summary>
    private static (bool Interstitial, bool Rewarded) UseAll(Kestrel.Advertise.Ads ads, string id)
    {
        ads.RequestBanner(id, PlacementSize.Banner, PlacementPosition.Bottom, []);
        ads.ToggleBanner(id, true);
        ads.ClearBanner(id);
        ads.RequestInterstitial(id, true, []);
        // Readiness is asked between request and show. The recording engine answers true to both
        // queries, so a false in the returned pair comes from the facade holding the query back.
        var interstitial = ads.IsInterstitialReady(id);
        ads.ShowInterstitial(id);
        ads.RequestRewardedAd(id, true, []);
        var rewarded = ads.IsRewardedAdReady(id);
        ads.ShowRewardedAd(id);
        return (interstitial, rewarded);
    }

    [Fact]
    public void Nothing_is_forwarded_before_the_engine_reports_ready_and_then_only_what_it_serves()
    {
        var ads = Kestrel.Advertise.Ads.In(new Scene("ads"));
        var engine = new RecordingAdEngine(PlacementType.Interstitial);
        bool? reported = null;
        ads.Initialize(engine, Consent.Unknown, null, ready => reported = ready);
        // The start is recorded as soon as Initialize runs, but its callback waits for Answer,
        // which leaves a window to try the facade before it is ready.
        Assert.Equal(["StartEngine Unknown"], engine.Calls);

        Assert.Equal((false, false), UseAll(ads, "p"));
        Assert.Single(engine.Calls);

        engine.Answer(true);
        Assert.True(reported);
        Assert.Equal((true, false), UseAll(ads, "p"));
        // The exact list shows that banner and rewarded calls were stopped by the facade. Its
        // IsEngineAvailable questions are absent because the engine does not record them.
        Assert.Equal(["StartEngine Unknown", "RequestInterstitial p", "IsInterstitialReady p", "ShowInterstitial p"], engine.Calls);
    }

    [Fact]
    public void A_start_reported_not_ready_leaves_every_request_ignored()
    {
        var ads = Kestrel.Advertise.Ads.In(new Scene("ads"));
        // Serves all three kinds, so only the failed start can explain the ignored requests.
        var engine = new RecordingAdEngine(s_all);
        ads.Initialize(engine, Consent.Agree, null, null);
        // The test passed no callback, yet Answer needs one: the facade must hand the engine a
        // delegate of its own to learn the result.
        engine.Answer(false);
        Assert.False(ads.IsInitialized);
        Assert.Equal((false, false), UseAll(ads, "p"));
        Assert.Equal(["StartEngine Agree"], engine.Calls);
    }

    [Fact]
    public void The_engine_events_reach_subscribers_and_the_reward_is_passed_unchanged()
    {
        var ads = Kestrel.Advertise.Ads.In(new Scene("ads"));
        var engine = new RecordingAdEngine(s_all);
        var heard = new List<string>();
        ads.OnBannerAdLoaded += () => heard.Add("BannerLoaded");
        ads.OnBannerAdFailedToLoad += e => heard.Add("BannerFailed " + e);
        ads.OnInterstitialAdLoaded += () => heard.Add("InterstitialLoaded");
        ads.OnInterstitialAdFailedToLoad += e => heard.Add("InterstitialFailed " + e);
        ads.OnInterstitialAdOpening += () => heard.Add("InterstitialOpening");
        ads.OnInterstitialAdClosed += () => heard.Add("InterstitialClosed");
        ads.OnRewardedAdLoaded += () => heard.Add("RewardedLoaded");
        ads.OnRewardedAdFailedToLoad += e => heard.Add("RewardedFailed " + e);
        ads.OnRewardedAdFailedToShow += e => heard.Add("RewardedFailedToShow " + e);
        ads.OnRewardedAdOpening += () => heard.Add("RewardedOpening");
        ads.OnRewardedAdUserRewarded += r => heard.Add($"Rewarded {r.Type} {r.Amount}");
        ads.OnRewardedAdClosed += () => heard.Add("RewardedClosed");
        ads.Initialize(engine, Consent.Unknown, null, null);

        engine.RaiseAll();
        // The letters are the arguments RaiseAll sends, so a mixed-up error event would show here.
        // Raised events without a subscriber above leave no trace in the list.
        Assert.Equal(
            ["BannerLoaded", "BannerFailed b", "InterstitialLoaded", "InterstitialFailed i", "InterstitialOpening", "InterstitialClosed",
             "RewardedLoaded", "RewardedFailed r", "RewardedFailedToShow s", "RewardedOpening", "Rewarded x 1", "RewardedClosed"],
            heard);

        heard.Clear();
        // A fractional amount and another type show that the facade passes on the reward it
        // received, not a fixed or rounded one.
        engine.Reward(new Reward(2.5, "gems"));
        Assert.Equal(["Rewarded gems 2.5"], heard);
    }
}
