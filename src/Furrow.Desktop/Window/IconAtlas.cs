using System.Numerics;
using Furrow.Desktop.Rendering;
using Raylib_cs;

namespace Furrow.Desktop.Window;

/// <summary>
/// The game's icons, painted in code at start-up (there are no image files to ship or lose): one
/// texture per picture id, made the first time the id is drawn. Ids are matched by the resource or
/// action they name ("icon_coin", "coin", "icon_weat"...); an unknown id gets a neutral badge with its
/// first letter, never a missing-texture colour.
/// </summary>
public sealed unsafe class IconAtlas(UiRenderer ui) : IDisposable
{
    private const int Size = 128;

    private readonly Dictionary<string, int> m_textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> m_sprites = new(StringComparer.Ordinal);
    private readonly List<Texture2D> m_owned = [];

    /// <summary>The renderer texture of a picture id.</summary>
    public int Texture(string id)
    {
        if (m_textures.TryGetValue(id, out var texture))
        {
            return texture;
        }

        var image = Raylib.GenImageColor(Size, Size, new Color(0, 0, 0, 0));
        var lower = id.ToLowerInvariant();
        if (!ScreenIcons.TryPaint(&image, lower))
        {
            Paint(&image, lower);
        }

        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(&tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        m_owned.Add(tex);
        texture = ui.AddTexture(tex);
        m_textures.Add(id, texture);
        return texture;
    }

    /// <summary>The renderer's inline-picture number for a picture id.</summary>
    public int SpriteIndex(string id)
    {
        if (!m_sprites.TryGetValue(id, out var index))
        {
            index = m_sprites.Count;
            ui.SetSprite(index, Texture(id));
            m_sprites.Add(id, index);
        }

        return index;
    }

    public void Dispose()
    {
        foreach (var t in m_owned)
        {
            Raylib.UnloadTexture(t);
        }

        m_owned.Clear();
    }

    private static void Paint(Image* img, string id)
    {
        if (Has(id, "coin"))
        {
            Circle(img, 64, 64, 58, C(0xB7, 0x7B, 0x12));
            Circle(img, 64, 64, 50, C(0xFF, 0xC9, 0x3C));
            Circle(img, 64, 64, 38, C(0xFF, 0xDD, 0x73));
            Raylib.ImageDrawRectangle(img, 56, 36, 16, 56, C(0xE3, 0xA1, 0x1F));
        }
        else if (Has(id, "bloc") || Has(id, "tile") || Has(id, "land"))
        {
            Tri(img, new(64, 14), new(12, 42), new(116, 42), C(0x6F, 0xD0, 0x4F));
            Tri(img, new(12, 42), new(64, 70), new(116, 42), C(0x58, 0xB9, 0x47));
            Quad(img, new(12, 42), new(64, 70), new(64, 118), new(12, 90), C(0x9A, 0x6B, 0x3F));
            Quad(img, new(64, 70), new(116, 42), new(116, 90), new(64, 118), C(0x7A, 0x52, 0x2E));
        }
        else if (Has(id, "stone") || Has(id, "rock"))
        {
            Circle(img, 50, 74, 34, C(0x80, 0x86, 0x90));
            Circle(img, 80, 70, 32, C(0x95, 0x9C, 0xA6));
            Circle(img, 66, 50, 28, C(0xAE, 0xB5, 0xBF));
            Circle(img, 58, 44, 9, C(0xCF, 0xD5, 0xDC));
        }
        else if (Has(id, "weat") || Has(id, "wheat"))
        {
            Raylib.ImageDrawLineEx(img, new(64, 120), new(64, 30), 7, C(0xC8, 0x9B, 0x3C));
            for (var i = 0; i < 4; i++)
            {
                var y = 36 + (i * 18);
                Oval(img, 50, y, 12, 9, C(0xF2, 0xC1, 0x4E));
                Oval(img, 78, y, 12, 9, C(0xF2, 0xC1, 0x4E));
            }

            Oval(img, 64, 24, 9, 14, C(0xF7, 0xD0, 0x62));
        }
        else if (Has(id, "carrot"))
        {
            Tri(img, new(40, 40), new(88, 40), new(64, 122), C(0xF0, 0x7A, 0x1A));
            Circle(img, 64, 42, 24, C(0xF0, 0x7A, 0x1A));
            Tri(img, new(64, 30), new(40, 4), new(58, 26), C(0x4C, 0xA8, 0x3A));
            Tri(img, new(64, 30), new(64, 0), new(76, 26), C(0x58, 0xB9, 0x47));
            Tri(img, new(66, 30), new(94, 6), new(80, 32), C(0x4C, 0xA8, 0x3A));
        }
        else if (Has(id, "corn") || Has(id, "maize"))
        {
            Oval(img, 64, 58, 22, 46, C(0xF5, 0xC8, 0x2D));
            for (var y = 24; y < 100; y += 12)
            {
                Raylib.ImageDrawLine(img, 46, y, 82, y, C(0xE0, 0xAA, 0x1A));
            }

            Tri(img, new(64, 124), new(28, 52), new(60, 70), C(0x58, 0xB9, 0x47));
            Tri(img, new(64, 124), new(100, 52), new(68, 70), C(0x4C, 0xA8, 0x3A));
        }
        else if (Has(id, "egg"))
        {
            Oval(img, 64, 70, 40, 50, C(0xE9, 0xDF, 0xCB));
            Oval(img, 64, 64, 36, 46, C(0xFF, 0xFA, 0xEE));
            Circle(img, 50, 46, 9, C(0xFF, 0xFF, 0xFF));
        }
        else if (Has(id, "lotus") || Has(id, "flower"))
        {
            Oval(img, 64, 96, 56, 22, C(0x3E, 0x9E, 0x4A));
            Tri(img, new(64, 14), new(40, 86), new(88, 86), C(0xF5, 0x8F, 0xC0));
            Tri(img, new(20, 40), new(36, 92), new(70, 84), C(0xF0, 0x6F, 0xAA));
            Tri(img, new(108, 40), new(58, 84), new(92, 92), C(0xF0, 0x6F, 0xAA));
            Circle(img, 64, 78, 10, C(0xFF, 0xE0, 0x6A));
        }
        else if (Has(id, "seed") || Has(id, "sow"))
        {
            Oval(img, 64, 76, 40, 42, C(0xC9, 0x9A, 0x5B));
            Raylib.ImageDrawRectangle(img, 40, 22, 48, 20, C(0xA8, 0x7A, 0x42));
            Oval(img, 52, 74, 7, 10, C(0x6B, 0x45, 0x22));
            Oval(img, 72, 64, 7, 10, C(0x6B, 0x45, 0x22));
            Oval(img, 70, 90, 7, 10, C(0x6B, 0x45, 0x22));
        }
        else if (Has(id, "water") || Has(id, "rain"))
        {
            Circle(img, 64, 80, 36, C(0x3D, 0x9B, 0xE9));
            Tri(img, new(64, 8), new(30, 70), new(98, 70), C(0x3D, 0x9B, 0xE9));
            Circle(img, 50, 80, 10, C(0xA9, 0xD8, 0xFF));
        }
        else if (Has(id, "mow") || Has(id, "cut") || Has(id, "harvest") || Has(id, "scythe"))
        {
            Raylib.ImageDrawLineEx(img, new(88, 120), new(60, 16), 10, C(0x9A, 0x6B, 0x3F));
            Tri(img, new(60, 14), new(10, 40), new(62, 34), C(0xCF, 0xD5, 0xDC));
            Tri(img, new(10, 40), new(30, 30), new(62, 34), C(0xA0, 0xA8, 0xB2));
        }
        else if (Has(id, "mine") || Has(id, "pick"))
        {
            Raylib.ImageDrawLineEx(img, new(30, 118), new(86, 34), 10, C(0x9A, 0x6B, 0x3F));
            Tri(img, new(20, 30), new(88, 20), new(70, 44), C(0xA0, 0xA8, 0xB2));
            Tri(img, new(88, 20), new(118, 70), new(70, 44), C(0xCF, 0xD5, 0xDC));
        }
        else if (Has(id, "ad") || Has(id, "video") || Has(id, "reward"))
        {
            Raylib.ImageDrawRectangleRec(img, new Rectangle(10, 26, 108, 76), C(0x58, 0xB9, 0x47));
            Tri(img, new(50, 42), new(50, 86), new(88, 64), C(0xFF, 0xFF, 0xFF));
        }
        else if (Has(id, "timer") || Has(id, "clock") || Has(id, "time"))
        {
            Circle(img, 64, 66, 54, C(0x3B, 0x2A, 0x1A));
            Circle(img, 64, 66, 46, C(0xFF, 0xF6, 0xE0));
            Raylib.ImageDrawLineEx(img, new(64, 66), new(64, 32), 8, C(0x3B, 0x2A, 0x1A));
            Raylib.ImageDrawLineEx(img, new(64, 66), new(88, 76), 8, C(0xE0, 0x4F, 0x3A));
        }
        else if (Has(id, "arrow"))
        {
            Tri(img, new(64, 8), new(14, 64), new(114, 64), C(0xFF, 0xC9, 0x3C));
            Raylib.ImageDrawRectangle(img, 44, 60, 40, 58, C(0xFF, 0xC9, 0x3C));
        }
        else if (Has(id, "hand") || Has(id, "tap"))
        {
            Oval(img, 64, 86, 34, 32, C(0xF6, 0xC8, 0x9F));
            Raylib.ImageDrawRectangleRec(img, new Rectangle(54, 14, 22, 70), C(0xF6, 0xC8, 0x9F));
            Circle(img, 65, 16, 11, C(0xF6, 0xC8, 0x9F));
        }
        else if (Has(id, "lock"))
        {
            Circle(img, 64, 52, 30, C(0x6B, 0x72, 0x7C));
            Circle(img, 64, 52, 20, new Color(0, 0, 0, 0));
            Raylib.ImageDrawRectangleRec(img, new Rectangle(28, 56, 72, 60), C(0xFF, 0xC9, 0x3C));
        }
        else if (Has(id, "worker") || Has(id, "farmer"))
        {
            Circle(img, 64, 70, 36, C(0xF6, 0xC8, 0x9F));
            Oval(img, 64, 40, 52, 12, C(0xE8, 0xC0, 0x5A));
            Oval(img, 64, 30, 28, 20, C(0xE8, 0xC0, 0x5A));
            Raylib.ImageDrawRectangleRec(img, new Rectangle(30, 104, 68, 24), C(0x3D, 0x7E, 0xD9));
        }
        else if (Has(id, "check") || Has(id, "done"))
        {
            Raylib.ImageDrawLineEx(img, new(22, 66), new(52, 98), 18, C(0x58, 0xB9, 0x47));
            Raylib.ImageDrawLineEx(img, new(48, 98), new(108, 30), 18, C(0x58, 0xB9, 0x47));
        }
        else
        {
            Circle(img, 64, 64, 58, C(0x3B, 0x2A, 0x1A));
            Circle(img, 64, 64, 50, C(0xFF, 0xF6, 0xE0));
            var name = id.StartsWith("icon_", StringComparison.Ordinal) ? id[5..] : id;
            var letter = name.Length > 0 ? char.ToUpperInvariant(name[0]) : '?';
            var text = stackalloc sbyte[2];
            text[0] = (sbyte)(letter < 128 ? letter : '?');
            text[1] = 0;
            Raylib.ImageDrawText(img, text, 44, 34, 60, C(0x3B, 0x2A, 0x1A));
        }
    }

    private static bool Has(string id, string word) => id.Contains(word, StringComparison.Ordinal);

    private static Color C(int r, int g, int b) => new((byte)r, (byte)g, (byte)b, (byte)255);

    private static void Circle(Image* img, int x, int y, int r, Color c) => Raylib.ImageDrawCircle(img, x, y, r, c);

    private static void Oval(Image* img, int x, int y, int rx, int ry, Color c)
    {
        for (var dy = -ry; dy <= ry; dy++)
        {
            var half = (int)(rx * MathF.Sqrt(1f - ((dy * dy) / (float)(ry * ry))));
            Raylib.ImageDrawLine(img, x - half, y + dy, x + half, y + dy, c);
        }
    }

    private static void Tri(Image* img, Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // Image triangles are filled whatever the winding only if counter-clockwise: order them.
        var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross > 0)
        {
            (b, c) = (c, b);
        }

        Raylib.ImageDrawTriangle(img, a, b, c, color);
    }

    private static void Quad(Image* img, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        Tri(img, a, b, c, color);
        Tri(img, a, c, d, color);
    }
}
