using System.Text;

namespace Furrow.Desktop.Commands;

/// <summary>
/// Reads the lines at the end of a log file with bounded memory, whatever the file holds: at most
/// <see cref="MaxLineBytes"/> of one line and the last <see cref="WindowBytes"/> of the file. The game
/// keeps its logs far below both; a log that passes them was damaged or made by someone else (a sparse
/// file of gigabytes, a link to a device that never ends), and must not take the command down.
/// </summary>
public sealed class LogTail
{
    /// <summary>A longer line is no event the game wrote: it is skipped and counted.</summary>
    public const int MaxLineBytes = 64 * 1024;

    /// <summary>How much of the end of a file is read at most; the latest events are at the end.</summary>
    public const long WindowBytes = 64L * 1024 * 1024;

    private const int c_chunkBytes = 64 * 1024;

    private readonly int m_maxLineBytes;
    private readonly long m_windowBytes;

    public LogTail(int maxLineBytes = MaxLineBytes, long windowBytes = WindowBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxLineBytes, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(windowBytes, 1);
        m_maxLineBytes = maxLineBytes;
        m_windowBytes = windowBytes;
    }

    /// <summary>Lines longer than the bound that were skipped, over every file read.</summary>
    public int LongLines { get; private set; }

    /// <summary>
    /// Hands every whole line of the file's last window to <paramref name="line"/> in file order, without
    /// its line break. The length is taken once at the start, so a file that grows while it is read
    /// (the game writing) or a device with no length (reads as empty) ends the reading.
    /// Returns how many bytes at the start of the file were left unread (0 when the whole file was read).
    /// </summary>
    public long Read(Stream stream, Action<string> line)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(line);
        var length = stream.CanSeek ? stream.Length : 0L;
        var start = Math.Max(0L, length - m_windowBytes);
        if (start > 0)
        {
            stream.Seek(start, SeekOrigin.Begin);
        }

        var left = length - start;
        var chunk = new byte[c_chunkBytes];
        var current = new MemoryStream();

        // Started inside the file, the first line is a piece of one: it is dropped, and counted only when
        // even its piece is too long.
        var skipping = start > 0;
        var tooLong = false;
        while (left > 0)
        {
            var read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, left));
            if (read <= 0)
            {
                break;
            }

            left -= read;
            var from = 0;
            for (var i = 0; i < read; i++)
            {
                if (chunk[i] != (byte)'\n')
                {
                    continue;
                }

                Append(current, chunk, from, i - from, ref tooLong);
                End(current, line, skipping, tooLong);
                skipping = false;
                tooLong = false;
                from = i + 1;
            }

            Append(current, chunk, from, read - from, ref tooLong);
        }

        if (current.Length > 0 || tooLong)
        {
            End(current, line, skipping, tooLong);
        }

        return start;
    }

    private void Append(MemoryStream current, byte[] chunk, int from, int count, ref bool tooLong)
    {
        if (tooLong || count == 0)
        {
            return;
        }

        if (current.Length + count > m_maxLineBytes)
        {
            tooLong = true;
            current.SetLength(0);
            return;
        }

        current.Write(chunk, from, count);
    }

    private void End(MemoryStream current, Action<string> line, bool skipping, bool tooLong)
    {
        if (tooLong)
        {
            LongLines++;
        }
        else if (!skipping)
        {
            var bytes = current.GetBuffer().AsSpan(0, (int)current.Length);
            if (bytes.Length > 0 && bytes[^1] == (byte)'\r')
            {
                bytes = bytes[..^1];
            }

            line(Encoding.UTF8.GetString(bytes));
        }

        current.SetLength(0);
    }
}
