using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Furrow.Engine.Input;

namespace Furrow.Desktop.Replay;

/// <summary>
/// Writes a recording (see <see cref="RecordingFormat"/>): the header when made, then one record per
/// frame and per host event, each handed to the system as soon as it is written, so that a game that
/// is killed leaves a file that replays up to its last frame. A steady frame (the same time step and
/// input as the last one) takes three bytes; nothing is allocated per frame.
/// </summary>
public sealed class RecordingWriter : IDisposable
{
    private readonly FileStream m_file;
    private readonly byte[] m_buffer;
    private readonly byte[] m_last;
    private float m_lastStep = float.NaN;
    private bool m_ended;
    private bool m_disposed;

    /// <summary>Creates (or replaces) <paramref name="path"/> and writes the header.</summary>
    /// <exception cref="IOException">The file cannot be written; the message names it.</exception>
    public RecordingWriter(string path, RecordingHeader header)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(header);
        Path = System.IO.Path.GetFullPath(path);
        var size = RecordingFormat.InputFrameSize;
        m_last = new byte[size];
        // Tag, flags, time step, run count, and at worst a run header for every other byte.
        m_buffer = new byte[32 + (size * 12)];
        FileStream? file = null;
        try
        {
            // No buffer of its own: every record goes to the system at once.
            file = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
            using var head = new MemoryStream();
            head.Write(RecordingFormat.Magic);
            Span<byte> version = stackalloc byte[2];
            BinaryPrimitives.WriteUInt16LittleEndian(version, RecordingFormat.Version);
            head.Write(version);
            RecordingFormat.WriteString(head, header.GameVersion);
            RecordingFormat.WriteString(head, header.ContentHash);
            RecordingFormat.WriteInt(head, header.Seed);
            RecordingFormat.WriteInt(head, header.WindowWidth);
            RecordingFormat.WriteInt(head, header.WindowHeight);
            head.WriteByte(header.Headless ? (byte)1 : (byte)0);
            RecordingFormat.WriteString(head, header.StartedUtc);
            RecordingFormat.WriteVarint(head, (ulong)header.InputFrameSize);
            RecordingFormat.WriteEntries(head, header.StartingSave);
            head.WriteByte(header.ReviewAnswer is null ? (byte)0 : (byte)1);
            if (header.ReviewAnswer is { } answer)
            {
                RecordingFormat.WriteString(head, answer);
            }

            file.Write(head.GetBuffer().AsSpan(0, (int)head.Length));
            Length = head.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file?.Dispose();
            throw new IOException($"The recording {Path} cannot be written: {e.Message.ReplaceLineEndings(" ").Trim()}", e);
        }

        m_file = file;
    }

    public string Path { get; }

    /// <summary>Frames written so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Bytes written so far.</summary>
    public long Length { get; private set; }

    /// <summary>One frame: its time step and the input it ran with; only what changed since the last frame is written.</summary>
    public void WriteFrame(float step, in InputFrame input)
    {
        var now = MemoryMarshal.AsBytes(MemoryMarshal.CreateReadOnlySpan(in input, 1));
        var buffer = m_buffer.AsSpan();
        var n = 0;
        buffer[n++] = RecordingFormat.FrameTag;
        var newStep = BitConverter.SingleToInt32Bits(step) != BitConverter.SingleToInt32Bits(m_lastStep);
        buffer[n++] = newStep ? RecordingFormat.NewTimeStep : (byte)0;
        if (newStep)
        {
            BinaryPrimitives.WriteSingleLittleEndian(buffer[n..], step);
            n += 4;
            m_lastStep = step;
        }

        // The changed bytes as runs (gap since the last run, length, bytes); the run count goes first, so
        // the runs are put together past the widest count and moved back once it is known.
        var countAt = n;
        var runsAt = n + 5;
        var at = runsAt;
        var runs = 0;
        var end = 0;
        for (var i = 0; i < now.Length;)
        {
            if (now[i] == m_last[i])
            {
                i++;
                continue;
            }

            var start = i;
            // A gap of one or two equal bytes costs less inside the run than a new run header.
            while (i < now.Length && (now[i] != m_last[i] || Differs(now, i + 1) || Differs(now, i + 2)))
            {
                i++;
            }

            at += RecordingFormat.WriteVarint(buffer[at..], (ulong)(start - end));
            at += RecordingFormat.WriteVarint(buffer[at..], (ulong)(i - start));
            now[start..i].CopyTo(buffer[at..]);
            at += i - start;
            end = i;
            runs++;
        }

        now.CopyTo(m_last);
        var countLength = RecordingFormat.WriteVarint(buffer[countAt..], (ulong)runs);
        buffer[runsAt..at].CopyTo(buffer[(countAt + countLength)..]);
        n = countAt + countLength + (at - runsAt);
        m_file.Write(buffer[..n]);
        Length += n;
        Frames++;
    }

    /// <summary>Something the host told the game after the frame last written.</summary>
    public void WriteEvent(HostEvent kind, bool value)
    {
        Span<byte> record = [RecordingFormat.EventTag, (byte)kind, value ? (byte)1 : (byte)0];
        m_file.Write(record);
        Length += record.Length;
    }

    /// <summary>Closes the recording with how the session ended and the save it left.</summary>
    public void WriteEnd(RecordingEnd end)
    {
        ArgumentNullException.ThrowIfNull(end);
        using var record = new MemoryStream();
        record.WriteByte(RecordingFormat.EndTag);
        RecordingFormat.WriteString(record, end.Reason);
        RecordingFormat.WriteVarint(record, (ulong)end.Frames);
        RecordingFormat.WriteEntries(record, end.FinalSave);
        RecordingFormat.WriteString(record, end.Digest);
        m_file.Write(record.GetBuffer().AsSpan(0, (int)record.Length));
        Length += record.Length;
        m_ended = true;
    }

    public void Dispose()
    {
        if (m_disposed)
        {
            return;
        }

        m_disposed = true;
        try
        {
            m_file.Flush(flushToDisk: m_ended);
        }
        finally
        {
            m_file.Dispose();
        }
    }

    // Whether byte i (when there is one) differs from the last frame's: a run goes on over a short equal gap.
    private bool Differs(ReadOnlySpan<byte> now, int i) => i < now.Length && now[i] != m_last[i];
}
