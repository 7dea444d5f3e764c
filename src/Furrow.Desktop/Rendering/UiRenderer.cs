using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// Paints a <see cref="UiDrawList"/> in screen pixels with raylib's 2D batch. Text uses a TrueType font
/// found on the machine, baked into a distance-field atlas (crisp at any size, outline in one pass);
/// without one it falls back to raylib's built-in font and says so through the warning callback.
/// Create after the window opens; call <see cref="Draw"/> after the 3D scene, before EndDrawing.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private const float LineSpacing = 1.1f;
    private const float SpriteAdvance = 1.05f;

    private readonly SdfFont? _font;
    private readonly Shader _textShader;
    private readonly Texture2D _coin;
    private readonly int _uOutlineColor, _uOutline;
    private readonly List<Texture2D> _textures = [];
    private readonly List<bool> _ownedTextures = [];
    private readonly Dictionary<int, int> _sprites = [];
    private readonly List<(Vector2 Position, float Size, int Sprite, Color Tint)> _pendingSprites = [];
    private Vector4 _currentOutlineColor = new(-1);
    private float _currentOutline = -1;
    private bool _inText;
    private bool _disposed;

    /// <summary>
    /// Loads the UI font from <paramref name="fontPath"/>, or the first bold sans font found on the machine.
    /// <paramref name="warn"/> receives one line when the built-in font has to be used instead.
    /// </summary>
    public UiRenderer(string? fontPath = null, Action<string>? warn = null)
    {
        string? path = fontPath ?? FindSystemFont();
        string error = "no TrueType font found (looked for DejaVuSans-Bold.ttf and similar)";
        if (path != null && SdfFont.TryLoad(path, out SdfFont? font, out error))
        {
            _font = font;
            FontPath = path;
        }
        else
        {
            warn?.Invoke($"UI font: {error}; using raylib's built-in font");
        }
        _textShader = Raylib.LoadShaderFromMemory(UiShaders.TextVertex, UiShaders.TextFragment);
        if (_textShader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the UI text shader failed to compile or link (see the raylib log above)");
        _uOutlineColor = Raylib.GetShaderLocation(_textShader, "uOutlineColor");
        _uOutline = Raylib.GetShaderLocation(_textShader, "uOutline");
        _coin = BakeCoin();
    }

    /// <summary>Path of the TrueType font in use, or null when the built-in font is used.</summary>
    public string? FontPath { get; }

    /// <summary>Makes a texture usable by image commands and sprites; returns its id. The caller keeps ownership.</summary>
    public int AddTexture(Texture2D texture)
    {
        _textures.Add(texture);
        _ownedTextures.Add(false);
        return _textures.Count - 1;
    }

    /// <summary>Loads an image file as a texture (bilinear, mipmapped) owned by this renderer; returns its id.</summary>
    /// <exception cref="FileNotFoundException">The file does not exist.</exception>
    public int LoadTexture(string path)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"UI texture '{path}' does not exist", path);
        Texture2D texture = Raylib.LoadTexture(path);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        _textures.Add(texture);
        _ownedTextures.Add(true);
        return _textures.Count - 1;
    }

    /// <summary>Shows texture <paramref name="textureId"/> for the tag "&lt;sprite=<paramref name="index"/>&gt;". Unset sprites draw as a gold coin.</summary>
    public void SetSprite(int index, int textureId) => _sprites[index] = textureId;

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
        ObjectDisposedException.ThrowIf(_disposed, this);
        foreach (ref readonly UiCommand command in list.Commands)
        {
            if (command.Kind == UiCommandKind.Text)
            {
                DrawText(command);
                continue;
            }
            EndText();
            switch (command.Kind)
            {
                case UiCommandKind.Rect:
                    Raylib.DrawRectangleRec(new Rectangle(command.Position, command.Size), ToColor(command.Color));
                    break;
                case UiCommandKind.RoundedRect:
                    DrawRounded(command);
                    break;
                case UiCommandKind.Image:
                    DrawImage(command);
                    break;
            }
        }
        EndText();
    }

    private static void DrawRounded(in UiCommand c)
    {
        float shortest = MathF.Min(c.Size.X, c.Size.Y);
        if (shortest <= 0)
            return;
        float roundness = Math.Clamp(2f * c.Radius / shortest, 0f, 1f);
        Raylib.DrawRectangleRounded(new Rectangle(c.Position, c.Size), roundness, 6, ToColor(c.Color));
    }

    private void DrawImage(in UiCommand c)
    {
        uint textureId = Rlgl.GetTextureIdDefault();
        if (c.Texture >= 0 && c.Texture < _textures.Count)
            textureId = _textures[c.Texture].Id;
        float amount = c.Fill == UiFillMethod.None ? 1f : Math.Clamp(c.FillAmount, 0f, 1f);
        if (amount <= 0f)
            return;
        Color tint = ToColor(c.Color);
        Vector2 p = c.Position, s = c.Size;
        switch (c.Fill)
        {
            case UiFillMethod.Horizontal:
                if (c.FillReversed)
                    Quad(textureId, new Vector2(p.X + (s.X * (1 - amount)), p.Y), new Vector2(s.X * amount, s.Y), new Vector2(1 - amount, 0), new Vector2(1, 1), tint);
                else
                    Quad(textureId, p, new Vector2(s.X * amount, s.Y), Vector2.Zero, new Vector2(amount, 1), tint);
                break;
            case UiFillMethod.Vertical:
                if (c.FillReversed)
                    Quad(textureId, p, new Vector2(s.X, s.Y * amount), Vector2.Zero, new Vector2(1, amount), tint);
                else
                    Quad(textureId, new Vector2(p.X, p.Y + (s.Y * (1 - amount))), new Vector2(s.X, s.Y * amount), new Vector2(0, 1 - amount), Vector2.One, tint);
                break;
            case UiFillMethod.Radial when amount < 1f:
                Radial(textureId, p, s, amount, c.FillReversed, tint);
                break;
            default:
                Quad(textureId, p, s, Vector2.Zero, Vector2.One, tint);
                break;
        }
    }

    private static void Quad(uint texture, Vector2 pos, Vector2 size, Vector2 uv0, Vector2 uv1, Color tint)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(uv0.X, uv0.Y);
        Rlgl.Vertex2f(pos.X, pos.Y);
        Rlgl.TexCoord2f(uv0.X, uv1.Y);
        Rlgl.Vertex2f(pos.X, pos.Y + size.Y);
        Rlgl.TexCoord2f(uv1.X, uv1.Y);
        Rlgl.Vertex2f(pos.X + size.X, pos.Y + size.Y);
        Rlgl.TexCoord2f(uv1.X, uv0.Y);
        Rlgl.Vertex2f(pos.X + size.X, pos.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // A fan from the centre to points on the rectangle's border, clockwise on screen from twelve o'clock.
    private static void Radial(uint texture, Vector2 pos, Vector2 size, float amount, bool reversed, Color tint)
    {
        const int segments = 48;
        int steps = Math.Max(1, (int)MathF.Ceiling(segments * amount));
        Vector2 half = size * 0.5f, center = pos + half;
        Rlgl.CheckRenderBatchLimit(steps * 3);
        Rlgl.SetTexture(texture);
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
        Rlgl.SetTexture(0);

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
            Rlgl.TexCoord2f((v.X - pos.X) / size.X, (v.Y - pos.Y) / size.Y);
            Rlgl.Vertex2f(v.X, v.Y);
        }
    }

    private void DrawText(in UiCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0)
            return;
        ReadOnlySpan<char> text = c.Text;
        float size = c.FontSize;
        Color fill = ToColor(c.Color);
        BeginText(c);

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
            DrawLine(line, x, y, size, fill, c);
            y += size * LineSpacing;
            start = i + 1;
        }
    }

    private static float Align(UiTextAlign align, float free) => align switch
    {
        UiTextAlign.Center => free * 0.5f,
        UiTextAlign.End => free,
        _ => 0f,
    };

    private void DrawLine(ReadOnlySpan<char> line, float x, float y, float size, Color fill, in UiCommand c)
    {
        for (int i = 0; i < line.Length; i++)
        {
            if (TryParseSprite(line[i..], out int sprite, out int tagLength))
            {
                _pendingSprites.Add((new Vector2(x, y), size, sprite, new Color((byte)255, (byte)255, (byte)255, fill.A)));
                x += size * SpriteAdvance;
                i += tagLength - 1;
                continue;
            }
            x += DrawGlyph(line[i], x, y, size, fill, c);
        }
    }

    private float DrawGlyph(char ch, float x, float y, float size, Color fill, in UiCommand c)
    {
        if (_font == null)
            return DrawFallbackGlyph(ch, x, y, size, fill, c);
        ref readonly SdfFont.Glyph g = ref _font[ch];
        float scale = size / SdfFont.BaseSize;
        if (ch != ' ')
        {
            float w = _font.Atlas.Width, h = _font.Atlas.Height;
            float left = x + (g.OffsetX * scale), top = y + (g.OffsetY * scale);
            float right = left + (g.Source.Width * scale), bottom = top + (g.Source.Height * scale);
            float u0 = g.Source.X / w, v0 = g.Source.Y / h, u1 = (g.Source.X + g.Source.Width) / w, v1 = (g.Source.Y + g.Source.Height) / h;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(_font.Atlas.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(fill.R, fill.G, fill.B, fill.A);
            Rlgl.Normal3f(0, 0, 1);
            Rlgl.TexCoord2f(u0, v0);
            Rlgl.Vertex2f(left, top);
            Rlgl.TexCoord2f(u0, v1);
            Rlgl.Vertex2f(left, bottom);
            Rlgl.TexCoord2f(u1, v1);
            Rlgl.Vertex2f(right, bottom);
            Rlgl.TexCoord2f(u1, v0);
            Rlgl.Vertex2f(right, top);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        return g.Advance * scale;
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
            width += _font == null ? FallbackAdvance(line[i], size) : _font[line[i]].Advance * size / SdfFont.BaseSize;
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

    private void BeginText(in UiCommand c)
    {
        if (_font == null)
            return;
        float outline = c.OutlineWidth > 0 && c.OutlineColor.W > 0
            ? MathF.Min(0.45f, c.OutlineWidth * SdfFont.BaseSize / c.FontSize / (2f * SdfFont.Spread))
            : 0f;
        Vector4 outlineColor = outline > 0 ? c.OutlineColor : Vector4.Zero;
        if (!_inText)
        {
            Raylib.BeginShaderMode(_textShader);
            _inText = true;
        }
        else if (outline == _currentOutline && outlineColor == _currentOutlineColor)
        {
            return;
        }
        else
        {
            Rlgl.DrawRenderBatchActive(); // uniforms apply to everything still queued
        }
        _currentOutline = outline;
        _currentOutlineColor = outlineColor;
        Raylib.SetShaderValue(_textShader, _uOutline, outline, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_textShader, _uOutlineColor, outlineColor, ShaderUniformDataType.Vec4);
    }

    private void EndText()
    {
        if (_inText)
        {
            Raylib.EndShaderMode();
            _inText = false;
        }
        foreach ((Vector2 position, float size, int sprite, Color tint) in _pendingSprites)
            DrawSprite(position, size, sprite, tint);
        _pendingSprites.Clear();
    }

    private void DrawSprite(Vector2 position, float size, int sprite, Color tint)
    {
        float s = size * 0.95f;
        Vector2 topLeft = new(position.X + (size * 0.05f), position.Y + ((size - s) * 0.5f));
        if (_sprites.TryGetValue(sprite, out int id) && id >= 0 && id < _textures.Count)
        {
            Texture2D t = _textures[id];
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(topLeft, s, s), Vector2.Zero, 0f, tint);
            return;
        }
        Quad(_coin.Id, topLeft, new Vector2(s), Vector2.Zero, Vector2.One, tint);
    }

    // The stand-in icon for unset sprites, baked once: a textured quad is far cheaper than circle fans per label.
    private static unsafe Texture2D BakeCoin()
    {
        const int size = 64;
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
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    private static Color ToColor(Vector4 c) => new(
        (byte)(Math.Clamp(c.X, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.Y, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.Z, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.W, 0f, 1f) * 255f + 0.5f));

    // Linux: fontconfig first, then well-known paths; Windows and macOS: their system font folders.
    private static string? FindSystemFont()
    {
        string[] candidates =
        [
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
        if (OperatingSystem.IsLinux() && FontConfigMatch() is { } matched)
            return matched;
        return candidates.FirstOrDefault(File.Exists);
    }

    private static string? FontConfigMatch()
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", "DejaVu Sans:bold"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process == null)
                return null;
            string output = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(2000);
            return output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(output) ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // fontconfig not installed
        }
    }

    /// <summary>Frees the font atlas, the text shader and the textures this renderer loaded.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _font?.Dispose();
        Raylib.UnloadShader(_textShader);
        Raylib.UnloadTexture(_coin);
        for (int i = 0; i < _textures.Count; i++)
        {
            if (_ownedTextures[i])
                Raylib.UnloadTexture(_textures[i]);
        }
    }
}
