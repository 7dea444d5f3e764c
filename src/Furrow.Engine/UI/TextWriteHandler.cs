using System.Globalization;
using System.Runtime.CompilerServices;

namespace Furrow.Engine.UI;

/// <summary>
/// Formats an interpolated text straight into a label's own buffer (see <see cref="Text.Write(ref TextWriteHandler)"/>),
/// in the invariant culture, without making a string.
/// </summary>
[InterpolatedStringHandler]
public ref struct TextWriteHandler
{
    private readonly Text m_label;
    private char[] m_buffer;
    private int m_length;

    public TextWriteHandler(int literalLength, int formattedCount, Text label)
    {
        ArgumentNullException.ThrowIfNull(label);
        m_label = label;
        m_length = 0;
        m_buffer = label.Spare(0, literalLength + (formattedCount * 11));
    }

    public void AppendLiteral(string value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(ReadOnlySpan<char> value)
    {
        Reserve(value.Length);
        value.CopyTo(m_buffer.AsSpan(m_length));
        m_length += value.Length;
    }

    public void AppendFormatted(string? value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(char value)
    {
        Reserve(1);
        m_buffer[m_length++] = value;
    }

    public void AppendFormatted<T>(T value, string? format = null)
        where T : ISpanFormattable
    {
        int written;
        while (!value.TryFormat(m_buffer.AsSpan(m_length), out written, format, CultureInfo.InvariantCulture))
        {
            Reserve(m_buffer.Length - m_length + 1);
        }

        m_length += written;
    }

    /// <summary>Ends the write: the characters become the text of <paramref name="label"/>, the label written into.</summary>
    internal readonly void Finish(Text label)
    {
        System.Diagnostics.Debug.Assert(ReferenceEquals(label, m_label), "a write ends on the label it was made for");
        label.Commit(m_length);
    }

    private void Reserve(int more)
    {
        if (m_buffer.Length - m_length < more)
        {
            m_buffer = m_label.Spare(m_length, more);
        }
    }
}
