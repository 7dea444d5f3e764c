namespace Furrow.Sdk.Config;

/// <summary>The attribution service's key and secret; never written to a log.</summary>
public sealed class AttributionConfig
{
    public string ApiKey { get; init; } = string.Empty;

    public string Secret { get; init; } = string.Empty;
}
