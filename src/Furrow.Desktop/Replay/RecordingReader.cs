/*
 * Rebuilds a recorded session from the bytes of its file, undoing what RecordingWriter writes.
 * Read loads the file and hands it to Parse, which walks a private Cursor once from front to back:
 * magic and format number, then the header, then the tagged records. Frames hold only what
 * changed, so each is built on the input and time step of the one before, and records must be
 * taken in file order. The Cursor signals running out with an EndOfStreamException, which refuses
 * the file inside the header but merely ends the reading among the records.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Furrow.Engine.Input;
using Furrow.Engine.Storage;

namespace Furrow.Desktop.Replay;

/// <summary>
/// Reads a recording (see <see cref="RecordingFormat"/>) whole: the header, every frame with its time
/// step, input and the host events after it, and the end when there is one. A file cut short (a crash)
/// gives the frames up to its last whole record and no end. A file that is not a recording, or is damaged
/// before its frames begin, is refused with a <see cref="RecordingFormatException"/> naming it.
/// </summary>
public sealed class RecordingReader
{
    private RecordingReader(RecordingHeader header, List<RecordedFrame> frames, RecordingEnd? end, long size, bool inputReadable)
    {
        Header = header;
        Frames = frames;
        End = end;
        Size = size;
        InputReadable = inputReadable;
    }

    public RecordingHeader Header { get; }

    /// <summary>
    /// In file order. Empty when InputReadable is false, as well as when no whole frame was
    /// written.
    /// </summary>
    public IReadOnlyList<RecordedFrame> Frames { get; }

    /// <summary>How the session ended; none when the file was cut short.</summary>
    public RecordingEnd? End { get; }

    /// <summary>The file's size in bytes.</summary>
    public long Size { get; }

    /// <summary>Whether this build's input frame has the layout of the recording's (else the frames are not read).</summary>
    public bool InputReadable { get; }

    /// <summary>The real time the frames cover, in seconds.</summary>
    public double Seconds => Frames.Sum(f => (double)f.Step);

    public static RecordingReader Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The system's message may span lines; it is flattened because the refusal has to stay
            // one line.
            throw new RecordingFormatException($"The recording {path} cannot be read: {e.Message.ReplaceLineEndings(" ").Trim()}", e);
        }

        return Parse(bytes, path);
    }

    /// <summary>Reads a recording from its bytes; <paramref name="name"/> names it in a refusal.</summary>
    public static RecordingReader Parse(ReadOnlySpan<byte> bytes, string name)
    {
        // Copied to an array because the Cursor is a class, and a class cannot hold a span in a
        // field.
        var cursor = new Cursor(bytes.ToArray());
        RecordingHeader header;
        try
        {
            // The length is tested first, since slicing a shorter file would throw. The 2 is the
            // format number, so the read of it below cannot run out.
            if (bytes.Length < RecordingFormat.Magic.Length + 2 || !bytes[..RecordingFormat.Magic.Length].SequenceEqual(RecordingFormat.Magic))
            {
                throw new RecordingFormatException($"{name} is not a Furrow recording");
            }

            cursor.Skip(RecordingFormat.Magic.Length);
            var version = cursor.UInt16();
            if (version != RecordingFormat.Version)
            {
                throw new RecordingFormatException($"{name} is a recording of format {version}; this build reads format {RecordingFormat.Version}");
            }

            // The fields carry no tags, so these reads must keep the order and widths the writer's
            // constructor uses; one read out of place shifts every value after it.
            var gameVersion = cursor.String();
            var contentHash = cursor.String();
            var seed = cursor.Int();
            var width = cursor.Int();
            var height = cursor.Int();
            var headless = cursor.Byte() != 0;
            var started = cursor.String();
            var frameSize = (int)cursor.Varint();
            var save = cursor.Entries();
            // A presence byte comes before the text, which keeps no answer (null) apart from an
            // empty one.
            var review = cursor.Byte() != 0 ? cursor.String() : null;
            header = new RecordingHeader
            {
                GameVersion = gameVersion,
                ContentHash = contentHash,
                Seed = seed,
                WindowWidth = width,
                WindowHeight = height,
                Headless = headless,
                StartedUtc = started,
                InputFrameSize = frameSize,
                StartingSave = save,
                ReviewAnswer = review,
            };
        }
        catch (EndOfStreamException e)
        {
            throw new RecordingFormatException($"{name} ends inside its header: it is not a whole recording", e);
        }

        var frames = new List<RecordedFrame>();
        if (header.InputFrameSize != RecordingFormat.InputFrameSize)
        {
            // Another build's input: its frames cannot be laid out here (the replay refuses it by version).
            return new RecordingReader(header, frames, null, bytes.Length, inputReadable: false);
        }

        RecordingEnd? end = null;
        // All zeros, as the writer's own copy of the last input starts: the first frame is stored
        // as its difference from zeros, so both sides must begin alike.
        var input = new byte[header.InputFrameSize];
        var step = 0f;
        // The end record closes the loop, so bytes after it are not looked at.
        while (!cursor.AtEnd && end is null)
        {
            // Where the record starts, kept for the damage messages, since the cursor has moved on
            // by the time they are made.
            var mark = cursor.Position;
            try
            {
                var tag = cursor.Byte();
                switch (tag)
                {
                    case RecordingFormat.FrameTag:
                        var flags = cursor.Byte();
                        // Without the flag the step of the frame before holds. A steady frame is
                        // thus three bytes: tag, flags 0 and run count 0.
                        if ((flags & RecordingFormat.NewTimeStep) != 0)
                        {
                            step = cursor.Single();
                        }

                        var runs = cursor.Varint();
                        var at = 0UL;
                        var next = (byte[])input.Clone();
                        for (var r = 0UL; r < runs; r++)
                        {
                            // The gap counts from the end of the run before, not from the start of
                            // the input. With 8 bytes of which 2, 3 and 7 changed, the runs are
                            // (gap 2, length 2), leaving at = 4, then (gap 3, length 1), which
                            // writes byte 7 and leaves at = 8.
                            at += cursor.Varint();
                            var length = cursor.Varint();
                            if (at + length > (ulong)next.Length)
                            {
                                throw new RecordingFormatException($"{name} is damaged at byte {mark}: a frame changes input past its end");
                            }

                            cursor.Bytes((int)length).CopyTo(next.AsSpan((int)at));
                            at += length;
                        }

                        input = next;
                        // Reads the bytes as the struct lies in memory, the way the writer took
                        // them; this holds only because the frame sizes were found equal above.
                        // The value is a copy, so later frames do not alter it.
                        frames.Add(new RecordedFrame(step, MemoryMarshal.Read<InputFrame>(input)));
                        break;
                    case RecordingFormat.EventTag:
                        var kind = (HostEvent)cursor.Byte();
                        var value = cursor.Byte() != 0;
                        // An event belongs to the last frame read; one that comes before any frame
                        // is dropped. An unknown kind is passed over, its value byte already read.
                        // A second event of the same kind after one frame replaces the first.
                        if (frames.Count > 0 && kind is HostEvent.Pause or HostEvent.Fullscreen)
                        {
                            frames[^1] = frames[^1].With(kind, value);
                        }

                        break;
                    case RecordingFormat.EndTag:
                        var reason = cursor.String();
                        var count = (long)cursor.Varint();
                        var final = cursor.Entries();
                        var digest = cursor.String();
                        // Set only once all four parts are read, so an end record cut short leaves
                        // no end.
                        end = new RecordingEnd(reason, count, final, digest);
                        break;
                    default:
                        // Not caught below: an unknown tag refuses the whole file, including the
                        // frames already read.
                        throw new RecordingFormatException($"{name} is damaged at byte {mark}: an unknown record ({tag})");
                }
            }
            catch (EndOfStreamException)
            {
                // Cut short inside this record (the game was killed while writing it): the frames before it stand.
                break;
            }
        }

        return new RecordingReader(header, frames, end, bytes.Length, inputReadable: true);
    }

    /// <summary>Reads the numbers and strings of the format from a byte array; running out throws <see cref="EndOfStreamException"/>.</summary>
    private sealed class Cursor(byte[] bytes)
    {
        public int Position { get; private set; }

        public bool AtEnd => Position >= bytes.Length;

        public void Skip(int count) => Take(count);

        public byte Byte() => Take(1)[0];

        public ushort UInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

        public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

        public float Single() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

        public ReadOnlySpan<byte> Bytes(int count) => Take(count);

        /// <summary>
        /// Seven bits a byte, lowest first, with the top bit set while more follow: AC 02 gives 44
        /// + (2 &lt;&lt; 7) = 300. The loop allows ten bytes, enough for 64 bits.
        /// </summary>
        public ulong Varint()
        {
            ulong value = 0;
            for (var shift = 0; shift < 64; shift += 7)
            {
                var b = Byte();
                value |= (ulong)(b & 0x7F) << shift;
                if ((b & 0x80) == 0)
                {
                    return value;
                }
            }

            throw new EndOfStreamException("a number runs past 64 bits");
        }

        public string String()
        {
            var length = Varint();
            // Tested before the cast to int, which would drop the high bits and yield a wrong
            // length.
            if (length > int.MaxValue)
            {
                throw new EndOfStreamException("a text longer than the file");
            }

            return Encoding.UTF8.GetString(Take((int)length));
        }

        public List<PreferenceEntry> Entries()
        {
            var count = Varint();
            // Not sized from the count, which comes from the file: a count too high runs out of
            // bytes instead of reserving memory for it.
            var entries = new List<PreferenceEntry>();
            for (var i = 0UL; i < count; i++)
            {
                var key = String();
                var kind = (PreferenceKind)Byte();
                // The kind byte decides how the value is read and its boxed type, matching the
                // int, float and string cases of WriteEntries. A float travels as its raw bits, so
                // it comes back exactly.
                object value = kind switch
                {
                    PreferenceKind.Whole => Int(),
                    PreferenceKind.Real => BitConverter.Int32BitsToSingle(Int()),
                    PreferenceKind.Text => String(),
                    _ => throw new EndOfStreamException($"the saved key '{key}' has an unknown kind {(int)kind}"),
                };
                entries.Add(new PreferenceEntry(key, kind, value));
            }

            return entries;
        }

        /// <summary>
        /// Every read goes through here, the one place that moves Position. The span is a view of
        /// the array, not a copy.
        /// </summary>
        private ReadOnlySpan<byte> Take(int count)
        {
            if (count < 0 || Position + count > bytes.Length)
            {
                Position = bytes.Length;
                throw new EndOfStreamException();
            }

            var span = bytes.AsSpan(Position, count);
            Position += count;
            return span;
        }
    }
}
