/*
 * Builds service settings from fixed values, where All wraps the ad settings from Ads, or the
 * caller's own, and no state is kept between calls.
 */
using Furrow.Sdk.Ads;
using Furrow.Sdk.Config;

namespace Furrow.Testing;

/// <summary>Local services' settings for tests: every key set, quick answers, every load filled and none failing.</summary>
public static class TestServices
{
    /// <summary>
    /// The three placement ids differ, so a test can tell which placement a request named.
    /// </summary>
    public const string Interstitial = "00000000000000a1";
    public const string Rewarded = "00000000000000b2";
    public const string Banner = "00000000000000c3";

    /// <summary>
    /// Only a null sdkKey gets the generated key, whose length follows LocalAdNetwork.SdkKeyLength;
    /// an empty or short key passes through unchanged, as do the rates, which are not range-checked
    /// here.
    /// </summary>
    public static AdNetworkConfig Ads(
        string interstitial = Interstitial, string rewarded = Rewarded, string banner = Banner,
        float fillRate = 1f, float failureRate = 0f, bool answersStart = true, string? sdkKey = null) => new()
    {
        SdkKey = sdkKey ?? new string('k', LocalAdNetwork.SdkKeyLength),
        InterstitialPlacement = interstitial,
        RewardedPlacement = rewarded,
        BannerPlacement = banner,
        TestDeviceId = "11111111-2222-3333-4444-555555555555",
        StartSeconds = 0.2f,
        AnswersStart = answersStart,
        LoadSeconds = 0.5f,
        FillRate = fillRate,
        FailureRate = failureRate,
        InterstitialCloseSeconds = 3f,
        RewardedSeconds = 5f,
        RewardLabel = "special",
        RewardAmount = 2,
    };

    /// <summary>
    /// A supplied ads object is used as is, not merged with the defaults, so vary one setting with
    /// All(Ads(fillRate: 0f)).
    /// </summary>
    public static ServicesConfig All(AdNetworkConfig? ads = null) => new()
    {
        Ads = ads ?? Ads(),
        Analytics = new AnalyticsConfig { ProgressionGameKey = "game-key", ProgressionSecretKey = "secret-key", AppEventsAppId = "1234", EventProjectId = "project" },
        Attribution = new AttributionConfig { ApiKey = "api-key", Secret = "secret" },
    };
}
