using System.CommandLine;
using Furrow.Desktop.Window;

namespace Furrow.Desktop.Commands;

/// <summary>
/// "furrow icon DIR": writes the game's icon into DIR as the release archives ship it: furrow-256.png
/// and furrow-512.png (the Linux desktop entry's), furrow.ico (the Windows executable's) and
/// furrow.icns (the macOS bundle's).
/// </summary>
public static class IconCommand
{
    public const int Ok = 0;

    /// <summary>The folder cannot be written.</summary>
    public const int Unusable = 2;

    /// <summary>The PNG sizes written as files of their own.</summary>
    public static readonly int[] PngSizes = [256, 512];

    // Every size the containers take: the small ones for lists and task bars, 512 for the macOS bundle.
    private static readonly int[] s_allSizes = [16, 32, 48, 64, 128, 256, 512];

    public static Command Create(CommandConsole console)
    {
        var folder = new Argument<string>("DIR") { Description = "Folder to write the icon files into (made if missing)" };
        var command = new Command("icon", "Write the game's icon (PNG at 256 and 512 pixels, .ico, .icns) into a folder") { folder };
        command.SetAction(parse => Write(parse.GetValue(folder)!, console));
        return command;
    }

    public static int Write(string folder, CommandConsole console)
    {
        ArgumentNullException.ThrowIfNull(console);
        try
        {
            Directory.CreateDirectory(folder);
            var images = s_allSizes.Select(size => (size, AppIcon.Png(size))).ToList();
            foreach (var (size, png) in images.Where(i => PngSizes.Contains(i.size)))
            {
                File.WriteAllBytes(Path.Combine(folder, $"furrow-{size}.png"), png);
            }

            File.WriteAllBytes(Path.Combine(folder, "furrow.ico"), IconContainers.Ico(images));
            File.WriteAllBytes(Path.Combine(folder, "furrow.icns"), IconContainers.Icns(images));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            console.Error.WriteLine($"furrow: the icon cannot be written to {folder}: {e.Message.ReplaceLineEndings(" ").Trim()}");
            return Unusable;
        }

        console.Out.WriteLine("Icon written to " + Path.GetFullPath(folder));
        return Ok;
    }
}
