using System.Runtime.CompilerServices;
using Furrow.Engine.Mathematics;

namespace Furrow.Engine.UI;

/// <summary>
/// A text label. <see cref="Content"/> may hold inline picture tags "&lt;sprite=N&gt;" (or "&lt;sprite=N/&gt;"):
/// picture N of <see cref="InlineSprites"/>; <see cref="TextMarkup.Split"/> cuts it into runs for the
/// host. Sizes are in canvas units. Labels do not catch the pointer unless <see cref="Graphic.RaycastTarget"/> is set.
/// <para>A label whose text changes often (a counter that eases, a timer, a price paid step by step) is
/// written with <see cref="Write(ref TextWriteHandler)"/> or <see cref="SetNumber"/>: the characters go into the label's own
/// buffer, which the host draws from (<see cref="Characters"/>), so no string is made per change.</para>
/// </summary>
public sealed class Text : Graphic
{
    // The text is either a string (set through Content) or the first m_length characters of m_chars
    // (written); a string of the written text is only made when somebody reads Content.
    private string? m_content = string.Empty;
    private char[] m_chars = [];
    private char[] m_spare = [];
    private int m_length;

    public Text() => RaycastTarget = false;

    public string Content
    {
        get => m_content ??= new string(m_chars, 0, m_length);
        set
        {
            m_content = value ?? string.Empty;
            Revision++;
        }
    }

    /// <summary>The characters on display, without making a string: the host draws from this.</summary>
    public ReadOnlyMemory<char> Characters => m_content is not null ? m_content.AsMemory() : m_chars.AsMemory(0, m_length);

    /// <summary>Whether the label shows no character.</summary>
    public bool IsEmpty => m_content is not null ? m_content.Length == 0 : m_length == 0;

    /// <summary>Goes up at every change of the text, so that a host can keep what it derives from it.</summary>
    public int Revision { get; private set; }

    /// <summary>Letter height in canvas units.</summary>
    public float FontSize { get; set; } = 36f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool Bold { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Picture ids for the inline tags, by tag number.</summary>
    public string[] InlineSprites { get; set; } = [];

    /// <summary>The picture id of inline tag <paramref name="index"/>; none when the label has no such picture.</summary>
    public string? GetInlineSprite(int index) => (uint)index < (uint)InlineSprites.Length ? InlineSprites[index] : null;

    /// <summary>Shows <paramref name="value"/> in invariant digits ("-12", "1250").</summary>
    public void SetNumber(int value) => Write($"{value}");

    /// <summary>
    /// Shows an interpolated text, formatted in the invariant culture into the label's own buffer:
    /// <c>label.Write($"{owned}/{required}")</c>. Unchanged text leaves <see cref="Revision"/> alone.
    /// </summary>
    public void Write([InterpolatedStringHandlerArgument("")] ref TextWriteHandler text) => text.Finish(this);

    /// <summary>Shows the characters, copied into the label's own buffer.</summary>
    public void Write(ReadOnlySpan<char> text)
    {
        text.CopyTo(Spare(0, text.Length));
        Commit(text.Length);
    }

    /// <summary>The buffer a write goes into, holding its first <paramref name="keep"/> characters and room for at least <paramref name="more"/> after them.</summary>
    internal char[] Spare(int keep, int more)
    {
        if (m_spare.Length < keep + more)
        {
            // Grows by doubling and stays: a label's texts are about the same length every time.
            Array.Resize(ref m_spare, Math.Max(keep + more, Math.Max(16, m_spare.Length * 2)));
        }

        return m_spare;
    }

    /// <summary>The spare buffer's first <paramref name="length"/> characters become the text (the buffers swap).</summary>
    internal void Commit(int length)
    {
        var next = m_spare.AsSpan(0, length);
        var current = m_content is not null ? m_content.AsSpan() : m_chars.AsSpan(0, m_length);
        var changed = !next.SequenceEqual(current);
        (m_chars, m_spare) = (m_spare, m_chars);
        m_length = length;
        m_content = null;
        if (changed)
        {
            Revision++;
        }
    }
}
