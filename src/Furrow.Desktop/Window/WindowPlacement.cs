using System.Globalization;
using Furrow.Engine.Diagnostics;

namespace Furrow.Desktop.Window;

/// <summary>
/// Where the window opens: the size given on the command line; else the size and position it had when
/// the last run ended (kept in "window.txt" in the data folder, apart from the save, so that resetting
/// the progress keeps the window); else landscape, as desktop games open: 1280×720, or the largest 16:9 that fits in 80 %
/// of the display when that is larger (and when 1280×720 does not fit the display at all).
/// A size from the command line is for that run only and is not remembered.
/// </summary>
public readonly record struct WindowPlacement(int Width, int Height, int? X, int? Y)
{
    /// <summary>The file in the data folder that keeps the placement.</summary>
    public const string FileName = "window.txt";

    /// <summary>The largest side kept from the file.</summary>
    public const int MaxSide = 16384;

    /// <summary>The smallest size kept from a save; a smaller one (a damaged value) is not used.</summary>
    public const int MinSide = 160;

    private const float DisplayShare = 0.8f;

    /// <summary>The landscape size a window opens at on a display of <paramref name="displayWidth"/>×<paramref name="displayHeight"/> (0 when unknown).</summary>
    public static (int Width, int Height) DefaultSize(int displayWidth, int displayHeight)
    {
        if (displayWidth <= 0 || displayHeight <= 0)
        {
            return (1280, 720);
        }

        // The largest 16:9 inside the display's share.
        var width = (int)(displayWidth * DisplayShare);
        var height = (int)(displayHeight * DisplayShare);
        if (width * 9 > height * 16)
        {
            width = height * 16 / 9;
        }
        else
        {
            height = width * 9 / 16;
        }

        var fits = displayWidth >= 1280 && displayHeight >= 720;
        return width >= 1280 || !fits ? (Math.Max(MinSide, width), Math.Max(MinSide, height)) : (1280, 720);
    }

    /// <summary>The file in the data folder <paramref name="dataFolder"/> that keeps the placement.</summary>
    public static string FileIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>
    /// The placement kept in <paramref name="path"/> ("width height x y", whole numbers), or none when the
    /// file is missing, cannot be read or holds anything else, or its size is unusable.
    /// </summary>
    public static WindowPlacement? Read(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var numbers = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out numbers[i]))
            {
                return null;
            }
        }

        if (numbers is not [var width, var height, ..] || numbers.Length is not (2 or 4)
            || width < MinSide || height < MinSide || width > MaxSide || height > MaxSide)
        {
            return null;
        }

        return numbers.Length == 4 ? new WindowPlacement(width, height, numbers[2], numbers[3]) : new WindowPlacement(width, height, null, null);
    }

    /// <summary>Keeps this placement in <paramref name="path"/>; a file that cannot be written is one warning in <paramref name="log"/>, and the next run opens as a first one.</summary>
    public void Write(string path, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var text = X is { } x && Y is { } y
            ? string.Create(CultureInfo.InvariantCulture, $"{Width} {Height} {x} {y}\n")
            : string.Create(CultureInfo.InvariantCulture, $"{Width} {Height}\n");
        try
        {
            File.WriteAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("The window's size and place could not be kept in " + path + ": " + e.Message);
        }
    }

    /// <summary>Whether a window at this placement's position would show at least a corner of 100 pixels on a display of the size given (saved positions from another display are dropped).</summary>
    public bool PositionOnDisplay(int displayWidth, int displayHeight) =>
        X is { } x && Y is { } y && x > -Width + 100 && y >= 0 && x < displayWidth - 100 && y < displayHeight - 100;
}
