using System.Numerics;
using Furrow.Desktop.Rendering;
using IconLibrary = Furrow.Engine.UI.IconLibrary;
using IconShape = Furrow.Engine.UI.IconShape;
using IconShapeKind = Furrow.Engine.UI.IconShapeKind;
using Raylib_cs;

namespace Furrow.Desktop.Window;

/// <summary>
/// The game's icons, painted from the descriptions the game gives in its <see cref="IconLibrary"/>
/// (shapes and colours from its content: there are no image files to ship or lose): one texture per
/// picture id, made the first time the id is drawn. An id without a description gets a neutral badge.
/// </summary>
public sealed unsafe class IconAtlas(UiRenderer ui) : IDisposable
{
    private const int Size = 128;

    private readonly Dictionary<string, int> m_textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> m_sprites = new(StringComparer.Ordinal);
    private readonly List<Texture2D> m_owned = [];
    private IconLibrary? m_library;

    /// <summary>Paints from <paramref name="library"/> from now on (the scene's; called as each frame is collected).</summary>
    public void Use(IconLibrary library)
    {
        if (ReferenceEquals(library, m_library))
        {
            return;
        }

        // Another scene's pictures: ids are painted afresh from its descriptions.
        m_library = library;
        m_textures.Clear();
        m_sprites.Clear();
    }

    /// <summary>The renderer texture of a picture id.</summary>
    public int Texture(string id)
    {
        if (m_textures.TryGetValue(id, out var texture))
        {
            return texture;
        }

        var image = Raylib.GenImageColor(Size, Size, new Color(0, 0, 0, 0));
        Paint(&image, m_library is not null && m_library.TryGet(id, out var shapes) ? shapes : null);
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

    private static void Paint(Image* img, IReadOnlyList<IconShape>? shapes)
    {
        if (shapes is null)
        {
            // An id the game described nowhere: a neutral badge, never a missing-texture colour.
            Circle(img, 64, 64, 58, C(0x3B, 0x2A, 0x1A));
            Circle(img, 64, 64, 50, C(0xFF, 0xF6, 0xE0));
            var text = stackalloc sbyte[2];
            text[0] = (sbyte)'?';
            text[1] = 0;
            Raylib.ImageDrawText(img, text, 48, 34, 60, C(0x3B, 0x2A, 0x1A));
            return;
        }

        const float k = Size / IconShape.CanvasSize;
        foreach (var s in shapes)
        {
            var color = ToRaylib(s.Color);
            var p = s.Points;
            switch (s.Shape)
            {
                case IconShapeKind.Circle when p.Length >= 1:
                    Circle(img, (int)MathF.Round(p[0].X * k), (int)MathF.Round(p[0].Y * k), (int)MathF.Round(s.Radius * k), color);
                    break;
                case IconShapeKind.Oval when p.Length >= 1:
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

    private static Color ToRaylib(Engine.Mathematics.Color c) =>
        new((byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
            (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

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
