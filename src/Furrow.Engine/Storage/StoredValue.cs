namespace Furrow.Engine.Storage;

/// <summary>
/// A value as held in memory. A plain struct so that reads copy it out of the dictionary without
/// allocating; only the field of its kind is meaningful.
/// </summary>
internal readonly struct StoredValue
{
    public readonly PreferenceKind Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string? String;

    private StoredValue(PreferenceKind kind, int intValue, float floatValue, string? stringValue)
    {
        Kind = kind;
        Int = intValue;
        Float = floatValue;
        String = stringValue;
    }

    public static StoredValue OfInt(int value) => new(PreferenceKind.Whole, value, 0f, null);

    public static StoredValue OfFloat(float value) => new(PreferenceKind.Real, 0, value, null);

    public static StoredValue OfString(string value) => new(PreferenceKind.Text, 0, 0f, value);

    public object Boxed() => Kind switch
    {
        PreferenceKind.Whole => Int,
        PreferenceKind.Real => Float,
        _ => String ?? string.Empty,
    };
}
