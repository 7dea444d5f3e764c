using System.Text.Json;

/// <summary>
/// The kind-specific settings of a level element ("culture", "neighbours", ...), read with their type
/// checked; a wrong or missing value fails with the file, the JSON path and the field.
/// </summary>
public sealed class LevelSettings
{
    private readonly Dictionary<string, JsonElement> m_values;

    public LevelSettings(string file, string path, Dictionary<string, JsonElement> values)
    {
        File = file;
        Path = path;
        m_values = values;
    }

    public string File { get; }

    /// <summary>JSON path of the settings object.</summary>
    public string Path { get; }

    public IEnumerable<string> Names => m_values.Keys;

    public bool Has(string name) => m_values.ContainsKey(name);

    public string GetString(string name, string? defaultValue = null)
    {
        if (!m_values.TryGetValue(name, out var v))
        {
            return defaultValue ?? throw Fail(name, "is missing");
        }

        return v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s ? s : throw Fail(name, "must be a non-empty text");
    }

    public int GetInt(string name, int? defaultValue = null)
    {
        if (!m_values.TryGetValue(name, out var v))
        {
            return defaultValue ?? throw Fail(name, "is missing");
        }

        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw Fail(name, "must be a whole number");
    }

    public float GetFloat(string name, float? defaultValue = null)
    {
        if (!m_values.TryGetValue(name, out var v))
        {
            return defaultValue ?? throw Fail(name, "is missing");
        }

        return v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) ? f : throw Fail(name, "must be a number");
    }

    /// <summary>A list of texts; empty when absent.</summary>
    public IReadOnlyList<string> GetStringList(string name)
    {
        if (!m_values.TryGetValue(name, out var v))
        {
            return [];
        }

        if (v.ValueKind != JsonValueKind.Array)
        {
            throw Fail(name, "must be a list of texts");
        }

        var list = new List<string>();
        foreach (var item in v.EnumerateArray())
        {
            list.Add(item.ValueKind == JsonValueKind.String && item.GetString() is { Length: > 0 } s ? s : throw Fail(name, "must be a list of non-empty texts"));
        }

        return list;
    }

    /// <summary>The raw value, for settings with their own structure (a merchant's trades).</summary>
    public JsonElement? GetRaw(string name) => m_values.TryGetValue(name, out var v) ? v : null;

    public LevelLoadException Fail(string name, string problem) => new(File, Path + "." + name, name, problem);
}
