namespace Furrow.Engine.UI;

/// <summary>Splits label text into plain runs and inline picture tags for the host to draw, without allocating.</summary>
public static class TextMarkup
{
    private const string TagOpen = "<sprite=";

    /// <summary>
    /// Clears <paramref name="runs"/> and fills it with the runs of <paramref name="text"/> in order. A tag
    /// is "&lt;sprite=N&gt;" or "&lt;sprite=N/&gt;" with N a non-negative decimal number; anything else that
    /// looks like a tag stays plain text. Empty plain runs are not emitted.
    /// </summary>
    public static void Split(ReadOnlySpan<char> text, List<TextRun> runs)
    {
        ArgumentNullException.ThrowIfNull(runs);
        runs.Clear();
        if (text.IsEmpty)
        {
            return;
        }

        var plainStart = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryReadTag(text, i, out var tagLength, out var index))
            {
                if (i > plainStart)
                {
                    runs.Add(new TextRun(TextRunKind.Text, plainStart, i - plainStart, -1));
                }

                runs.Add(new TextRun(TextRunKind.Sprite, i, tagLength, index));
                i += tagLength;
                plainStart = i;
            }
            else
            {
                i++;
            }
        }

        if (text.Length > plainStart)
        {
            runs.Add(new TextRun(TextRunKind.Text, plainStart, text.Length - plainStart, -1));
        }
    }

    /// <summary>Whether the text holds at least one inline picture tag.</summary>
    public static bool HasSpriteTag(ReadOnlySpan<char> text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '<' && TryReadTag(text, i, out _, out _))
            {
                return true;
            }
        }

        return false;
    }

    private static bool TryReadTag(ReadOnlySpan<char> text, int start, out int length, out int index)
    {
        length = 0;
        index = -1;
        if (!text[start..].StartsWith(TagOpen, StringComparison.Ordinal))
        {
            return false;
        }

        var p = start + TagOpen.Length;
        var value = 0;
        var digits = 0;
        while (p < text.Length && text[p] is >= '0' and <= '9')
        {
            if (value > (int.MaxValue - 9) / 10)
            {
                return false;
            }

            value = (value * 10) + (text[p] - '0');
            digits++;
            p++;
        }

        if (digits == 0 || p >= text.Length)
        {
            return false;
        }

        if (text[p] == '/')
        {
            p++;
        }

        if (p >= text.Length || text[p] != '>')
        {
            return false;
        }

        length = p + 1 - start;
        index = value;
        return true;
    }
}
