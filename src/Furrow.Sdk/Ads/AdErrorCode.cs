namespace Furrow.Sdk.Ads;

/// <summary>The integer codes the local network reports with a failed load or display.</summary>
public static class AdErrorCode
{
    /// <summary>The load went through but no ad was available (the configured fill rate).</summary>
    public const int NoFill = 204;

    /// <summary>The load failed on the way (the configured failure rate).</summary>
    public const int NetworkError = -1000;

    /// <summary>The SDK key is missing or not well formed.</summary>
    public const int InvalidKey = -5001;

    /// <summary>The placement id is not one the configuration declares for that format.</summary>
    public const int UnknownPlacement = -5002;

    /// <summary>A load asked before the network has started.</summary>
    public const int NotStarted = -5003;

    /// <summary>A show asked for a slot with no loaded ad.</summary>
    public const int NotReady = -24;

    /// <summary>A show asked while another full-screen ad is on screen.</summary>
    public const int AlreadyShowing = -23;
}
