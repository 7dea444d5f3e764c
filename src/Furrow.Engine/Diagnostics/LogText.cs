using System.Globalization;
using System.Text;

namespace Furrow.Engine.Diagnostics;

/// <summary>
/// Puts an outside text (a saved value, a key) into a log line safely: quoted, on one line, and short.
/// A hostile save can hold megabytes or line breaks in a value; the log must stay one readable line per
/// message all the same.
/// </summary>
public static class LogText
{
    /// <summary>How many characters of a value a log line shows.</summary>
    public const int MaxShown = 64;

    /// <summary>
    /// The text in double quotes, with backslashes, quotes and control characters escaped (\n, \t, \u0007)
    /// and, past <see cref="MaxShown"/> characters, cut with "…" and the full length, e.g.
    /// "aaaa…" (1048576 chars).
    /// </summary>
    public static string Quote(string? text)
    {
        if (text is null)
        {
            return "(none)";
        }

        var shown = text.Length <= MaxShown ? text.Length : MaxShown;
        // Never cut a surrogate pair in two.
        if (shown < text.Length && shown > 0 && char.IsHighSurrogate(text[shown - 1]))
        {
            shown--;
        }

        var builder = new StringBuilder(shown + 24);
        builder.Append('"');
        for (var i = 0; i < shown; i++)
        {
            var c = text[i];
            switch (c)
            {
                case '\\':
                    builder.Append("\\\\");
                    break;
                case '"':
                    builder.Append("\\\"");
                    break;
                case '\n':
                    builder.Append("\\n");
                    break;
                case '\r':
                    builder.Append("\\r");
                    break;
                case '\t':
                    builder.Append("\\t");
                    break;
                default:
                    if (char.IsControl(c) || c is '\u2028' or '\u2029' || (char.IsSurrogate(c) && !IsPaired(text, i)))
                    {
                        builder.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        builder.Append(c);
                    }

                    break;
            }
        }

        if (shown < text.Length)
        {
            builder.Append("…\" (").Append(text.Length.ToString(CultureInfo.InvariantCulture)).Append(" chars)");
        }
        else
        {
            builder.Append('"');
        }

        return builder.ToString();
    }

    private static bool IsPaired(string text, int i) =>
        char.IsHighSurrogate(text[i]) ? i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])
        : i > 0 && char.IsHighSurrogate(text[i - 1]);
}
