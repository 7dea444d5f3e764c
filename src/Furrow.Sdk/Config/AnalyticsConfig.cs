namespace Furrow.Sdk.Config;

/// <summary>The three local analytics services' keys and the size cap of their event logs.</summary>
public sealed class AnalyticsConfig
{
    /// <summary>Key and secret of the progression service; never written to a log.</summary>
    public string ProgressionGameKey { get; init; } = string.Empty;

    public string ProgressionSecretKey { get; init; } = string.Empty;

    /// <summary>Application id of the app-events service.</summary>
    public string AppEventsAppId { get; init; } = string.Empty;

    /// <summary>Project id of the event service.</summary>
    public string EventProjectId { get; init; } = string.Empty;

    /// <summary>Largest size of one event log in bytes; a full log is moved aside and a new one begun.</summary>
    public long MaxLogBytes { get; init; } = 256 * 1024;
}
