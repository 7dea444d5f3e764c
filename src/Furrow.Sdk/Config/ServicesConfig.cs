using System.Text.Json;
using System.Text.Json.Serialization;

namespace Furrow.Sdk.Config;

/// <summary>
/// The configuration of every local service, read from content/config/services.json. Reading is strict:
/// an unknown field, a wrong type or a value out of range is a fault naming the file and the field, so a
/// mistyped setting is never silently ignored. The keys are configuration, not source text.
/// </summary>
public sealed class ServicesConfig
{
    /// <summary>Where the file sits under the content folder.</summary>
    public const string RelativePath = "config/services.json";

    private static readonly JsonSerializerOptions s_options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
    };

    public AdNetworkConfig Ads { get; init; } = new();

    public AnalyticsConfig Analytics { get; init; } = new();

    public AttributionConfig Attribution { get; init; } = new();

    /// <summary>The file under <paramref name="contentRoot"/>.</summary>
    public static string PathIn(string contentRoot) => Path.Combine(contentRoot, "config", "services.json");

    /// <summary>Reads and checks the file; throws <see cref="ServicesConfigException"/> naming the file and the fault.</summary>
    public static ServicesConfig Load(string file)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ServicesConfigException($"{file}: cannot be read ({ex.Message})", ex);
        }

        return Parse(text, file);
    }

    /// <summary>Reads a configuration text; <paramref name="file"/> names it in the fault.</summary>
    public static ServicesConfig Parse(string text, string file)
    {
        ServicesConfig? config;
        try
        {
            config = JsonSerializer.Deserialize<ServicesConfig>(text, s_options);
        }
        catch (JsonException ex)
        {
            var where = ex.Path is { Length: > 0 } path ? " at " + path : string.Empty;
            throw new ServicesConfigException($"{file}{where}: {FirstSentence(ex.Message)}", ex);
        }

        if (config is null)
        {
            throw new ServicesConfigException($"{file}: must be an object, not null");
        }

        config.Check(file);
        return config;
    }

    private void Check(string file)
    {
        var ads = Ads;
        Rate(file, "ads.fillRate", ads.FillRate);
        Rate(file, "ads.failureRate", ads.FailureRate);
        Seconds(file, "ads.startSeconds", ads.StartSeconds);
        Seconds(file, "ads.loadSeconds", ads.LoadSeconds);
        Seconds(file, "ads.interstitialCloseSeconds", ads.InterstitialCloseSeconds);
        Seconds(file, "ads.rewardedSeconds", ads.RewardedSeconds);
        if (ads.RewardAmount < 0)
        {
            throw new ServicesConfigException($"{file} at ads.rewardAmount: must not be negative");
        }

        if (Analytics.MaxLogBytes < 1024)
        {
            throw new ServicesConfigException($"{file} at analytics.maxLogBytes: must be at least 1024");
        }
    }

    private static void Rate(string file, string field, float value)
    {
        if (!(value >= 0f && value <= 1f))
        {
            throw new ServicesConfigException($"{file} at {field}: must be a share from 0 to 1");
        }
    }

    private static void Seconds(string file, string field, float value)
    {
        if (!(value >= 0f && value <= 600f))
        {
            throw new ServicesConfigException($"{file} at {field}: must be seconds from 0 to 600");
        }
    }

    /// <summary>The serializer's own message without its path and position, which the fault already gives.</summary>
    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
