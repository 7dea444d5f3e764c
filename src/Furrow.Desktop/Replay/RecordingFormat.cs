using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;
using Furrow.Engine.Input;
using Furrow.Engine.Storage;

namespace Furrow.Desktop.Replay;

/// <summary>
/// The layout of a recording file (".furrec"), written front to back as the session plays:
/// <list type="bullet">
/// <item>the magic "FURROW-REC" and a format number (u16);</item>
/// <item>the header: game version, content hash, seed, window size, headless flag, start time (UTC), the
/// size of the engine's input frame, every key of the starting save, and the review service's answer file
/// (none or its text);</item>
/// <item>then records, each a tag byte: a frame (the time step, when it changed, and the bytes of the
/// engine's <see cref="InputFrame"/> that changed since the last frame, as runs of offset gap, length and
/// bytes), a host event (pause or full screen, with its value), or the end (how the session ended, the
/// frames played and every key of the save as the session left it, with its digest).</item>
/// </list>
/// Numbers are little-endian; counts and lengths are unsigned LEB128; strings are a length and UTF-8.
/// A file cut short (a crash) ends after its last whole record; the reader stops there.
/// </summary>
public static class RecordingFormat
{
    /// <summary>The file's first bytes.</summary>
    public static ReadOnlySpan<byte> Magic => "FURROW-REC"u8;

    public const ushort Version = 1;

    /// <summary>The extension used for recordings.</summary>
    public const string Extension = ".furrec";

    internal const byte FrameTag = 1;
    internal const byte EventTag = 2;
    internal const byte EndTag = 3;

    internal const byte NewTimeStep = 1;

    /// <summary>Bytes in the engine's input frame as this build lays it out.</summary>
    public static int InputFrameSize => Unsafe.SizeOf<InputFrame>();

    internal static int WriteVarint(Span<byte> to, ulong value)
    {
        var n = 0;
        while (value >= 0x80)
        {
            to[n++] = (byte)(value | 0x80);
            value >>= 7;
        }

        to[n++] = (byte)value;
        return n;
    }

    internal static void WriteVarint(Stream to, ulong value)
    {
        Span<byte> buffer = stackalloc byte[10];
        to.Write(buffer[..WriteVarint(buffer, value)]);
    }

    internal static void WriteString(Stream to, string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value);
        WriteVarint(to, (ulong)bytes.Length);
        to.Write(bytes);
    }

    internal static void WriteInt(Stream to, int value)
    {
        Span<byte> buffer = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(buffer, value);
        to.Write(buffer);
    }

    internal static void WriteEntries(Stream to, IReadOnlyList<PreferenceEntry> entries)
    {
        WriteVarint(to, (ulong)entries.Count);
        foreach (var entry in entries)
        {
            WriteString(to, entry.Key);
            to.WriteByte((byte)entry.Kind);
            switch (entry.Value)
            {
                case int i:
                    WriteInt(to, i);
                    break;
                case float f:
                    WriteInt(to, BitConverter.SingleToInt32Bits(f));
                    break;
                case string s:
                    WriteString(to, s);
                    break;
                default:
                    throw new ArgumentException($"the saved key '{entry.Key}' holds a {entry.Value?.GetType().Name ?? "null"}, not an int, a float or a string", nameof(entries));
            }
        }
    }
}
