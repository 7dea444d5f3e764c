/*
 * Wraps the JSON values of one settings object and hands them out as text, numbers and lists, with
 * a mismatch turned into the exception that Fail makes. The readers by name test a value's JSON
 * kind before they convert it; those that take a LevelField call them with the field's default
 * and, for numbers, test the range as well. Check walks the whole dictionary against a kind's
 * declared fields, so it also finds faults in values that no reader asks for. The readers do not
 * rely on Check having run.
 */
using System.Text.Json;

/// <summary>
/// The kind-specific settings of a level element ("culture", "neighbours", ...), read with their type
/// checked; a wrong or missing value fails with the file, the JSON path and the field.
/// </summary>
public sealed class LevelSettings
{
    /// <summary>
    /// The caller's dictionary itself, not a copy, so a later change to it shows here.
    /// </summary>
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

    /// <summary>
    /// The default answers only for an absent name: with the default "stone", a present "" or null
    /// still throws. A null default makes the setting mandatory.
    /// </summary>
    public string GetString(string name, string? defaultValue = null)
    {
        if (!m_values.TryGetValue(name, out var v))
        {
            return defaultValue ?? throw Fail(name, "is missing");
        }

        // The kind is tested first because JsonElement.GetString throws InvalidOperationException
        // on a number or an object, and that exception would carry neither file nor path.
        return v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s ? s : throw Fail(name, "must be a non-empty text");
    }

    public int GetInt(string name, int? defaultValue = null)
    {
        if (!m_values.TryGetValue(name, out var v))
        {
            return defaultValue ?? throw Fail(name, "is missing");
        }

        // 3 passes; 2.5 and 3000000000 make TryGetInt32 return false and are refused, so nothing
        // is rounded or cut off.
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw Fail(name, "must be a whole number");
    }

    public float GetFloat(string name, float? defaultValue = null)
    {
        if (!m_values.TryGetValue(name, out var v))
        {
            return defaultValue ?? throw Fail(name, "is missing");
        }

        // A number too large for a float, such as 1e40, can be read as infinity with TryGetSingle
        // still returning true; IsFinite refuses it.
        return v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) ? f : throw Fail(name, "must be a number");
    }

    /// <summary>A declared text field's value, or its default when absent.</summary>
    public string GetString(LevelField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        return GetString(field.Name, field.DefaultValue as string);
    }

    /// <summary>A declared whole-number field's value (or its default), checked against its range.</summary>
    public int GetInt(LevelField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        // The cast gives a value only for a boxed int. A default of another type counts as none,
        // and an absent setting then fails as missing.
        var value = GetInt(field.Name, field.DefaultValue as int?);
        // The default goes through the same range test as a value from the file, so it must lie
        // within the field's own range.
        return field.RangeProblem(value) is { } problem ? throw Fail(field.Name, problem) : value;
    }

    /// <summary>A declared number field's value (or its default), checked against its range.</summary>
    public float GetFloat(LevelField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        // As with whole numbers, the cast does not convert: a default boxed as int or double would
        // count as none.
        var value = GetFloat(field.Name, field.DefaultValue as float?);
        return field.RangeProblem(value) is { } problem ? throw Fail(field.Name, problem) : value;
    }

    /// <summary>A declared list-of-texts field's value; empty when absent.</summary>
    public IReadOnlyList<string> GetStringList(LevelField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        // The field's DefaultValue plays no part here; a list has no default but the empty one.
        return GetStringList(field.Name);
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
            // One bad item refuses the whole list, and the message names the setting, not the
            // item's index.
            list.Add(item.ValueKind == JsonValueKind.String && item.GetString() is { Length: > 0 } s ? s : throw Fail(name, "must be a list of non-empty texts"));
        }

        return list;
    }

    /// <summary>
    /// Checks the settings against the fields a kind declares: every name declared, each value of its
    /// field's type and in its range, every required field present. Throws <see cref="LevelLoadException"/>
    /// at the first fault.
    /// </summary>
    public void Check(string kind, IReadOnlyList<LevelField> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        // This pass takes the names that are present and finds faults in them; names that are
        // absent are left to the loop over the fields below.
        foreach (var (name, value) in m_values)
        {
            LevelField? field = null;
            foreach (var f in fields)
            {
                if (string.Equals(f.Name, name, StringComparison.Ordinal))
                {
                    field = f;
                    break;
                }
            }

            if (field is null)
            {
                var known = new List<string>();
                foreach (var f in fields)
                {
                    known.Add(f.Name);
                }

                // For a monument with a setting "size" the message ends "(settings: currency,
                // amount)", so the level's writer sees the names to choose from.
                throw Fail(name, known.Count == 0
                    ? $"is not a setting of a {kind} (it has none)"
                    : $"is not a setting of a {kind} (settings: {string.Join(", ", known)})");
            }

            // Must come before the range test: GetDouble throws InvalidOperationException on
            // anything but a number.
            CheckType(field, value);
            // The "or" belongs to the type pattern, so the range test applies to both number types
            // and is skipped for the others.
            if (field.Type is LevelFieldType.WholeNumber or LevelFieldType.Number && field.RangeProblem(value.GetDouble()) is { } problem)
            {
                throw Fail(name, problem);
            }
        }

        foreach (var f in fields)
        {
            if (f.Required && !m_values.ContainsKey(f.Name))
            {
                throw Fail(f.Name, "is missing");
            }
        }
    }

    /// <summary>The raw value, for settings with their own structure (a merchant's trades).</summary>
    public JsonElement? GetRaw(string name) => m_values.TryGetValue(name, out var v) ? v : null;

    /// <summary>
    /// Only makes the exception; the caller has to throw it. The setting's name is appended to
    /// Path, so "x.settings" and "blocs" give "x.settings.blocs".
    /// </summary>
    public LevelLoadException Fail(string name, string problem) => new(File, Path + "." + name, name, problem);

    private void CheckType(LevelField field, JsonElement v)
    {
        // A type without an arm here is refused whatever its value, so a new LevelFieldType needs
        // one here and a message below. List checks only that the value is an array; its items are
        // for the kind's builder to check, as MerchantBuilder.Trades does.
        var ok = field.Type switch
        {
            LevelFieldType.Text or LevelFieldType.Resource => v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 },
            LevelFieldType.WholeNumber => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out _),
            LevelFieldType.Number => v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f),
            LevelFieldType.Bool => v.ValueKind is JsonValueKind.True or JsonValueKind.False,
            LevelFieldType.TextList => v.ValueKind == JsonValueKind.Array && AllTexts(v),
            LevelFieldType.List => v.ValueKind == JsonValueKind.Array,
            _ => false,
        };
        if (!ok)
        {
            throw Fail(field.Name, field.Type switch
            {
                LevelFieldType.Text => "must be a non-empty text",
                LevelFieldType.Resource => "must be a non-empty text naming a resource",
                LevelFieldType.WholeNumber => "must be a whole number",
                LevelFieldType.Number => "must be a number",
                LevelFieldType.Bool => "must be true or false",
                LevelFieldType.TextList => "must be a list of non-empty texts",
                _ => "must be a list",
            });
        }
    }

    /// <summary>
    /// Expects an array, which the caller tests first. An empty array passes.
    /// </summary>
    private static bool AllTexts(JsonElement array)
    {
        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String || item.GetString() is not { Length: > 0 })
            {
                return false;
            }
        }

        return true;
    }
}
