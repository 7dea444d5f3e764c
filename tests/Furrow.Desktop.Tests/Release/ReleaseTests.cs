/*
 * Checks a release's version and icon files by running the real program and reading back what it
 * prints or writes. The version must agree between the project file, GameVersion and the --version
 * output. The icon containers are parsed by hand from their bytes, and PngSize reads the true
 * dimensions of the pictures inside them. RepoRoot finds the project file by climbing from the
 * folder the tests run in.
 */
using System.Buffers.Binary;
using System.Xml.Linq;
using Furrow.Desktop.Commands;
using Raylib_cs;

namespace Furrow.Desktop.Tests.Release;

/// <summary>What a release is made of: the version the program reports and the icon files it writes.</summary>
public class ReleaseTests
{
    [Fact]
    public void The_version_comes_from_the_project_file_and_furrow_version_prints_it()
    {
        var project = XDocument.Load(Path.Combine(RepoRoot(), "src", "Furrow.Desktop", "Furrow.Desktop.csproj"));
        // Single fails on a missing or repeated Version element; Version attributes, as on package
        // references, are not counted.
        var declared = project.Descendants("Version").Single().Value;
        Assert.Matches(@"^\d+\.\d+\.\d+", declared);
        // No build suffix (a commit id after '+'): the version is exactly the one declared.
        Assert.Equal(declared, GameVersion.Current);

        var (code, output, err) = FurrowProcess.Run(null, "--version");
        Assert.True(code == 0, err);
        Assert.Equal(declared, output.Trim());
    }

    [Fact]
    public void The_icon_command_writes_the_PNGs_at_256_and_512_and_the_ico_and_icns_around_them()
    {
        var folder = FurrowProcess.TempFolder();
        try
        {
            var (code, _, err) = FurrowProcess.Run(null, "icon", folder);
            Assert.True(code == 0, err);

            foreach (var size in new[] { 256, 512 })
            {
                var file = Path.Combine(folder, $"furrow-{size}.png");
                var bytes = File.ReadAllBytes(file);
                // Read from the file's own header, so the name furrow-256.png must match a picture
                // of 256 × 256.
                Assert.Equal((size, size), PngSize(bytes));
                var image = Raylib.LoadImage(file);
                try
                {
                    // A rounded square: the very corner is clear, the middle is painted and opaque.
                    Assert.Equal(0, Raylib.GetImageColor(image, 0, 0).A);
                    Assert.Equal(255, Raylib.GetImageColor(image, size / 2, size / 2).A);
                    // A point close to the bottom edge, at y = 240 of 256 or 480 of 512, so the
                    // painted shape must reach almost that far down.
                    Assert.Equal(255, Raylib.GetImageColor(image, size / 2, size - (size / 16)).A);
                }
                finally
                {
                    // The pixels are native memory which the garbage collector does not free,
                    // hence the finally even when an assertion fails.
                    Raylib.UnloadImage(image);
                }
            }

            // .ico: a directory of PNG entries, 256 written as 0.
            var ico = File.ReadAllBytes(Path.Combine(folder, "furrow.ico"));
            // Type 1 in an .ico header means icon; 2 would be a cursor.
            Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
            var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
            var sizes = new List<int>();
            for (var i = 0; i < count; i++)
            {
                // The header takes 6 bytes and each entry 16, so entry 0 starts at 6, entry 1 at
                // 22.
                var entry = ico.AsSpan(6 + (16 * i));
                var width = entry[0] == 0 ? 256 : entry[0];
                var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
                var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
                // Offsets count from the start of the file. The embedded PNG must be square and as
                // wide as its entry says.
                Assert.Equal((width, width), PngSize(ico.AsSpan(offset, length).ToArray()));
                sizes.Add(width);
            }

            // Compares the order too: entries must run from smallest to largest.
            Assert.Equal([16, 32, 48, 64, 128, 256], sizes);

            // .icns: its length, then typed blocks; 256 and 512 are PNGs of their size.
            var icns = File.ReadAllBytes(Path.Combine(folder, "furrow.icns"));
            Assert.Equal("icns"u8.ToArray(), icns[..4]);
            Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
            var blocks = new Dictionary<string, (int, int)>();
            for (var at = 8; at < icns.Length;)
            {
                var type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
                // A block's length includes its own 8 bytes of type and length: at 8 with length
                // 108, the picture is bytes 16 to 115 and the next block starts at 116. A length
                // under 8 makes the slice throw, so the loop cannot stall.
                var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
                blocks[type] = PngSize(icns[(at + 8)..(at + length)]);
                at += length;
            }

            Assert.Equal((128, 128), blocks["ic07"]);
            Assert.Equal((256, 256), blocks["ic08"]);
            Assert.Equal((512, 512), blocks["ic09"]);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void The_icon_command_names_a_folder_it_cannot_write()
    {
        var folder = FurrowProcess.TempFolder();
        try
        {
            var blocked = Path.Combine(folder, "file");
            // An ordinary file stands where the folder should be, which fails even for a user whom
            // permissions would not stop.
            File.WriteAllText(blocked, "not a folder");
            var (code, _, err) = FurrowProcess.Run(null, "icon", blocked);
            Assert.Equal(IconCommand.Unusable, code);
            Assert.StartsWith("furrow: the icon cannot be written to " + blocked, err, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>Width and height from a PNG's header; fails on anything that is not a PNG.</summary>
    private static (int Width, int Height) PngSize(byte[] png)
    {
        // More than 24 bytes are required because the height ends at byte 23.
        Assert.True(png.Length > 24 && png.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }), "not a PNG");
        // After the 8-byte signature come the IHDR chunk's length and type, 4 bytes each, so the
        // width lies at 16 and the height at 20, both big-endian.
        return (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }

    private static string RepoRoot()
    {
        // GetDirectoryName returns null above the root, which ends the climb and leads to the
        // exception.
        for (var dir = AppContext.BaseDirectory; dir is not null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, "Furrow.slnx")))
            {
                return dir;
            }
        }

        throw new InvalidOperationException("the repository (Furrow.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
