/*
 * Draws a fixed set of button and screen pictures into an image the caller owns, on the CPU,
 * through raylib's image functions. TryPaint picks the picture by its id and either draws it
 * directly or hands over to a helper such as Gear or Star. Coordinates are literal pixels of a
 * 128×128 canvas with Y pointing down, so an image of another size would show them cropped or off
 * centre. Later shapes overwrite earlier ones, so the order of the draw calls is part of each
 * picture.
 */
using System.Numerics;
using Raylib_cs;

namespace Furrow.Desktop.Window;

/// <summary>
/// The pictures of the pop-up screens and their buttons (gear, cross, thumbs, stars, switches' rows),
/// painted in code on a 128×128 image like the resource icons. Matched by exact id.
/// </summary>
internal static unsafe class ScreenIcons
{
    private static readonly Color s_white = new(255, 255, 255, 255);
    private static readonly Color s_clear = new(0, 0, 0, 0);
    private static readonly Color s_ink = new(0x3B, 0x2A, 0x1A, 255);
    private static readonly Color s_gold = new(0xFF, 0xC9, 0x3C, 255);
    private static readonly Color s_goldRim = new(0xC7, 0x80, 0x1A, 255);
    private static readonly Color s_cloud = new(0xF4, 0xF8, 0xFC, 255);
    private static readonly Color s_cloudShade = new(0xC9, 0xD6, 0xE3, 255);
    private static readonly Color s_drop = new(0x3F, 0xA9, 0xE0, 255);

    /// <summary>Paints <paramref name="id"/> into <paramref name="img"/>; false when it is not one of these pictures.</summary>
    public static bool TryPaint(Image* img, string id)
    {
        // The match is case-sensitive, and an unknown id leaves the image untouched, so the caller
        // can still paint something else into it.
        switch (id)
        {
            case "icon_settings":
                Gear(img);
                return true;
            case "icon_close":
                Raylib.ImageDrawLineEx(img, new(30, 30), new(98, 98), 22, s_white);
                Raylib.ImageDrawLineEx(img, new(98, 30), new(30, 98), 22, s_white);
                return true;
            case "icon_thumb_up":
                Thumb(img, up: true);
                return true;
            case "icon_thumb_down":
                Thumb(img, up: false);
                return true;
            case "icon_rain":
                Cloud(img);
                return true;
            case "icon_star":
                // The larger star goes first and shows as a rim around the smaller one: the top
                // tips lie at y = 66 − 62 = 4 and 66 − 50 = 16.
                Star(img, 64, 66, 62, s_goldRim);
                Star(img, 64, 66, 50, s_gold);
                return true;
            case "icon_star_plain":
                Star(img, 64, 66, 62, new Color(0xB0, 0xB0, 0xB0, 255));
                Star(img, 64, 66, 50, s_white);
                return true;
            case "icon_haptics":
                Phone(img);
                Raylib.ImageDrawLineEx(img, new(18, 44), new(18, 84), 8, s_ink);
                Raylib.ImageDrawLineEx(img, new(110, 44), new(110, 84), 8, s_ink);
                Raylib.ImageDrawLineEx(img, new(6, 52), new(6, 76), 6, s_ink);
                Raylib.ImageDrawLineEx(img, new(122, 52), new(122, 76), 6, s_ink);
                return true;
            case "icon_fullscreen":
                // The signs point both arms of a corner towards the middle: from (108, 20) with
                // −1, 1 they run to (74, 20) and (108, 54).
                Corner(img, 20, 20, 1, 1);
                Corner(img, 108, 20, -1, 1);
                Corner(img, 20, 108, 1, -1);
                Corner(img, 108, 108, -1, -1);
                return true;
            case "icon_text_size":
                Letter(img, 'A', 12, 50, 70);
                Letter(img, 'A', 56, 18, 110);
                return true;
            case "icon_plus":
                Raylib.ImageDrawLineEx(img, new(24, 64), new(104, 64), 24, s_white);
                Raylib.ImageDrawLineEx(img, new(64, 24), new(64, 104), 24, s_white);
                return true;
            case "icon_minus":
                Raylib.ImageDrawLineEx(img, new(24, 64), new(104, 64), 24, s_white);
                return true;
            case "icon_play":
                Tri(img, new(36, 20), new(36, 108), new(110, 64), s_white);
                return true;
            case "icon_retry":
                Retry(img);
                return true;
            case "icon_sound":
                Raylib.ImageDrawRectangle(img, 20, 46, 28, 36, s_ink);
                // The cone's point at x = 40 lies inside the box, which ends at 48, so the two
                // join without a gap.
                Tri(img, new(40, 64), new(84, 20), new(84, 108), s_ink);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The text handed to raylib is a zero-terminated byte string, so the letter must be ASCII to
    /// survive the cast to sbyte.
    /// </summary>
    private static void Letter(Image* img, char letter, int x, int y, int size)
    {
        var text = stackalloc sbyte[2];
        text[0] = (sbyte)letter;
        text[1] = 0;
        Raylib.ImageDrawText(img, text, x, y, size, s_ink);
    }

    private static void Gear(Image* img)
    {
        // Eight teeth, 45° apart, reach from radius 30 to 58; the disc of radius 42 then hides
        // their inner ends.
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            Raylib.ImageDrawLineEx(img, new Vector2(64, 64) + (dir * 30), new Vector2(64, 64) + (dir * 58), 24, s_white);
        }

        Raylib.ImageDrawCircle(img, 64, 64, 42, s_white);
        // Drawing on an image replaces pixels instead of blending, so the transparent colour cuts
        // a hole here. It has to come last, after the disc it cuts.
        Raylib.ImageDrawCircle(img, 64, 64, 18, s_clear);
    }

    private static void Thumb(Image* img, bool up)
    {
        // Drawn pointing up, then flipped for the thumb down.
        Raylib.ImageDrawRectangle(img, 14, 58, 24, 58, s_white);
        Raylib.ImageDrawRectangle(img, 44, 56, 62, 60, s_white);
        Raylib.ImageDrawCircle(img, 100, 62, 10, s_white);
        Raylib.ImageDrawCircle(img, 100, 80, 10, s_white);
        Raylib.ImageDrawCircle(img, 100, 96, 10, s_white);
        Raylib.ImageDrawCircle(img, 96, 110, 9, s_white);
        Raylib.ImageDrawLineEx(img, new(48, 60), new(64, 16), 20, s_white);
        Raylib.ImageDrawCircle(img, 66, 20, 12, s_white);
        Raylib.ImageDrawLineEx(img, new(64, 26), new(70, 58), 20, s_white);
        if (!up)
        {
            // Turns the whole image over, not just the hand, so the image must hold nothing else
            // by then.
            Raylib.ImageFlipVertical(img);
        }
    }

    private static void Cloud(Image* img)
    {
        Raylib.ImageDrawLineEx(img, new(40, 90), new(32, 112), 9, s_drop);
        Raylib.ImageDrawLineEx(img, new(66, 90), new(58, 116), 9, s_drop);
        Raylib.ImageDrawLineEx(img, new(92, 90), new(84, 112), 9, s_drop);
        // The shaded cloud comes first and the light one over it, with circles 4 smaller and
        // centres 4 higher. The tops therefore coincide (64 − 24 = 60 − 20 = 40) while the bottoms
        // differ (88 against 80), which leaves the shade as an 8-pixel underside.
        Raylib.ImageDrawCircle(img, 40, 64, 24, s_cloudShade);
        Raylib.ImageDrawCircle(img, 66, 50, 32, s_cloudShade);
        Raylib.ImageDrawCircle(img, 94, 64, 24, s_cloudShade);
        Raylib.ImageDrawRectangle(img, 40, 62, 54, 26, s_cloudShade);
        Raylib.ImageDrawCircle(img, 40, 60, 20, s_cloud);
        Raylib.ImageDrawCircle(img, 66, 46, 28, s_cloud);
        Raylib.ImageDrawCircle(img, 94, 60, 20, s_cloud);
        Raylib.ImageDrawRectangle(img, 40, 58, 54, 22, s_cloud);
    }

    private static void Star(Image* img, float cx, float cy, float outer, Color color)
    {
        var inner = outer * 0.45f;
        var centre = new Vector2(cx, cy);
        for (var i = 0; i < 5; i++)
        {
            // Starts at −90°, which is straight up as Y points down, and steps 72° per point. The
            // inner corners lie 36° to either side of the tip, so neighbouring points share a
            // corner.
            var a0 = (-MathF.PI / 2f) + (i * MathF.Tau / 5f);
            var tip = centre + (new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * outer);
            var left = centre + (new Vector2(MathF.Cos(a0 - (MathF.PI / 5f)), MathF.Sin(a0 - (MathF.PI / 5f))) * inner);
            var right = centre + (new Vector2(MathF.Cos(a0 + (MathF.PI / 5f)), MathF.Sin(a0 + (MathF.PI / 5f))) * inner);
            // Tip and centre lie on opposite sides of the line from left to right, so these two
            // triangles have opposite windings; Tri evens that out.
            Tri(img, tip, left, right, color);
            Tri(img, centre, left, right, color);
        }

        // Fills the seams the triangles leave between them.
        Raylib.ImageDrawCircle(img, (int)cx, (int)cy, (int)(inner * 0.85f), color);
    }

    private static void Phone(Image* img)
    {
        Raylib.ImageDrawRectangle(img, 36, 14, 56, 100, s_ink);
        // The screen leaves a border of 6 at the sides and 16 below, where the button sits
        // halfway, at y = 106.
        Raylib.ImageDrawRectangle(img, 42, 24, 44, 74, new Color(0x9F, 0xD8, 0xF5, 255));
        Raylib.ImageDrawCircle(img, 64, 106, 4, s_white);
    }

    private static void Corner(Image* img, int x, int y, int dx, int dy)
    {
        Raylib.ImageDrawLineEx(img, new(x, y), new(x + (dx * 34), y), 14, s_ink);
        Raylib.ImageDrawLineEx(img, new(x, y), new(x, y + (dy * 34)), 14, s_ink);
    }

    private static void Retry(Image* img)
    {
        // Approximates an open ring of radius 40 by 28 short strokes. It starts at 63° and covers
        // 0.8 of a turn, 288°, clockwise on screen, ending at 351°; the 72° left over make room
        // for the arrow head.
        for (var i = 0; i < 28; i++)
        {
            var a0 = (MathF.PI * 0.35f) + (i * MathF.Tau * 0.8f / 28f);
            var a1 = (MathF.PI * 0.35f) + ((i + 1) * MathF.Tau * 0.8f / 28f);
            Raylib.ImageDrawLineEx(img, new Vector2(64 + (MathF.Cos(a0) * 40), 64 + (MathF.Sin(a0) * 40)), new Vector2(64 + (MathF.Cos(a1) * 40), 64 + (MathF.Sin(a1) * 40)), 16, s_white);
            // A disc of half the stroke's width rounds the joint, where two strokes at an angle
            // would leave a notch on the outside.
            Raylib.ImageDrawCircle(img, (int)(64 + (MathF.Cos(a1) * 40)), (int)(64 + (MathF.Sin(a1) * 40)), 8, s_white);
        }

        var end = (MathF.PI * 0.35f) + (MathF.Tau * 0.8f);
        var tip = new Vector2(64 + (MathF.Cos(end) * 40), 64 + (MathF.Sin(end) * 40));
        // The derivative of (cos, sin), which is the direction the ring is travelling at its end.
        // The head's base is centred on that end, 48 across against the ring's 16, and its point
        // lies 26 further along.
        var along = new Vector2(-MathF.Sin(end), MathF.Cos(end));
        var outward = new Vector2(MathF.Cos(end), MathF.Sin(end));
        Tri(img, tip + (along * 26), tip + (outward * 24), tip - (outward * 24), s_white);
    }

    /// <summary>
    /// Accepts corners in either order and swaps two where needed, because raylib fills an image
    /// triangle for one winding only. The play triangle gives 0·44 − 88·74 = −6512 and stays as it
    /// is; the loudspeaker's cone gives 44·44 + 44·44 = 3872 and has b and c swapped.
    /// </summary>
    private static void Tri(Image* img, Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross > 0)
        {
            (b, c) = (c, b);
        }

        Raylib.ImageDrawTriangle(img, a, b, c, color);
    }
}
