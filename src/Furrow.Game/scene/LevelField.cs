using System.Globalization;

/// <summary>
/// One field a kind of level element may give in its "settings", declared once by the kind's builder:
/// its name, its type, its default (a field without one must be given, except lists, which default to
/// none), the range a number must lie in and what the value means. The loader checks a level's settings
/// against these declarations (<see cref="LevelSettings.Check"/>: no other name, each value of its type
/// and in its range, every required field present), the builder reads its values through them
/// (<see cref="LevelSettings.GetInt(LevelField)"/>, ...), so the default is written nowhere else, and the
/// level README's table of settings is their description (<see cref="TypeText"/>, <see cref="DefaultText"/>),
/// which a test compares with the README.
/// </summary>
public sealed record LevelField(string Name, LevelFieldType Type)
{
    /// <summary>The value taken when the field is not given: an <see cref="int"/>, a <see cref="float"/> or a text; none for a required field.</summary>
    public object? DefaultValue { get; init; }

    /// <summary>Whether a level must give the field: a text or a number that has no default.</summary>
    public bool Required => DefaultValue is null && Type is not (LevelFieldType.TextList or LevelFieldType.List);

    /// <summary>The smallest value a number may take (or the value it must stay above, with <see cref="AboveMin"/>).</summary>
    public float? Min { get; init; }

    /// <summary>Whether the number must be above <see cref="Min"/> rather than at least it.</summary>
    public bool AboveMin { get; init; }

    /// <summary>The largest value a number may take.</summary>
    public float? Max { get; init; }

    /// <summary>Why the number may not exceed <see cref="Max"/>, said in the error.</summary>
    public string MaxReason { get; init; } = "";

    /// <summary>The unit of a number ("seconds"), said in the README and in a range error.</summary>
    public string Unit { get; init; } = "";

    /// <summary>The type in words when the type's own name says too little ("list of trades (below)").</summary>
    public string TypeName { get; init; } = "";

    /// <summary>What the value means, for the README ("the stone in each bloc").</summary>
    public string Meaning { get; init; } = "";

    /// <summary>The field's type, range, unit and meaning in words, as the level README's table gives them.</summary>
    public string TypeText
    {
        get
        {
            var text = TypeName.Length > 0 ? TypeName : Type switch
            {
                LevelFieldType.Text => "text",
                LevelFieldType.Resource => "resource",
                LevelFieldType.WholeNumber => "whole number",
                LevelFieldType.Number => "number",
                LevelFieldType.Bool => "true or false",
                LevelFieldType.TextList => "list of texts",
                _ => "list",
            };
            text += RangeText switch
            {
                "" => "",
                var range => ", " + range,
            };
            if (Unit.Length > 0)
            {
                text += $" ({Unit})";
            }

            return Meaning.Length > 0 ? text + ": " + Meaning : text;
        }
    }

    /// <summary>The default as the level README's table gives it: a number, a quoted text, "none" for a list, empty for a required field.</summary>
    public string DefaultText => DefaultValue switch
    {
        null => Type is LevelFieldType.TextList or LevelFieldType.List ? "none" : "",
        string s => $"`\"{s}\"`",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        var v => v.ToString() ?? "",
    };

    /// <summary>The range in words: "1 to 8", "1 or more", "above 0"; empty without one.</summary>
    public string RangeText => (Min, Max) switch
    {
        ({ } min, { } max) => $"{Format(min)} to {Format(max)}",
        ({ } min, null) => AboveMin ? $"above {Format(min)}" : $"{Format(min)} or more",
        (null, { } max) => $"at most {Format(max)}",
        _ => "",
    };

    public static LevelField Text(string name, string? defaultValue = null, string meaning = "") =>
        new(name, LevelFieldType.Text) { DefaultValue = defaultValue, Meaning = meaning };

    public static LevelField Resource(string name, string? defaultValue = null, string meaning = "") =>
        new(name, LevelFieldType.Resource) { DefaultValue = defaultValue, Meaning = meaning };

    public static LevelField WholeNumber(string name, int? defaultValue = null, int? min = null, int? max = null, string meaning = "") =>
        new(name, LevelFieldType.WholeNumber) { DefaultValue = defaultValue, Min = min, Max = max, Meaning = meaning };

    public static LevelField Number(string name, float? defaultValue = null, float? min = null, float? max = null, string meaning = "") =>
        new(name, LevelFieldType.Number) { DefaultValue = defaultValue, Min = min, Max = max, Meaning = meaning };

    public static LevelField TextList(string name, string meaning = "") => new(name, LevelFieldType.TextList) { Meaning = meaning };

    public static LevelField List(string name, string typeName = "") => new(name, LevelFieldType.List) { TypeName = typeName };

    /// <summary>What is wrong with a number given for the field, or null when it lies in the range.</summary>
    public string? RangeProblem(double value)
    {
        var unit = Unit.Length > 0 ? $" ({Unit})" : "";
        if (Min is { } min && (AboveMin ? !(value > min) : !(value >= min)))
        {
            return AboveMin ? $"must be above {Format(min)}{unit}" : $"must be at least {Format(min)}{unit}";
        }

        if (Max is { } max && !(value <= max))
        {
            return $"must be at most {Format(max)}{unit}" + (MaxReason.Length > 0 ? ": " + MaxReason : "");
        }

        return null;
    }

    private static string Format(float v) => v.ToString(CultureInfo.InvariantCulture);
}
