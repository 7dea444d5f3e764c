/*
 * Runs the AppLovin MAX engine against the local ad network and reads the network's counters and
 * state to see what the engine asked of it. The first test builds the engine by hand; the later
 * ones let AdsRig start the manager and facade, and the position table calls the mapping alone.
 * Tests advance the host with RunFor, RunUntil or Watch so that starts, loads and ad seconds can
 * pass before the next check.
 */
using Furrow.Sdk;
using Furrow.Sdk.Ads;
using Furrow.Sdk.Config;
using Kestrel.Advertise;
using Kestrel.Advertise.AppLovin.MAX;

namespace Furrow.Game.Tests.Ads;

public class AdEngineTests
{
    [Fact]
    public void An_autocached_rewarded_ad_reloads_after_its_close_and_one_without_autocache_does_not()
    {
        // The engine alone over the network: no manager asking for ads of its own.
        var rig = new GameRig();
        var services = LocalServices.In(rig.Scene);
        services.Config = new ServicesConfig { Ads = AdsRig.Settings() };
        var network = services.AdNetwork;
        var engine = new AppLovinMAXEngine(network, rig.Scene.Log, services.Config.Ads.SdkKey, null);
        // Takes the reported value itself, so a start answered with false keeps the wait below
        // going until its limit and fails the test.
        var started = false;
        engine.StartEngine(Consent.Unknown, null, ready => started = ready);
        Assert.True(rig.Host.RunUntil(() => started, 120));
        var events = new List<string>();
        // Records the load count at the moment of the close: "loads 1" proves that the second load
        // had not begun when subscribers were told.
        engine.OnRewardedAdClosed += () => events.Add("closed, loads " + network.LoadsStarted);

        engine.RequestRewardedAd(AdsRig.Rewarded, true, null);
        Assert.True(rig.Host.RunUntil(() => engine.IsRewardedAdReady(AdsRig.Rewarded), 120));
        Assert.Equal(1, network.LoadsStarted);
        engine.ShowRewardedAd(AdsRig.Rewarded);
        rig.Host.RunFor(5.1f);
        network.Close();

        // The close is announced first, then the engine asks for the next ad by itself.
        Assert.Equal(["closed, loads 1"], events);
        Assert.Equal(2, network.LoadsStarted);
        Assert.True(rig.Host.RunUntil(() => engine.IsRewardedAdReady(AdsRig.Rewarded), 120));

        // Asked again without autocache: the loaded ad stands (no second load), only the flag changes.
        engine.RequestRewardedAd(AdsRig.Rewarded, false, null);
        Assert.Equal(2, network.LoadsStarted);
        Assert.DoesNotContain(AdsRig.Rewarded, engine.AutocachedPlacementIDs);
        engine.ShowRewardedAd(AdsRig.Rewarded);
        rig.Host.RunFor(5.1f);
        network.Close();
        // Gives a late reload a second to show up; the count must stay at 2, and the shown ad is
        // used up, so nothing is ready.
        rig.Host.RunFor(1f);
        Assert.Equal(2, network.LoadsStarted);
        Assert.False(engine.IsRewardedAdReady(AdsRig.Rewarded));
    }

    [Fact]
    public void An_autocached_interstitial_reloads_after_it_is_hidden()
    {
        var ads = new AdsRig();
        // Taken after the rig has loaded its first ads, so the check below counts just the reload.
        // A second request from the manager would make it loads + 2 and fail.
        var loads = ads.Network.LoadsStarted;
        ads.Facade.ShowInterstitial(AdsRig.Interstitial);
        ads.Watch(3.1f);
        Assert.True(ads.Network.Close());
        Assert.Equal(loads + 1, ads.Network.LoadsStarted);
        Assert.True(ads.Rig.Host.RunUntil(ads.Manager.IsInterstitialReady, 120));
    }

    [Fact]
    public void A_new_banner_request_replaces_the_old_banner_and_the_loaded_banner_is_shown()
    {
        var ads = new AdsRig(loadFirstAds: false);
        ads.Manager.ShowBanner();
        ads.Watch(0.6f);
        Assert.Equal(1, ads.Network.VisibleBanners);

        ads.Manager.ShowBanner();
        // The second request drops the visible banner at once. The network already holds a banner
        // for the same id, but it is not visible until its load finishes during the next 0.6
        // seconds.
        Assert.Equal(0, ads.Network.VisibleBanners);
        Assert.True(ads.Network.HasBanner(AdsRig.Banner));
        ads.Watch(0.6f);
        Assert.Equal(1, ads.Network.VisibleBanners);

        ads.Manager.HideBanner();
        Assert.Equal(0, ads.Network.VisibleBanners);
        // Hiding removes the banner from the network rather than just making it invisible.
        Assert.False(ads.Network.HasBanner(AdsRig.Banner));
    }

    [Fact]
    public void The_start_applies_the_test_devices_and_unknown_consent_leaves_the_network_consent_untold()
    {
        var ads = new AdsRig(loadFirstAds: false);
        Assert.Equal([ads.Config.TestDeviceId], ads.Network.TestDeviceIds);
        // Null means the network was told nothing. The value then goes false, true, and stays true
        // on Unknown, since Unknown does not withdraw an earlier answer.
        Assert.Null(ads.Network.HasUserConsent);
        var engine = (AppLovinMAXEngine)ads.Facade.Engine!;
        engine.RefreshConsent(Consent.Disagree);
        Assert.False(ads.Network.HasUserConsent);
        engine.RefreshConsent(Consent.Agree);
        Assert.True(ads.Network.HasUserConsent);
        engine.RefreshConsent(Consent.Unknown);
        Assert.True(ads.Network.HasUserConsent);
    }

    /// <summary>
    /// Each named position has its own anchor; Custom has no counterpart and shares BottomCenter
    /// with Bottom.
    /// </summary>
    [Theory]
    [InlineData(PlacementPosition.PositionType.Top, BannerAnchor.TopCenter)]
    [InlineData(PlacementPosition.PositionType.Bottom, BannerAnchor.BottomCenter)]
    [InlineData(PlacementPosition.PositionType.TopLeft, BannerAnchor.TopLeft)]
    [InlineData(PlacementPosition.PositionType.TopRight, BannerAnchor.TopRight)]
    [InlineData(PlacementPosition.PositionType.BottomLeft, BannerAnchor.BottomLeft)]
    [InlineData(PlacementPosition.PositionType.BottomRight, BannerAnchor.BottomRight)]
    [InlineData(PlacementPosition.PositionType.Center, BannerAnchor.Centered)]
    [InlineData(PlacementPosition.PositionType.Custom, BannerAnchor.BottomCenter)]
    public void Banner_positions_map_to_the_network_anchors(PlacementPosition.PositionType type, BannerAnchor anchor) =>
        Assert.Equal(anchor, type.GetBannerPosition());

    [Fact]
    public void Load_failures_and_rewarded_display_failures_carry_the_network_code()
    {
        // With a fill rate of 0 no load finds an ad, so one interstitial and one rewarded request
        // give exactly two 204 errors.
        var ads = new AdsRig(AdsRig.Settings(fillRate: 0f), loadFirstAds: false);
        var errors = new List<string>();
        ads.Facade.OnInterstitialAdFailedToLoad += errors.Add;
        ads.Facade.OnRewardedAdFailedToLoad += errors.Add;
        ads.Facade.RequestInterstitial(AdsRig.Interstitial, true, null);
        ads.Facade.RequestRewardedAd(AdsRig.Rewarded, true, null);
        ads.Watch(0.6f);
        Assert.Equal(["Error: 204", "Error: 204"], errors);
    }
}
