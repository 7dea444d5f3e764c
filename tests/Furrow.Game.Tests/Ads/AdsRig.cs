using Furrow.Sdk;
using Furrow.Sdk.Ads;
using Furrow.Sdk.Config;


namespace Furrow.Game.Tests.Ads;

/// <summary>An ad manager over the local network with known settings, started and, when asked, with its first ads loaded.</summary>
internal sealed class AdsRig
{
    public const string Interstitial = "00000000000000a1";
    public const string Rewarded = "00000000000000b2";
    public const string Banner = "00000000000000c3";

    public AdsRig(AdNetworkConfig? config = null, bool start = true, bool loadFirstAds = true, Action<AdManager>? configure = null)
    {
        Config = config ?? Settings();
        LocalServices.In(Rig.Scene).Config = Services(Config);
        Manager = Rig.Add<AdManager>("AdManager");
        configure?.Invoke(Manager);
        if (!start)
        {
            return;
        }

        Manager.Initialize();
        Assert.True(Rig.Host.RunUntil(() => Facade.IsInitialized, 600), "the ad network did not start");
        if (loadFirstAds)
        {
            Manager.LoadFirstAds();
            Assert.True(Rig.Host.RunUntil(() => Manager.IsInterstitialReady() && Manager.IsRewardedReady(), 600), "the first ads did not load");
        }
    }

    public GameRig Rig { get; } = new();

    public AdNetworkConfig Config { get; }

    public AdManager Manager { get; }

    public LocalAdNetwork Network => LocalServices.In(Rig.Scene).AdNetwork;

    public Kestrel.Advertise.Ads Facade => Kestrel.Advertise.Ads.In(Rig.Scene);

    public float TimeScale => Rig.Scene.Clock.TimeScale;

    /// <summary>Settings with quick answers, every load filled and none failing.</summary>
    public static AdNetworkConfig Settings(float fillRate = 1f, float failureRate = 0f, bool answersStart = true, string? sdkKey = null) =>
        TestServices.Ads(Interstitial, Rewarded, Banner, fillRate, failureRate, answersStart, sdkKey);

    /// <summary>Every service configured, with <paramref name="ads"/> (the quick settings unless given).</summary>
    public static ServicesConfig Services(AdNetworkConfig? ads = null) => TestServices.All(ads ?? Settings());

    /// <summary>Watches the ad on screen for <paramref name="seconds"/> of real time.</summary>
    public void Watch(float seconds) => Rig.Host.RunFor(seconds);
}
