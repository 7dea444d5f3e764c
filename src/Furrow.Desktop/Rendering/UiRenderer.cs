using System.Numerics;
using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// Paints a <see cref="UiDrawList"/> in screen pixels with raylib's 2D batch. Text uses a TrueType font
/// found on the machine, baked into a distance-field atlas (crisp at any size, outline in one pass);
/// without one it falls back to raylib's built-in font and says so through the warning callback.
/// Everything goes through one shader that tells pictures and text apart by their texture coordinates
/// (see <see cref="UiShaders"/>), so a whole screen is one batch with a draw per texture change rather
/// than a flush for every label; rounded panels are nine quads cut from one soft-edged disc texture.
/// Create after the window opens; call <see cref="Draw"/> after the 3D scene, before EndDrawing.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private const float LineSpacing = 1.1f;
    private const float SpriteAdvance = 1.05f;

    private readonly SdfFont? m_font;
    private const float PictureU = -8f; // added to a picture's u: below −4 the shader reads it as a picture

    private readonly Shader m_shader;
    private readonly int m_uOutlineColors;
    private readonly Vector4[] m_outlineColors = new Vector4[UiShaders.OutlineColors];
    private int m_outlineColorCount;
    private readonly UiAtlas m_atlas;
    private readonly List<Region> m_regions = [];
    private readonly List<Texture2D> m_owned = [];
    private readonly Region m_coin;
    private readonly Region m_disc;
    private readonly Region m_fontRegion;
    private readonly Dictionary<int, int> m_sprites = [];
    private bool m_disposed;

    /// <summary>Where a picture is: a texture and the corners of its rectangle in it (0..1).</summary>
    private readonly record struct Region(uint Texture, Vector2 Uv0, Vector2 Uv1)
    {
        public Vector2 Map(Vector2 uv) => Uv0 + ((Uv1 - Uv0) * uv);
    }

    /// <summary>
    /// Loads the UI font from <paramref name="fontPath"/>, or the first bold sans font found on the machine.
    /// <paramref name="warn"/> receives one line when the built-in font has to be used instead.
    /// </summary>
    public UiRenderer(string? fontPath = null, Action<string>? warn = null)
        : this(UiFontBake.Bake(fontPath), warn)
    {
    }

    /// <summary>Makes the renderer with a font baked beforehand (<see cref="UiFontBake.Bake"/>), which it takes over.</summary>
    public UiRenderer(UiFontBake font, Action<string>? warn = null)
    {
        ArgumentNullException.ThrowIfNull(font);
        UiFontBake.PreparedAtlas? prepared = font.TakeAtlas();
        using SdfFont.Baked? baked = font.Take();
        font.Dispose();
        m_atlas = prepared?.Atlas ?? new UiAtlas();
        m_atlas.CreateTexture();
        if (baked != null)
        {
            m_font = SdfFont.FromBaked(baked);
            FontPath = font.Path;
        }
        else
        {
            warn?.Invoke($"UI font: {font.Error}; using raylib's built-in font");
        }
        m_shader = Raylib.LoadShaderFromMemory(UiShaders.Vertex, UiShaders.Fragment);
        if (m_shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the UI shader failed to compile or link (see the raylib log above)");
        m_uOutlineColors = Raylib.GetShaderLocation(m_shader, "uOutlineColors");
        if (prepared != null)
        {
            // Drawn into the atlas while the window opened.
            m_disc = InAtlas(prepared.Disc, DiscSize, DiscSize);
            m_coin = InAtlas(prepared.Coin, CoinSize, CoinSize);
            if (m_font != null && prepared.Font is { } fontOrigin)
                m_fontRegion = InAtlas(fontOrigin, baked!.Atlas.Width, baked.Atlas.Height);
            return;
        }

        m_disc = Place(BakeDisc(), null);
        m_coin = Place(BakeCoin(), null);
        if (m_font != null)
        {
            // The CPU copy goes into the atlas: no read-back of the texture just made.
            m_fontRegion = Place(Raylib.ImageCopy(baked!.Atlas), m_font.Atlas);
        }
    }

    private Region InAtlas(Vector2 origin, int width, int height)
    {
        float size = m_atlas.Size;
        return new Region(m_atlas.TextureId, origin / size, (origin + new Vector2(width, height)) / size);
    }

    /// <summary>
    /// Puts <paramref name="image"/> (unloaded here) into the shared atlas; when it does not fit, it stays a texture
    /// of its own: <paramref name="existing"/> (the caller's), or one made from the image and owned here.
    /// </summary>
    private Region Place(Image image, Texture2D? existing)
    {
        try
        {
            if (m_atlas.TryAdd(image, out Vector2 origin))
            {
                float size = m_atlas.Size;
                return new Region(m_atlas.TextureId, origin / size, (origin + new Vector2(image.Width, image.Height)) / size);
            }
            if (existing is { } texture)
                return new Region(texture.Id, Vector2.Zero, Vector2.One);
            Texture2D own = Raylib.LoadTextureFromImage(image);
            Raylib.GenTextureMipmaps(ref own);
            Raylib.SetTextureFilter(own, TextureFilter.Trilinear);
            m_owned.Add(own);
            return new Region(own.Id, Vector2.Zero, Vector2.One);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Path of the TrueType font in use, or null when the built-in font is used.</summary>
    public string? FontPath { get; }

    /// <summary>Makes a CPU image (the caller's, not unloaded here) usable by image commands and sprites; returns its id.</summary>
    public int AddImage(Image image)
    {
        m_regions.Add(Place(Raylib.ImageCopy(image), null));
        return m_regions.Count - 1;
    }

    /// <summary>Makes a texture usable by image commands and sprites; returns its id. The caller keeps ownership.</summary>
    public int AddTexture(Texture2D texture)
    {
        // Copied into the atlas (the caller may free its texture); kept as it is when the atlas is full.
        m_regions.Add(Place(Raylib.LoadImageFromTexture(texture), texture));
        return m_regions.Count - 1;
    }

    /// <summary>Loads an image file as a texture (bilinear, mipmapped) owned by this renderer; returns its id.</summary>
    /// <exception cref="FileNotFoundException">The file does not exist.</exception>
    public int LoadTexture(string path)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"UI texture '{path}' does not exist", path);
        m_regions.Add(Place(Raylib.LoadImage(path), null));
        return m_regions.Count - 1;
    }

    /// <summary>Shows texture <paramref name="textureId"/> for the tag "&lt;sprite=<paramref name="index"/>&gt;". Unset sprites draw as a gold coin.</summary>
    public void SetSprite(int index, int textureId) => m_sprites[index] = textureId;

    /// <summary>Width and height in pixels that <paramref name="text"/> takes at <paramref name="fontSize"/>.</summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize)
    {
        float widest = 0;
        int lines = 1;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                widest = MathF.Max(widest, LineWidth(text[start..i], fontSize));
                if (i < text.Length)
                    lines++;
                start = i + 1;
            }
        }
        return new Vector2(widest, fontSize * (1 + ((lines - 1) * LineSpacing)));
    }

    /// <summary>Paints the commands in order over whatever is on screen.</summary>
    public void Draw(UiDrawList list)
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        if (list.Commands.Length == 0)
            return;
        m_atlas.Upload();
        Raylib.BeginShaderMode(m_shader);
        CollectOutlineColors(list);
        foreach (ref readonly UiCommand command in list.Commands)
        {
            switch (command.Kind)
            {
                case UiCommandKind.Text:
                    DrawText(command);
                    break;
                case UiCommandKind.Rect:
                    Quad(m_disc, true, command.Position, command.Size, Vector2.Zero, Vector2.One, ToColor(command.Color));
                    break;
                case UiCommandKind.RoundedRect:
                    DrawRounded(command);
                    break;
                case UiCommandKind.Image:
                    DrawImage(command);
                    break;
            }
        }
        Raylib.EndShaderMode();
    }

    // The labels' outline colours, set once for the whole list: a uniform change would flush the batch.
    private unsafe void CollectOutlineColors(UiDrawList list)
    {
        m_outlineColorCount = 0;
        foreach (ref readonly UiCommand c in list.Commands)
        {
            if (c.Kind == UiCommandKind.Text && c.OutlineWidth > 0 && c.OutlineColor.W > 0)
                _ = OutlineColorIndex(c.OutlineColor);
        }
        if (m_outlineColorCount > 0)
        {
            fixed (Vector4* colors = m_outlineColors)
                Raylib.SetShaderValueV(m_shader, m_uOutlineColors, colors, ShaderUniformDataType.Vec4, m_outlineColorCount);
        }
    }

    /// <summary>The palette slot of an outline colour; when the palette is full, the first slot.</summary>
    private int OutlineColorIndex(Vector4 color)
    {
        for (int i = 0; i < m_outlineColorCount; i++)
        {
            if (m_outlineColors[i] == color)
                return i;
        }
        if (m_outlineColorCount == m_outlineColors.Length)
            return 0;
        m_outlineColors[m_outlineColorCount] = color;
        return m_outlineColorCount++;
    }

    // Nine quads: the corners are the disc's quarters, the edges and middle its opaque centre stretched.
    private void DrawRounded(in UiCommand c)
    {
        Vector2 half = c.Size * 0.5f;
        if (half.X <= 0 || half.Y <= 0)
            return;
        float r = Math.Clamp(c.Radius, 0f, MathF.Min(half.X, half.Y));
        Color tint = ToColor(c.Color);
        float x0 = c.Position.X, y0 = c.Position.Y, x3 = x0 + c.Size.X, y3 = y0 + c.Size.Y;
        float x1 = x0 + r, x2 = x3 - r, y1 = y0 + r, y2 = y3 - r;
        Rlgl.CheckRenderBatchLimit(36);
        Rlgl.SetTexture(m_disc.Texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Vector2 a = m_disc.Uv0, m = m_disc.Map(new Vector2(0.5f)), b = m_disc.Uv1;
        // Where the two corners of a side meet (a pill's ends, a circle), that axis is one band across the
        // whole disc: a pill is three quads, a circle one, every other panel nine.
        Span<float> xs = [x0, x1, x2, x3];
        Span<float> us = [a.X, m.X, m.X, b.X];
        int columns = Bands(xs, us);
        Span<float> ys = [y0, y1, y2, y3];
        Span<float> vs = [a.Y, m.Y, m.Y, b.Y];
        int rows = Bands(ys, vs);
        for (int row = 0; row < rows; row++)
        {
            for (int col = 0; col < columns; col++)
            {
                if (xs[col + 1] <= xs[col] || ys[row + 1] <= ys[row])
                    continue;
                Rlgl.TexCoord2f(us[col] + PictureU, vs[row]);
                Rlgl.Vertex2f(xs[col], ys[row]);
                Rlgl.TexCoord2f(us[col] + PictureU, vs[row + 1]);
                Rlgl.Vertex2f(xs[col], ys[row + 1]);
                Rlgl.TexCoord2f(us[col + 1] + PictureU, vs[row + 1]);
                Rlgl.Vertex2f(xs[col + 1], ys[row + 1]);
                Rlgl.TexCoord2f(us[col + 1] + PictureU, vs[row]);
                Rlgl.Vertex2f(xs[col + 1], ys[row]);
            }
        }
        Rlgl.End();
    }

    /// <summary>
    /// The bands of one axis of a rounded panel (edges in <paramref name="at"/>, texture coordinates in
    /// <paramref name="uv"/>): the near corner, the stretched middle and the far corner; or, when the two
    /// corners meet, one band over the whole disc.
    /// </summary>
    private static int Bands(Span<float> at, Span<float> uv)
    {
        if (at[2] - at[1] > 0.01f)
            return 3;
        at[1] = at[3];
        uv[1] = uv[3];
        return 1;
    }

    private void DrawImage(in UiCommand c)
    {
        bool solid = c.Texture < 0 || c.Texture >= m_regions.Count;
        Region textureId = solid ? m_disc : m_regions[c.Texture];
        float amount = c.Fill == UiFillMethod.None ? 1f : Math.Clamp(c.FillAmount, 0f, 1f);
        if (amount <= 0f)
            return;
        Color tint = ToColor(c.Color);
        Vector2 p = c.Position, s = c.Size;
        switch (c.Fill)
        {
            case UiFillMethod.Horizontal:
                if (c.FillReversed)
                    Quad(textureId, solid, new Vector2(p.X + (s.X * (1 - amount)), p.Y), new Vector2(s.X * amount, s.Y), new Vector2(1 - amount, 0), new Vector2(1, 1), tint);
                else
                    Quad(textureId, solid, p, new Vector2(s.X * amount, s.Y), Vector2.Zero, new Vector2(amount, 1), tint);
                break;
            case UiFillMethod.Vertical:
                if (c.FillReversed)
                    Quad(textureId, solid, p, new Vector2(s.X, s.Y * amount), Vector2.Zero, new Vector2(1, amount), tint);
                else
                    Quad(textureId, solid, new Vector2(p.X, p.Y + (s.Y * (1 - amount))), new Vector2(s.X, s.Y * amount), new Vector2(0, 1 - amount), Vector2.One, tint);
                break;
            case UiFillMethod.Radial when amount < 1f:
                Radial(textureId, solid, p, s, amount, c.FillReversed, tint);
                break;
            default:
                Quad(textureId, solid, p, s, Vector2.Zero, Vector2.One, tint);
                break;
        }
    }

    // A solid colour samples the middle of the disc, which is opaque white.
    private static void Quad(Region region, bool solid, Vector2 pos, Vector2 size, Vector2 uv0, Vector2 uv1, Color tint)
    {
        if (solid)
            uv0 = uv1 = new Vector2(0.5f);
        Quad(region.Texture, pos, size, region.Map(uv0), region.Map(uv1), tint);
    }

    private static void Quad(uint texture, Vector2 pos, Vector2 size, Vector2 uv0, Vector2 uv1, Color tint)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.TexCoord2f(uv0.X + PictureU, uv0.Y);
        Rlgl.Vertex2f(pos.X, pos.Y);
        Rlgl.TexCoord2f(uv0.X + PictureU, uv1.Y);
        Rlgl.Vertex2f(pos.X, pos.Y + size.Y);
        Rlgl.TexCoord2f(uv1.X + PictureU, uv1.Y);
        Rlgl.Vertex2f(pos.X + size.X, pos.Y + size.Y);
        Rlgl.TexCoord2f(uv1.X + PictureU, uv0.Y);
        Rlgl.Vertex2f(pos.X + size.X, pos.Y);
        Rlgl.End();
    }

    // A fan from the centre to points on the rectangle's border, clockwise on screen from twelve o'clock.
    private static void Radial(Region region, bool solid, Vector2 pos, Vector2 size, float amount, bool reversed, Color tint)
    {
        const int segments = 48;
        int steps = Math.Max(1, (int)MathF.Ceiling(segments * amount));
        Vector2 half = size * 0.5f, center = pos + half;
        Rlgl.CheckRenderBatchLimit(steps * 3);
        Rlgl.SetTexture(region.Texture);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Vector2 previous = BorderPoint(0f);
        for (int i = 1; i <= steps; i++)
        {
            Vector2 next = BorderPoint(amount * i / steps);
            // Screen y points down, so raylib's counter-clockwise front faces need centre, next, previous for a clockwise sweep.
            if (reversed)
            {
                Vertex(center);
                Vertex(previous);
                Vertex(next);
            }
            else
            {
                Vertex(center);
                Vertex(next);
                Vertex(previous);
            }
            previous = next;
        }
        Rlgl.End();

        Vector2 BorderPoint(float t)
        {
            float angle = MathF.Tau * t * (reversed ? -1f : 1f);
            Vector2 dir = new(MathF.Sin(angle), -MathF.Cos(angle));
            float sx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.MaxValue;
            float sy = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue;
            return center + (dir * MathF.Min(sx, sy));
        }

        void Vertex(Vector2 v)
        {
            Vector2 uv = region.Map(solid ? new Vector2(0.5f) : new Vector2((v.X - pos.X) / size.X, (v.Y - pos.Y) / size.Y));
            Rlgl.TexCoord2f(uv.X + PictureU, uv.Y);
            Rlgl.Vertex2f(v.X, v.Y);
        }
    }

    private void DrawText(in UiCommand c)
    {
        if (c.Text.IsEmpty || c.FontSize <= 0)
            return;
        ReadOnlySpan<char> text = c.Text.Span;
        float size = c.FontSize;
        Color fill = ToColor(c.Color);
        Vector2 code = TextCode(c);

        int lineCount = 1;
        foreach (char ch in text)
        {
            if (ch == '\n')
                lineCount++;
        }
        float height = size * (1 + ((lineCount - 1) * LineSpacing));
        float y = c.Position.Y + Align(c.AlignY, c.Size.Y - height);
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n')
                continue;
            ReadOnlySpan<char> line = text[start..i];
            float x = c.Position.X + Align(c.AlignX, c.Size.X - LineWidth(line, size));
            DrawLine(line, x, y, size, fill, code, c);
            y += size * LineSpacing;
            start = i + 1;
        }
    }

    /// <summary>What the shader reads from a glyph's texture coordinates: twice the outline (in thousandths of the distance range) and twice its colour's slot.</summary>
    private Vector2 TextCode(in UiCommand c)
    {
        float outline = c.OutlineWidth > 0 && c.OutlineColor.W > 0
            ? MathF.Min(0.45f, c.OutlineWidth * SdfFont.BaseSize / c.FontSize / (2f * SdfFont.Spread))
            : 0f;
        int thousandths = (int)MathF.Round(outline * 1000f);
        return thousandths <= 0 ? Vector2.Zero : new Vector2(2f * thousandths, 2f * OutlineColorIndex(c.OutlineColor));
    }

    private static float Align(UiTextAlign align, float free) => align switch
    {
        UiTextAlign.Center => free * 0.5f,
        UiTextAlign.End => free,
        _ => 0f,
    };

    // The glyphs of a line go out as one run of quads on the atlas; an inline picture breaks the run for its own texture.
    private void DrawLine(ReadOnlySpan<char> line, float x, float y, float size, Color fill, Vector2 code, in UiCommand c)
    {
        if (m_font == null)
        {
            for (int i = 0; i < line.Length; i++)
            {
                if (TryParseSprite(line[i..], out int sprite, out int tagLength))
                {
                    DrawSprite(new Vector2(x, y), size, sprite, new Color((byte)255, (byte)255, (byte)255, fill.A));
                    x += size * SpriteAdvance;
                    i += tagLength - 1;
                    continue;
                }
                x += DrawFallbackGlyph(line[i], x, y, size, fill, c);
            }
            return;
        }

        bool open = false;
        float scale = size / SdfFont.BaseSize;
        float w = m_font.Atlas.Width, h = m_font.Atlas.Height;
        Region glyphs = m_fontRegion;
        for (int i = 0; i < line.Length; i++)
        {
            if (TryParseSprite(line[i..], out int sprite, out int tagLength))
            {
                if (open)
                {
                    Rlgl.End();
                    open = false;
                }
                DrawSprite(new Vector2(x, y), size, sprite, new Color((byte)255, (byte)255, (byte)255, fill.A));
                x += size * SpriteAdvance;
                i += tagLength - 1;
                continue;
            }

            char ch = line[i];
            ref readonly SdfFont.Glyph g = ref m_font[ch];
            if (ch != ' ')
            {
                bool flushed = Rlgl.CheckRenderBatchLimit(4);
                if (!open || flushed)
                {
                    if (open)
                        Rlgl.End();
                    Rlgl.SetTexture(glyphs.Texture);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(fill.R, fill.G, fill.B, fill.A);
                    open = true;
                }
                float left = x + (g.OffsetX * scale), top = y + (g.OffsetY * scale);
                float right = left + (g.Source.Width * scale), bottom = top + (g.Source.Height * scale);
                Vector2 t0 = glyphs.Map(new Vector2(g.Source.X / w, g.Source.Y / h)) + code;
                Vector2 t1 = glyphs.Map(new Vector2((g.Source.X + g.Source.Width) / w, (g.Source.Y + g.Source.Height) / h)) + code;
                float u0 = t0.X, v0 = t0.Y, u1 = t1.X, v1 = t1.Y;
                Rlgl.TexCoord2f(u0, v0);
                Rlgl.Vertex2f(left, top);
                Rlgl.TexCoord2f(u0, v1);
                Rlgl.Vertex2f(left, bottom);
                Rlgl.TexCoord2f(u1, v1);
                Rlgl.Vertex2f(right, bottom);
                Rlgl.TexCoord2f(u1, v0);
                Rlgl.Vertex2f(right, top);
            }
            x += g.Advance * scale;
        }
        if (open)
            Rlgl.End();
    }

    // Built-in bitmap font: outline by drawing the glyph offset in eight directions first.
    private static float DrawFallbackGlyph(char ch, float x, float y, float size, Color fill, in UiCommand c)
    {
        Font font = Raylib.GetFontDefault();
        if (ch != ' ' && c.OutlineWidth > 0)
        {
            Color outline = ToColor(c.OutlineColor);
            float o = c.OutlineWidth;
            for (int dy = -1; dy <= 1; dy++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx != 0 || dy != 0)
                        Raylib.DrawTextCodepoint(font, ch, new Vector2(x + (dx * o), y + (dy * o)), size, outline);
                }
            }
        }
        if (ch != ' ')
            Raylib.DrawTextCodepoint(font, ch, new Vector2(x, y), size, fill);
        return FallbackAdvance(ch, size);
    }

    private static float FallbackAdvance(char ch, float size)
    {
        Font font = Raylib.GetFontDefault();
        GlyphInfo info = Raylib.GetGlyphInfo(font, ch);
        float advance = info.AdvanceX > 0 ? info.AdvanceX : Raylib.GetGlyphAtlasRec(font, ch).Width;
        return (advance * size / font.BaseSize) + (size / 10f);
    }

    private float LineWidth(ReadOnlySpan<char> line, float size)
    {
        float width = 0;
        for (int i = 0; i < line.Length; i++)
        {
            if (TryParseSprite(line[i..], out _, out int tagLength))
            {
                width += size * SpriteAdvance;
                i += tagLength - 1;
                continue;
            }
            width += m_font == null ? FallbackAdvance(line[i], size) : m_font[line[i]].Advance * size / SdfFont.BaseSize;
        }
        return width;
    }

    private static bool TryParseSprite(ReadOnlySpan<char> text, out int index, out int length)
    {
        index = 0;
        length = 0;
        const string tag = "<sprite=";
        if (!text.StartsWith(tag, StringComparison.Ordinal))
            return false;
        int i = tag.Length;
        while (i < text.Length && char.IsAsciiDigit(text[i]) && i < tag.Length + 4)
        {
            index = (index * 10) + (text[i] - '0');
            i++;
        }
        if (i == tag.Length || i >= text.Length || text[i] != '>')
            return false;
        length = i + 1;
        return true;
    }

    private void DrawSprite(Vector2 position, float size, int sprite, Color tint)
    {
        float s = size * 0.95f;
        Vector2 topLeft = new(position.X + (size * 0.05f), position.Y + ((size - s) * 0.5f));
        Region region = m_sprites.TryGetValue(sprite, out int id) && id >= 0 && id < m_regions.Count ? m_regions[id] : m_coin;
        Quad(region, false, topLeft, new Vector2(s), Vector2.Zero, Vector2.One, tint);
    }

    // The stand-in icon for unset sprites, baked once: a textured quad is far cheaper than circle fans per label.
    private const int CoinSize = 64;
    private const int DiscSize = 128;

    internal static unsafe Image BakeCoin()
    {
        const int size = CoinSize;
        Image image = Raylib.GenImageColor(size, size, new Color((byte)0, (byte)0, (byte)0, (byte)0));
        var pixels = (Color*)image.Data;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - (size / 2f), dy = y + 0.5f - (size / 2f);
                float r = MathF.Sqrt((dx * dx) + (dy * dy)) / (size / 2f);
                float alpha = Math.Clamp((1f - r) * (size / 2f), 0f, 1f);
                float shine = MathF.Max(0f, 1f - (MathF.Sqrt(((dx + 6) * (dx + 6)) + ((dy + 6) * (dy + 6))) / 9f));
                Vector3 rgb = r > 0.82f ? new Vector3(150, 95, 10) : Vector3.Lerp(new Vector3(255, 200, 40), new Vector3(255, 240, 160), shine);
                pixels[(y * size) + x] = new Color((byte)rgb.X, (byte)rgb.Y, (byte)rgb.Z, (byte)(alpha * 255f));
            }
        }
        return image;
    }

    // White disc with a soft one-texel rim: the corners of every rounded panel, and (its centre) every solid quad.
    internal static unsafe Image BakeDisc()
    {
        const int size = DiscSize;
        Image image = Raylib.GenImageColor(size, size, new Color((byte)255, (byte)255, (byte)255, (byte)0));
        var pixels = (Color*)image.Data;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - (size / 2f), dy = y + 0.5f - (size / 2f);
                float alpha = Math.Clamp((size / 2f) - MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f);
                pixels[(y * size) + x] = new Color((byte)255, (byte)255, (byte)255, (byte)(alpha * 255f));
            }
        }
        return image;
    }

    private static Color ToColor(Vector4 c) => new(
        (byte)(Math.Clamp(c.X, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.Y, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.Z, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.W, 0f, 1f) * 255f + 0.5f));

    /// <summary>The bold sans font that ships beside the program (DejaVu Sans Bold, under its own licence in the same folder).</summary>
    internal static readonly string s_shippedFont = Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans-Bold.ttf");

    // The shipped font first; then the system's usual places, for a build whose fonts folder went missing.
    // No font service is asked: starting a child process for it cost a start-up a tenth of a second.
    internal static string? FindSystemFont()
    {
        string[] candidates =
        [
            s_shippedFont,
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
            @"C:\Windows\Fonts\arialbd.ttf",
            @"C:\Windows\Fonts\segoeuib.ttf",
            "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
            "/Library/Fonts/Arial Bold.ttf",
        ];
        return candidates.FirstOrDefault(File.Exists);
    }

    /// <summary>Frees the font atlas, the text shader and the textures this renderer loaded.</summary>
    public void Dispose()
    {
        if (m_disposed)
            return;
        m_disposed = true;
        m_font?.Dispose();
        Raylib.UnloadShader(m_shader);
        m_atlas.Dispose();
        foreach (Texture2D texture in m_owned)
            Raylib.UnloadTexture(texture);
    }
}
