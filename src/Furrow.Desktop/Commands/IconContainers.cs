using System.Buffers.Binary;

namespace Furrow.Desktop.Commands;

/// <summary>
/// The icon file formats the other systems want, each a thin wrapper around PNG images: a Windows
/// .ico (PNG entries, as Windows Vista and later read them) and a macOS .icns.
/// </summary>
public static class IconContainers
{
    /// <summary>An .ico holding one PNG per size; sizes above 256 are left out (the format's limit).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        ArgumentNullException.ThrowIfNull(images);
        var entries = images.Where(i => i.Size is >= 1 and <= 256).ToList();
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write((ushort)0); // reserved
        writer.Write((ushort)1); // 1 = icon
        writer.Write((ushort)entries.Count);
        var offset = 6 + (16 * entries.Count);
        foreach (var (size, png) in entries)
        {
            writer.Write((byte)(size == 256 ? 0 : size)); // 0 stands for 256
            writer.Write((byte)(size == 256 ? 0 : size));
            writer.Write((byte)0); // no palette
            writer.Write((byte)0);
            writer.Write((ushort)1); // colour planes
            writer.Write((ushort)32); // bits per pixel
            writer.Write(png.Length);
            writer.Write(offset);
            offset += png.Length;
        }

        foreach (var (_, png) in entries)
        {
            writer.Write(png);
        }

        writer.Flush();
        return stream.ToArray();
    }

    /// <summary>An .icns holding the PNGs of the sizes macOS names (128, 256, 512, 1024); others are left out.</summary>
    public static byte[] Icns(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        ArgumentNullException.ThrowIfNull(images);
        var blocks = new List<(string Type, byte[] Data)>();
        foreach (var (size, png) in images)
        {
            var type = size switch { 128 => "ic07", 256 => "ic08", 512 => "ic09", 1024 => "ic10", _ => null };
            if (type is not null)
            {
                blocks.Add((type, png));
            }
        }

        var total = 8 + blocks.Sum(b => 8 + b.Data.Length);
        var result = new byte[total];
        var span = result.AsSpan();
        "icns"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32BigEndian(span[4..], total);
        var at = 8;
        foreach (var (type, data) in blocks)
        {
            for (var i = 0; i < 4; i++)
            {
                span[at + i] = (byte)type[i];
            }

            BinaryPrimitives.WriteInt32BigEndian(span[(at + 4)..], 8 + data.Length);
            data.CopyTo(span[(at + 8)..]);
            at += 8 + data.Length;
        }

        return result;
    }
}
