namespace Furrow.Sdk.Config;

/// <summary>
/// The ad settings: the game's key and placement ids, and how the local ad network behaves (how long it
/// takes to start and to load, how often it has an ad and how often a load fails, how the house ads run).
/// </summary>
public sealed class AdNetworkConfig
{
    /// <summary>The SDK key the game hands the network; never written to a log.</summary>
    public string SdkKey { get; init; } = string.Empty;

    public string InterstitialPlacement { get; init; } = string.Empty;

    public string RewardedPlacement { get; init; } = string.Empty;

    /// <summary>Empty: the game has no banner slot.</summary>
    public string BannerPlacement { get; init; } = string.Empty;

    /// <summary>The advertising id of the one test device.</summary>
    public string TestDeviceId { get; init; } = string.Empty;

    /// <summary>Seconds of real time between the start request and the network's answer.</summary>
    public float StartSeconds { get; init; } = 0.5f;

    /// <summary>False makes the network never answer its start request (to try the start-up's time limit).</summary>
    public bool AnswersStart { get; init; } = true;

    /// <summary>Seconds of real time a load takes.</summary>
    public float LoadSeconds { get; init; } = 1.5f;

    /// <summary>Share of loads that find an ad (0 to 1); the others fail with "no fill".</summary>
    public float FillRate { get; init; } = 1f;

    /// <summary>Share of loads that fail with a network error (0 to 1), drawn before the fill.</summary>
    public float FailureRate { get; init; }

    /// <summary>Seconds before a house interstitial offers its close button.</summary>
    public float InterstitialCloseSeconds { get; init; } = 3f;

    /// <summary>Seconds a house rewarded ad must be watched for its reward.</summary>
    public float RewardedSeconds { get; init; } = 5f;

    /// <summary>The reward's label and amount as the network reports them.</summary>
    public string RewardLabel { get; init; } = "reward";

    public int RewardAmount { get; init; } = 1;
}
