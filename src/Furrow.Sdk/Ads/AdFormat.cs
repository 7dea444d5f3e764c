namespace Furrow.Sdk.Ads;

/// <summary>The kinds of ad slot the local network serves.</summary>
public enum AdFormat
{
    Banner = 0,
    Interstitial = 1,
    Rewarded = 2,
}
