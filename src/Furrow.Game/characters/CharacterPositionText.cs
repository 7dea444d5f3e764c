using System.Globalization;
using System.Numerics;

/// <summary>
/// The saved text of a character's position: x, ";", z, each the shortest invariant-culture text that
/// reads back to the same float ("4.5;7"), so a save reads the same on every machine whatever its
/// language settings. The height is not kept.
/// </summary>
public static class CharacterPositionText
{
    public const char c_separator = ';';

    /// <summary>
    /// The largest coordinate read back, either way: far beyond any land (a hundred thousand cells), yet
    /// small enough that distances to the walkable surface stay finite, so a character put there can
    /// always be brought back onto the land.
    /// </summary>
    public const float c_maxCoordinate = 1_000_000f;

    public static string Format(Vector3 position) =>
        position.X.ToString(CultureInfo.InvariantCulture) + c_separator + position.Z.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads "x;z" (pieces after the second are ignored) into (x, 0, z); false for text that is not two
    /// numbers, or whose numbers lie beyond <see cref="c_maxCoordinate"/>.
    /// </summary>
    public static bool TryParse(string? text, out Vector3 position)
    {
        position = Vector3.Zero;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        var span = text.AsSpan();
        var cut = span.IndexOf(c_separator);
        if (cut < 0)
        {
            return false;
        }

        var xText = span[..cut];
        var rest = span[(cut + 1)..];
        var end = rest.IndexOf(c_separator);
        var zText = end < 0 ? rest : rest[..end];
        const NumberStyles style = NumberStyles.Float;
        if (!float.TryParse(xText, style, CultureInfo.InvariantCulture, out var x)
            || !float.TryParse(zText, style, CultureInfo.InvariantCulture, out var z)
            || !(Math.Abs(x) <= c_maxCoordinate) || !(Math.Abs(z) <= c_maxCoordinate))
        {
            return false;
        }

        position = new Vector3(x, 0f, z);
        return true;
    }
}
