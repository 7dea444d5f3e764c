using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Furrow.Engine.Diagnostics;

namespace Furrow.Engine.Assets;

/// <summary>
/// Data assets loaded by path from content/Resources as JSON ("ActionParameters/Mow" reads
/// content/Resources/ActionParameters/Mow.json). Reading is strict: a member the class does not have, a
/// value of the wrong type, a null where the class wants a value or an enum given as a number is a
/// fault naming the file, the JSON path and the field. <see cref="Require{T}"/> throws it (the game
/// checks every asset that way at start); <see cref="Load{T}"/> logs it once and answers none. Loaded
/// assets are cached and must be treated as read-only.
/// </summary>
public sealed class AssetStore
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false), new ColorJsonConverter(), new VectorJsonConverter() },
    };

    // One set of options per assembly that names its compiled metadata (AssetJsonTypesAttribute): the
    // same rules, the metadata read from that assembly's context first, by reflection for what it lacks.
    private static readonly ConcurrentDictionary<Assembly, JsonSerializerOptions> s_assemblyOptions = new();

    private static readonly JsonDocumentOptions s_documentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly ConcurrentDictionary<(string, Type), Entry> m_cache = new();
    private readonly Log m_log;

    public AssetStore(string contentRoot, Log log)
    {
        ContentRoot = contentRoot;
        m_log = log;
    }

    /// <summary>content/ beside the program, where the build copies the game's data.</summary>
    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The options assets are read with (also for writing test assets in the same form).</summary>
    public static JsonSerializerOptions JsonOptions => s_options;

    public string ContentRoot { get; }

    public string ResourcesRoot => Path.Combine(ContentRoot, "Resources");

    /// <summary>The asset at <paramref name="path"/> (no extension), or none when it does not exist or is faulty (logged once).</summary>
    public T? Load<T>(string path)
        where T : class => (T?)Get(path, typeof(T)).Value;

    /// <summary>The asset at <paramref name="path"/>; throws <see cref="AssetLoadException"/> when it is missing or faulty.</summary>
    public T Require<T>(string path)
        where T : class => (T)Require(path, typeof(T));

    /// <inheritdoc cref="Require{T}(string)"/>
    public object Require(string path, Type type)
    {
        var entry = Get(path, type);
        return entry.Value ?? throw entry.Fault ?? new AssetLoadException(RelativeFile(path), "$", string.Empty, "is missing from " + ResourcesRoot);
    }

    public string FullPath(string path) => Path.Combine(ResourcesRoot, path.Replace('/', Path.DirectorySeparatorChar) + ".json");

    /// <summary>Reads an asset's text as <paramref name="type"/> with the store's rules; <paramref name="file"/> names it in the fault.</summary>
    public static object Parse(string text, Type type, string file)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(type);
        try
        {
            // Syntax first, so that a broken text is told by line and column and a wrong value by its path.
            using var _ = JsonDocument.Parse(text, s_documentOptions);
        }
        catch (JsonException ex)
        {
            var line = (ex.LineNumber ?? 0) + 1;
            var column = (ex.BytePositionInLine ?? 0) + 1;
            throw new AssetLoadException(file, $"line {line}, column {column}", string.Empty, "is not valid JSON", ex);
        }

        object? value;
        try
        {
            value = JsonSerializer.Deserialize(text, type, OptionsFor(type));
        }
        catch (JsonException ex)
        {
            throw Explain(ex, type, file);
        }

        if (value is null)
        {
            throw new AssetLoadException(file, "$", string.Empty, "must be an object, not null");
        }

        if (value is IValidatedAsset checkedAsset && checkedAsset.Validate() is { } fault)
        {
            throw new AssetLoadException(file, fault.Path, fault.Field, fault.Problem);
        }

        return value;
    }

    private static JsonSerializerOptions OptionsFor(Type type) =>
        s_assemblyOptions.GetOrAdd(type.Assembly, static assembly =>
            assembly.GetCustomAttribute<AssetJsonTypesAttribute>()?.Context is { } context
                && Activator.CreateInstance(context) is IJsonTypeInfoResolver compiled
                ? new JsonSerializerOptions(s_options) { TypeInfoResolver = JsonTypeInfoResolver.Combine(compiled, new DefaultJsonTypeInfoResolver()) }
                : s_options);

    private Entry Get(string path, Type type) => m_cache.GetOrAdd((path, type), static (key, self) => self.Read(key.Item1, key.Item2), this);

    private static string RelativeFile(string path) => path + ".json";

    private Entry Read(string path, Type type)
    {
        if (path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path))
        {
            var fault = new AssetLoadException(RelativeFile(path), "$", string.Empty, "must stay inside " + ResourcesRoot);
            m_log.Error(fault.Message);
            return new Entry(null, fault);
        }

        var file = FullPath(path);
        if (!File.Exists(file))
        {
            return new Entry(null, null);
        }

        try
        {
            return new Entry(Parse(File.ReadAllText(file), type, RelativeFile(path)), null);
        }
        catch (AssetLoadException ex)
        {
            m_log.Error(ex.Message);
            return new Entry(null, ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            var fault = new AssetLoadException(RelativeFile(path), "$", string.Empty, "cannot be read (" + ex.Message + ")", ex);
            m_log.Error(fault.Message);
            return new Entry(null, fault);
        }
    }

    // The serializer's exception names the path; say in the asset's words what the field must be.
    private static AssetLoadException Explain(JsonException ex, Type root, string file)
    {
        var path = string.IsNullOrEmpty(ex.Path) ? "$" : ex.Path;
        var member = AssetPath.Resolve(root, path);
        string problem;
        if (member.Unknown)
        {
            problem = $"is not a field of {member.Owner} (fields: {string.Join(", ", member.Known)})";
        }
        else if (ex is AssetValueException value)
        {
            problem = value.Problem;
        }
        else
        {
            problem = "must be " + AssetPath.Describe(member.Type);
        }

        return new AssetLoadException(file, path, member.Field, problem, ex);
    }

    private sealed record Entry(object? Value, AssetLoadException? Fault);
}
