using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization;
using Furrow.Engine.Diagnostics;

namespace Furrow.Engine.Assets;

/// <summary>
/// Data assets loaded by path from content/Resources as JSON ("ActionParameters/Mow" reads
/// content/Resources/ActionParameters/Mow.json). A missing asset is none; a malformed one is none with an
/// error line naming the file. Loaded assets are cached and must be treated as read-only.
/// </summary>
public sealed class AssetStore
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        Converters = { new JsonStringEnumConverter() },
    };

    private readonly ConcurrentDictionary<(string, Type), object?> m_cache = new();
    private readonly Log m_log;

    public AssetStore(string contentRoot, Log log)
    {
        ContentRoot = contentRoot;
        m_log = log;
    }

    /// <summary>content/ beside the program, where the build copies the game's data.</summary>
    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public static JsonSerializerOptions JsonOptions => s_options;

    public string ContentRoot { get; }

    public string ResourcesRoot => Path.Combine(ContentRoot, "Resources");

    /// <summary>The asset at <paramref name="path"/> (no extension), or none when it does not exist or cannot be read.</summary>
    public T? Load<T>(string path)
        where T : class => (T?)m_cache.GetOrAdd((path, typeof(T)), static (key, self) => self.Read(key.Item1, key.Item2), this);

    public string FullPath(string path) => Path.Combine(ResourcesRoot, path.Replace('/', Path.DirectorySeparatorChar) + ".json");

    private object? Read(string path, Type type)
    {
        if (path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path))
        {
            m_log.Error($"Asset path '{path}' must stay inside {ResourcesRoot}");
            return null;
        }

        var file = FullPath(path);
        if (!File.Exists(file))
        {
            return null;
        }

        try
        {
            using var stream = File.OpenRead(file);
            return JsonSerializer.Deserialize(stream, type, s_options);
        }
        catch (JsonException ex)
        {
            m_log.Error($"Asset {file} is not valid: {ex.Message}");
            return null;
        }
        catch (IOException ex)
        {
            m_log.Error($"Asset {file} cannot be read: {ex.Message}");
            return null;
        }
    }
}
