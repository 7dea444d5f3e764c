using System.Numerics;
using IconShape = Furrow.Engine.UI.IconShape;
using IconShapeKind = Furrow.Engine.UI.IconShapeKind;
using Raylib_cs;
using EngineColor = Furrow.Engine.Mathematics.Color;

namespace Furrow.Desktop.Window;

/// <summary>
/// The game's own icon (the window's, the desktop entry's, the executables'): a sprout in tilled soil
/// under a summer sky, on a rounded square. Painted from shapes like the game's other icons, so there
/// is no image file to keep in step with it.
/// </summary>
public static unsafe class AppIcon
{
    // On the 128 × 128 icon canvas. The square is inset 4 and rounded by 20 at each corner.
    private static readonly IconShape[] s_shapes =
    [
        .. RoundedSquare("#8A5530", top: 4, bottom: 124),
        .. RoundedTop("#7CC6F2", top: 4, bottom: 66),
        Circle("#FFD54A", 94, 32, 14),
        Circle("#FFE98A", 94, 32, 9),
        Rect("#58B847", 4, 62, 120, 12),
        Line("#5E3519", 10, 88, 118, 88, 6),
        Line("#5E3519", 8, 102, 120, 102, 6),
        Line("#5E3519", 12, 116, 116, 116, 6),
        Line("#2E8B3A", 64, 96, 64, 50, 7),
        Triangle("#3FB24F", (64, 64), (30, 44), (42, 70)),
        Triangle("#3FB24F", (64, 56), (98, 34), (88, 62)),
        Triangle("#67D174", (64, 64), (34, 46), (44, 62)),
        Triangle("#67D174", (64, 56), (94, 37), (86, 54)),
    ];

    /// <summary>The icon's sky, which the window shows around it while the game loads (the loading screen's blue, near enough).</summary>
    public static readonly Color Sky = new(0x7C, 0xC6, 0xF2, 0xFF);

    /// <summary>The shapes, in painting order, on the 128 × 128 canvas.</summary>
    public static IReadOnlyList<IconShape> Shapes => s_shapes;

    /// <summary>
    /// The icon as an RGBA image <paramref name="size"/> pixels square (the caller unloads it). Painted at
    /// twice the size and scaled down, so that the edges are smooth.
    /// </summary>
    public static Image Render(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        var image = Raylib.GenImageColor(size * 2, size * 2, new Color(0, 0, 0, 0));
        IconPainter.Paint(&image, s_shapes, size * 2);
        Raylib.ImageResize(&image, size, size);
        return image;
    }

    /// <summary>Gives the open window the icon.</summary>
    public static void ApplyToWindow()
    {
        var image = Render(128);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>The icon as PNG file bytes, <paramref name="size"/> pixels square.</summary>
    public static byte[] Png(int size)
    {
        var image = Render(size);
        try
        {
            var extension = stackalloc sbyte[5];
            extension[0] = (sbyte)'.';
            extension[1] = (sbyte)'p';
            extension[2] = (sbyte)'n';
            extension[3] = (sbyte)'g';
            extension[4] = 0;
            var length = 0;
            var data = Raylib.ExportImageToMemory(image, extension, &length);
            if (data is null || length <= 0)
            {
                throw new IOException($"The icon could not be encoded as a PNG at {size} pixels.");
            }

            try
            {
                return new ReadOnlySpan<byte>(data, length).ToArray();
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static IEnumerable<IconShape> RoundedSquare(string color, float top, float bottom)
    {
        const float r = 20f;
        yield return Rect(color, 4 + r, top, 120 - (2 * r), bottom - top);
        yield return Rect(color, 4, top + r, 120, bottom - top - (2 * r));
        yield return Circle(color, 4 + r, top + r, r);
        yield return Circle(color, 124 - r, top + r, r);
        yield return Circle(color, 4 + r, bottom - r, r);
        yield return Circle(color, 124 - r, bottom - r, r);
    }

    private static IEnumerable<IconShape> RoundedTop(string color, float top, float bottom)
    {
        const float r = 20f;
        yield return Rect(color, 4 + r, top, 120 - (2 * r), bottom - top);
        yield return Rect(color, 4, top + r, 120, bottom - top - r);
        yield return Circle(color, 4 + r, top + r, r);
        yield return Circle(color, 124 - r, top + r, r);
    }

    private static IconShape Rect(string color, float x, float y, float w, float h) =>
        new() { Shape = IconShapeKind.Rect, Points = [new Vector2(x, y)], Size = new Vector2(w, h), Color = EngineColor.FromHex(color) };

    private static IconShape Circle(string color, float x, float y, float r) =>
        new() { Shape = IconShapeKind.Circle, Points = [new Vector2(x, y)], Radius = r, Color = EngineColor.FromHex(color) };

    private static IconShape Line(string color, float x0, float y0, float x1, float y1, float width) =>
        new() { Shape = IconShapeKind.Line, Points = [new Vector2(x0, y0), new Vector2(x1, y1)], Width = width, Color = EngineColor.FromHex(color) };

    private static IconShape Triangle(string color, (float X, float Y) a, (float X, float Y) b, (float X, float Y) c) =>
        new() { Shape = IconShapeKind.Triangle, Points = [new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), new Vector2(c.X, c.Y)], Color = EngineColor.FromHex(color) };
}
