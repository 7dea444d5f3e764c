/*
 * Draws an icon pixel by pixel on the CPU from a list of simple shapes, so a texture can be made
 * from it later. Paint is the entry point: it scales each shape from the 128-unit canvas to the
 * image and hands it to a small helper per shape kind, or draws a question-mark badge when there
 * is no list. The image belongs to the caller, who creates it beforehand and unloads it
 * afterwards; nothing is kept between calls.
 */
using System.Numerics;
using IconShape = Furrow.Engine.UI.IconShape;
using IconShapeKind = Furrow.Engine.UI.IconShapeKind;
using Raylib_cs;

namespace Furrow.Desktop.Window;

/// <summary>Paints an icon's shape list into a CPU image with Raylib's image functions (no window needed).</summary>
public static unsafe class IconPainter
{
    /// <summary>
    /// Paints <paramref name="shapes"/> (on their 128 × 128 canvas) scaled to an image <paramref name="size"/>
    /// pixels square; none paints a neutral badge, never a missing-texture colour.
    /// </summary>
    public static void Paint(Image* img, IReadOnlyList<IconShape>? shapes, int size)
    {
        // Only null gets the badge: an empty list runs the loop below zero times and leaves the
        // image as it came.
        if (shapes is null)
        {
            // An id the game described nowhere: a neutral badge.
            var scale = size / IconShape.CanvasSize;
            Circle(img, (int)(64 * scale), (int)(64 * scale), (int)(58 * scale), C(0x3B, 0x2A, 0x1A));
            // Painted over the dark disc, so 58 − 50 = 8 canvas units of it stay visible as a rim.
            Circle(img, (int)(64 * scale), (int)(64 * scale), (int)(50 * scale), C(0xFF, 0xF6, 0xE0));
            var text = stackalloc sbyte[2];
            text[0] = (sbyte)'?';
            // Raylib reads a C string, so the text must end in a zero byte.
            text[1] = 0;
            Raylib.ImageDrawText(img, text, (int)(48 * scale), (int)(34 * scale), (int)(60 * scale), C(0x3B, 0x2A, 0x1A));
            return;
        }

        var k = size / IconShape.CanvasSize;
        // List order is paint order: a later shape covers an earlier one.
        foreach (var s in shapes)
        {
            var color = ToRaylib(s.Color);
            var p = s.Points;
            // A shape with fewer points than its kind needs matches no case and is skipped, so the
            // indexing below stays in range.
            switch (s.Shape)
            {
                case IconShapeKind.Circle when p.Length >= 1:
                    Circle(img, (int)MathF.Round(p[0].X * k), (int)MathF.Round(p[0].Y * k), (int)MathF.Round(s.Radius * k), color);
                    break;
                case IconShapeKind.Oval when p.Length >= 1:
                    // Radii of at least 1 keep Oval from dividing by zero.
                    Oval(img, (int)MathF.Round(p[0].X * k), (int)MathF.Round(p[0].Y * k), Math.Max(1, (int)MathF.Round(s.Size.X * k)), Math.Max(1, (int)MathF.Round(s.Size.Y * k)), color);
                    break;
                case IconShapeKind.Rect when p.Length >= 1:
                    Raylib.ImageDrawRectangleRec(img, new Rectangle(p[0].X * k, p[0].Y * k, s.Size.X * k, s.Size.Y * k), color);
                    break;
                case IconShapeKind.Triangle when p.Length >= 3:
                    Tri(img, p[0] * k, p[1] * k, p[2] * k, color);
                    break;
                case IconShapeKind.Quad when p.Length >= 4:
                    Quad(img, p[0] * k, p[1] * k, p[2] * k, p[3] * k, color);
                    break;
                case IconShapeKind.Line when p.Length >= 2:
                    Raylib.ImageDrawLineEx(img, p[0] * k, p[1] * k, Math.Max(1, (int)MathF.Round(s.Width * k)), color);
                    break;
            }
        }
    }

    /// <summary>
    /// Clamped before the cast, since a byte would wrap: 1.2 gives 306, which would become 50
    /// instead of 255.
    /// </summary>
    private static Color ToRaylib(Engine.Mathematics.Color c) =>
        new((byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
            (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    private static Color C(int r, int g, int b) => new((byte)r, (byte)g, (byte)b, (byte)255);

    private static void Circle(Image* img, int x, int y, int r, Color c) => Raylib.ImageDrawCircle(img, x, y, r, c);

    private static void Oval(Image* img, int x, int y, int rx, int ry, Color c)
    {
        for (var dy = -ry; dy <= ry; dy++)
        {
            // Half the row's width from the ellipse equation: with rx 10, ry 4 and dy 2, 10 ×
            // √0.75 = 8.66, cut to 8.
            var half = (int)(rx * MathF.Sqrt(1f - ((dy * dy) / (float)(ry * ry))));
            Raylib.ImageDrawLine(img, x - half, y + dy, x + half, y + dy, c);
        }
    }

    private static void Tri(Image* img, Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // Image triangles are filled whatever the winding only if counter-clockwise: order them.
        var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        // For (0,0), (10,0), (0,10) the cross is 100, which is clockwise with Y down, so the last
        // two corners trade places.
        if (cross > 0)
        {
            (b, c) = (c, b);
        }

        Raylib.ImageDrawTriangle(img, a, b, c, color);
    }

    private static void Quad(Image* img, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        // Split along the a–c diagonal: corners must run around the outline, and that diagonal
        // must lie inside the shape.
        Tri(img, a, b, c, color);
        Tri(img, a, c, d, color);
    }
}
