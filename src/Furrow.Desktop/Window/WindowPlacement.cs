using Furrow.Engine.Storage;

namespace Furrow.Desktop.Window;

/// <summary>
/// Where the window opens: the size given on the command line; else the size and position it had when
/// the last run ended (kept in the save under "window_width", "window_height", "window_x" and
/// "window_y"); else landscape, as desktop games open: 1280×720, or the largest 16:9 that fits in 80 %
/// of the display when that is larger (and when 1280×720 does not fit the display at all).
/// A size from the command line is for that run only and is not remembered.
/// </summary>
public readonly record struct WindowPlacement(int Width, int Height, int? X, int? Y)
{
    public const string WidthKey = "window_width";
    public const string HeightKey = "window_height";
    public const string XKey = "window_x";
    public const string YKey = "window_y";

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

    /// <summary>The placement kept in <paramref name="store"/>, or none when there is none or its size is unusable.</summary>
    public static WindowPlacement? Read(IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!store.HasKey(WidthKey) || !store.HasKey(HeightKey))
        {
            return null;
        }

        var width = store.GetInt(WidthKey);
        var height = store.GetInt(HeightKey);
        if (width < MinSide || height < MinSide || width > 16384 || height > 16384)
        {
            return null;
        }

        int? x = store.HasKey(XKey) ? store.GetInt(XKey) : null;
        int? y = store.HasKey(YKey) ? store.GetInt(YKey) : null;
        return new WindowPlacement(width, height, x, y);
    }

    /// <summary>Keeps this placement in <paramref name="store"/> (written with the next flush).</summary>
    public void Write(IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetInt(WidthKey, Width);
        store.SetInt(HeightKey, Height);
        if (X is { } x && Y is { } y)
        {
            store.SetInt(XKey, x);
            store.SetInt(YKey, y);
        }
    }

    /// <summary>Whether a window at this placement's position would show at least a corner of 100 pixels on a display of the size given (saved positions from another display are dropped).</summary>
    public bool PositionOnDisplay(int displayWidth, int displayHeight) =>
        X is { } x && Y is { } y && x > -Width + 100 && y >= 0 && x < displayWidth - 100 && y < displayHeight - 100;
}
