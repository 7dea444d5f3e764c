/*
 * Checks the ad manager's rules over the local network: when an interstitial may show, when a
 * reward is paid, when the game is paused, and how failed or missing ads are handled. AdsRig
 * starts the manager and normally loads the first interstitial and rewarded ad, so most tests
 * begin by showing one. They then let seconds pass with Watch, close the ad through the network,
 * and read the manager, the time scale and the log.
 */
using Furrow.Engine.Diagnostics;
using Furrow.Sdk.Ads;

namespace Furrow.Game.Tests.Ads;

public class AdManagerTests
{
    [Fact]
    public void The_first_interstitial_is_not_capped_and_pauses_the_game_until_it_closes()
    {
        var ads = new AdsRig();
        Assert.True(ads.Manager.IsCapingValid());
        ads.Manager.ShowInterstitial();
        Assert.Equal(AdFormat.Interstitial, ads.Network.ShowingFormat);
        Assert.Equal(0f, ads.TimeScale);

        // The close button comes only after the configured seconds, counted on real time while paused.
        ads.Watch(2.5f);
        Assert.False(ads.Network.Close());
        ads.Watch(0.6f);
        Assert.True(ads.Network.Close());
        Assert.Null(ads.Network.ShowingPlacement);
        Assert.Equal(1f, ads.TimeScale);
        // The close starts the capping period, so the manager now refuses the next interstitial.
        Assert.False(ads.Manager.IsCapingValid());
    }

    /// <summary>
    /// The two waits bracket the capping time: 29 seconds after the close is still too early, 30.5
    /// is late enough.
    /// </summary>
    [Theory]
    [InlineData(29f, false)]
    [InlineData(30.5f, true)]
    public void After_a_rewarded_ad_closes_no_interstitial_shows_for_the_capping_time(float after, bool shows)
    {
        var ads = new AdsRig();
        ads.Manager.ShowRewarded();
        ads.Watch(5.2f);
        Assert.True(ads.Network.Close());
        ads.Watch(after);
        // Rules out a missing ad as the cause, so when nothing shows after 29 seconds it is the
        // capping that held it back.
        Assert.True(ads.Manager.IsInterstitialReady());

        ads.Manager.ShowInterstitial();
        Assert.Equal(shows, ads.Network.ShowingFormat == AdFormat.Interstitial);
        // In the 30.5 second case capping is still valid right after the show: opening an
        // interstitial does not start a new period, its close does.
        Assert.Equal(shows, ads.Manager.IsCapingValid());
    }

    [Fact]
    public void A_payout_starts_a_capping_period_while_the_ad_is_still_on_screen_and_its_close_starts_another()
    {
        var ads = new AdsRig();
        ads.Manager.ShowRewarded();
        ads.Watch(5.2f);
        var atPayout = ads.Manager.LastCapingTime;
        var now = ads.Rig.Scene.Clock.RealTime;
        // The payout falls shortly before the end of the 5.2 watched seconds, so its stamp must
        // lie in the last quarter second of real time.
        Assert.InRange(atPayout, now - 0.25f, now);
        Assert.NotNull(ads.Network.ShowingPlacement);

        ads.Watch(2f);
        Assert.True(ads.Network.Close());
        // The ad stayed open 2 seconds after the payout was checked, so the close must move the
        // stamp by about that much; 1.9 leaves room for rounding.
        Assert.True(ads.Manager.LastCapingTime >= atPayout + 1.9f);
    }

    [Fact]
    public void A_rewarded_ad_pays_only_when_watched_to_the_end()
    {
        var ads = new AdsRig();
        var paid = 0;
        ads.Manager.OnRewardReceived += () => paid++;

        // Closed early: nothing paid, the game resumes and the next ad is asked for.
        ads.Manager.ShowRewarded();
        Assert.Equal(0f, ads.TimeScale);
        ads.Watch(4.5f);
        // At 4.5 seconds the reward is still pending, yet this ad can already be closed. That
        // makes the unpaid close possible.
        Assert.True(ads.Network.RewardSecondsLeft > 0f);
        Assert.True(ads.Network.Close());
        Assert.Equal(0, paid);
        Assert.Equal(1f, ads.TimeScale);
        // The next ad has been asked for but cannot be ready in the same moment.
        Assert.False(ads.Manager.IsRewardedReady());

        // Reloaded by itself; watched through, it pays once, and closing pays nothing more.
        Assert.True(ads.Rig.Host.RunUntil(ads.Manager.IsRewardedReady, 120));
        ads.Manager.ShowRewarded();
        ads.Watch(5.1f);
        Assert.Equal(1, paid);
        // The payout does not resume the game; the time scale stays 0 until the ad is closed.
        Assert.Equal(0f, ads.TimeScale);
        ads.Watch(3f);
        Assert.True(ads.Network.Close());
        Assert.Equal(1, paid);
        Assert.Equal(1f, ads.TimeScale);
    }

    [Fact]
    public void Asking_for_a_rewarded_ad_when_none_is_ready_shows_the_message_and_starts_a_load()
    {
        var ads = new AdsRig(loadFirstAds: false);
        var loads = ads.Network.LoadsStarted;
        var paid = 0;
        ads.Manager.OnRewardReceived += () => paid++;
        ads.Manager.ShowRewarded();

        // Without a view manager the message cannot open: the warning names the view.
        Assert.Contains(ads.Rig.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == "Unknown view : message");
        Assert.Equal(loads + 1, ads.Network.LoadsStarted);
        Assert.Null(ads.Network.ShowingPlacement);
        Assert.Equal(0, paid);
        Assert.True(ads.Rig.Host.RunUntil(ads.Manager.IsRewardedReady, 120));
    }

    [Fact]
    public void A_failed_load_resumes_the_game_warns_and_is_asked_again_later()
    {
        var ads = new AdsRig(AdsRig.Settings(failureRate: 1f), loadFirstAds: false);
        // Paused by hand with no ad on screen, so the return to 1 below can only come from the
        // handling of the failed loads.
        ads.Rig.Scene.Clock.TimeScale = 0f;
        ads.Manager.LoadFirstAds();
        ads.Watch(0.6f);
        Assert.Equal(1f, ads.TimeScale);
        Assert.Contains("Failed loading interstitial : Error: " + AdErrorCode.NetworkError, ads.Rig.Log.Messages);
        Assert.Contains("Failed loading rewarded : Error: " + AdErrorCode.NetworkError, ads.Rig.Log.Messages);

        // Nothing else would ask again, so the manager does, after a growing wait.
        var loads = ads.Network.LoadsStarted;
        ads.Watch(ads.Manager.m_retryDelay + 0.1f);
        // One new load for the interstitial and one for the rewarded ad. The count before was
        // taken after the first failures, and the wait is read from the manager because it grows.
        Assert.Equal(loads + 2, ads.Network.LoadsStarted);
    }

    [Fact]
    public void With_the_debugger_flag_no_ads_are_loaded_and_the_debugger_opens_after_the_start()
    {
        // The rig runs configure before Initialize, so the flag is already set when the start
        // completes.
        var ads = new AdsRig(loadFirstAds: false, configure: m => m.showDebugger = true);
        Assert.Equal(1, ads.Network.DebuggerOpened);
        ads.Manager.LoadFirstAds();
        Assert.Equal(0, ads.Network.LoadsStarted);
    }

    [Fact]
    public void A_network_that_never_starts_leaves_every_query_false_and_no_ad_shown()
    {
        // With start false the rig skips its own Initialize and the assertion that the network
        // came up, which this network would fail.
        var ads = new AdsRig(AdsRig.Settings(answersStart: false), start: false);
        ads.Manager.Initialize();
        ads.Watch(5f);
        ads.Manager.LoadFirstAds();
        ads.Watch(2f);
        Assert.False(ads.Manager.IsInterstitialReady());
        Assert.False(ads.Manager.IsRewardedReady());
        ads.Manager.ShowInterstitial();
        Assert.Null(ads.Network.ShowingPlacement);
        Assert.Equal(0, ads.Network.LoadsStarted);
    }

    [Fact]
    public void A_bad_sdk_key_is_reported_without_the_key_and_every_load_fails()
    {
        var badKey = "not-a-key-" + new string('x', 20);
        // The rig still asserts a completed start, so a bad key does not stop the initialization;
        // it shows up in the loads.
        var ads = new AdsRig(AdsRig.Settings(sdkKey: badKey), loadFirstAds: false);
        ads.Manager.LoadFirstAds();
        ads.Watch(0.6f);
        Assert.False(ads.Manager.IsInterstitialReady());
        Assert.Contains("Failed loading interstitial : Error: " + AdErrorCode.InvalidKey, ads.Rig.Log.Messages);
        Assert.Contains(ads.Rig.Log.Messages, m => m.Contains("SDK key", StringComparison.Ordinal));
        // The log has to mention the SDK key as the cause while leaving out its value, so the
        // whole key text must appear in no message.
        Assert.DoesNotContain(ads.Rig.Log.Messages, m => m.Contains(badKey, StringComparison.Ordinal));
    }
}
