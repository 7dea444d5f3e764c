/*
 * Turns a font file into a 256-entry glyph table and an atlas texture whose alpha holds the
 * distance to the glyph edge. Bake does the CPU half: it reads the file, has raylib rasterise and
 * pack the glyphs, then overwrites the coverage with distances through BuildDistanceField and its
 * two transforms. FromBaked does the GL half, uploading the atlas and copying the tables into a
 * new font. TryLoad runs both in a row and drops the baked copy. Baked owns the CPU image and the
 * font owns the texture, so each needs its own Dispose.
 */
using System.Diagnostics.CodeAnalysis;
using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// A TrueType font baked once into a signed-distance atlas: one texture serves every size crisply and the
/// outline is a second threshold in the shader, so outlined text costs no extra quads.
/// </summary>
internal sealed unsafe class SdfFont : IDisposable
{
    /// <summary>
    /// Glyph rectangles, offsets and advances are all in pixels at this size.
    /// </summary>
    public const int BaseSize = 64;
    /// <summary>
    /// Used as the packing padding, the widening of each glyph rectangle and the scale of the ramp,
    /// so these three stay in step.
    /// </summary>
    public const int Spread = 10; // distance in atlas pixels covered by the 0..1 ramp on each side of the edge

    public struct Glyph
    {
        public Rectangle Source; // includes the padding
        public float OffsetX, OffsetY, Advance;
    }

    private readonly Glyph[] m_glyphs = new Glyph[256];
    /// <summary>
    /// A code without a flag here is looked up as '?' by the indexer.
    /// </summary>
    private readonly bool[] m_present = new bool[256];

    public Texture2D Atlas { get; }
    public int AtlasWidth => Atlas.Width;

    private SdfFont(Texture2D atlas) => Atlas = atlas;

    /// <summary>Glyph for a Latin-1 character; unknown characters fall back to '?'.</summary>
    public ref readonly Glyph this[char c] => ref m_glyphs[c < 256 && m_present[c] ? c : '?'];

    /// <summary>The atlas (gray and alpha, the distance in alpha) and the glyphs of a font, made on the CPU: any thread may bake.</summary>
    public sealed class Baked : IDisposable
    {
        internal Baked(Image atlas, Glyph[] glyphs, bool[] present)
        {
            Atlas = atlas;
            Glyphs = glyphs;
            Present = present;
        }

        public Image Atlas { get; private set; }

        internal Glyph[] Glyphs { get; }

        internal bool[] Present { get; }

        public void Dispose()
        {
            // Clearing the atlas after the unload makes a second Dispose do nothing instead of
            // freeing the pixels twice.
            if (Atlas.Data != null)
            {
                Raylib.UnloadImage(Atlas);
                Atlas = default;
            }
        }
    }

    public static bool TryLoad(string path, [NotNullWhen(true)] out SdfFont? font, out string error)
    {
        font = null;
        using Baked? baked = Bake(path, out error);
        if (baked is null)
            return false;
        font = FromBaked(baked);
        return true;
    }

    /// <summary>The font with its atlas as a texture (needs the GL); <paramref name="baked"/> stays the caller's.</summary>
    public static SdfFont FromBaked(Baked baked)
    {
        ArgumentNullException.ThrowIfNull(baked);
        Texture2D texture = Raylib.LoadTextureFromImage(baked.Atlas);
        // Blending neighbouring distances keeps the edge smooth when a glyph is scaled.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        var font = new SdfFont(texture);
        baked.Glyphs.CopyTo(font.m_glyphs, 0);
        baked.Present.CopyTo(font.m_present, 0);
        return font;
    }

    /// <summary>Rasterises the font and turns it into distance fields, on the CPU only; null (with the reason) when it cannot.</summary>
    public static Baked? Bake(string path, out string error)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (IOException e)
        {
            error = $"cannot read font '{path}': {e.Message}";
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            error = $"cannot read font '{path}': {e.Message}";
            return null;
        }

        // Covers 32 to 126 and 160 to 255, leaving out the control codes between; '?' (63) must
        // stay in, as the fallback.
        int[] codepoints = new int[95 + 96];
        for (int i = 0; i < 95; i++)
            codepoints[i] = 32 + i;
        for (int i = 0; i < 96; i++)
            codepoints[95 + i] = 160 + i;

        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(bytes, data.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null)
        {
            error = $"font '{path}' is not a TrueType/OpenType font raylib can read";
            return null;
        }

        Rectangle* recs = null;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, Spread, 0);
        // Set only once Baked takes the atlas; on every other way out the finally block frees it.
        bool kept = false;
        try
        {
            // BuildDistanceField steps two bytes per pixel, so another format would be misread.
            if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Data == null)
            {
                error = $"unexpected font atlas format {atlas.Format}";
                return null;
            }
            BuildDistanceField((byte*)atlas.Data, atlas.Width, atlas.Height);
            var table = new Glyph[256];
            var present = new bool[256];
            for (int i = 0; i < codepoints.Length; i++)
            {
                int cp = glyphs[i].Value;
                if (cp < 0 || cp > 255)
                    continue;
                Rectangle r = recs[i];
                // Moving the offsets back by Spread cancels the padding: a rectangle at x 20,
                // width 30, offset 3 becomes 10, 50 and -7, and the ink lands where it did.
                table[cp] = new Glyph
                {
                    Source = new Rectangle(r.X - Spread, r.Y - Spread, r.Width + (2 * Spread), r.Height + (2 * Spread)),
                    OffsetX = glyphs[i].OffsetX - Spread,
                    OffsetY = glyphs[i].OffsetY - Spread,
                    Advance = glyphs[i].AdvanceX > 0 ? glyphs[i].AdvanceX : r.Width,
                };
                present[cp] = true;
            }
            error = "";
            kept = true;
            return new Baked(atlas, table, present);
        }
        finally
        {
            if (!kept)
                Raylib.UnloadImage(atlas);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib.MemFree(recs);
        }
    }

    // Coverage → signed distance (edge at 0.5) with the exact Euclidean transform of Felzenszwalb and Huttenlocher.
    private static void BuildDistanceField(byte* grayAlpha, int width, int height)
    {
        int n = width * height;
        // Squared distances to the nearest inside and outside pixel. The seed is huge but finite,
        // because subtracting infinities in Transform1D would give NaN.
        var toInside = new float[n];
        var toOutside = new float[n];
        for (int i = 0; i < n; i++)
        {
            bool inside = grayAlpha[(i * 2) + 1] >= 128;
            toInside[i] = inside ? 0f : 1e20f;
            toOutside[i] = inside ? 1e20f : 0f;
        }
        Transform2D(toInside, width, height);
        Transform2D(toOutside, width, height);
        for (int i = 0; i < n; i++)
        {
            float signed = MathF.Sqrt(toInside[i]) - MathF.Sqrt(toOutside[i]); // > 0 outside
            // The edge lies midway between pixel centres, hence the half pixel. Just outside, 1
            // becomes 0.5, v is 0.475 and the byte 121; just inside, the byte is 134.
            signed += signed > 0 ? -0.5f : 0.5f;
            float v = 0.5f - (signed / (2f * Spread));
            grayAlpha[i * 2] = 255;
            grayAlpha[(i * 2) + 1] = (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
        }
    }

    private static void Transform2D(float[] grid, int width, int height)
    {
        int max = Math.Max(width, height);
        var f = new float[max];
        var d = new float[max];
        var v = new int[max];
        var z = new float[max + 1];
        // Squared distance splits by axis, so columns first and then rows over their results give
        // the exact 2D minimum.
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
                f[y] = grid[(y * width) + x];
            Transform1D(f, d, v, z, height);
            for (int y = 0; y < height; y++)
                grid[(y * width) + x] = d[y];
        }
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
                f[x] = grid[(y * width) + x];
            Transform1D(f, d, v, z, width);
            for (int x = 0; x < width; x++)
                grid[(y * width) + x] = d[x];
        }
    }

    /// <summary>
    /// Finds the lower envelope of parabolas with their lowest points at (q, f[q]): v lists the
    /// ones kept, and v[k] is lowest from z[k] to z[k + 1]. For 0, 1e20, 1e20, 0 only positions 0
    /// and 3 stay, crossing at 1.5, and d becomes 0, 1, 1, 0.
    /// </summary>
    private static void Transform1D(float[] f, float[] d, int[] v, float[] z, int n)
    {
        int k = 0;
        v[0] = 0;
        z[0] = float.NegativeInfinity;
        z[1] = float.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            float s = ((f[q] + (q * q)) - (f[v[k]] + (v[k] * v[k]))) / ((2 * q) - (2 * v[k]));
            // The newcomer hides the last parabola entirely, so that one is dropped; the negative
            // infinity in z[0] stops k from going below 0.
            while (s <= z[k])
            {
                k--;
                s = ((f[q] + (q * q)) - (f[v[k]] + (v[k] * v[k]))) / ((2 * q) - (2 * v[k]));
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = float.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            // Since q only grows, k never has to step back, and the infinity after the last
            // parabola ends the search.
            while (z[k + 1] < q)
                k++;
            float dq = q - v[k];
            d[q] = (dq * dq) + f[v[k]];
        }
    }

    public void Dispose() => Raylib.UnloadTexture(Atlas);
}
