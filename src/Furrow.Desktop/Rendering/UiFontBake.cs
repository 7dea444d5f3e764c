using System.Numerics;
using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// The UI font, rasterised and turned into distance fields ahead of the window, and the UI's shared
/// atlas with the font, the panel disc and the coin already drawn into it: the slowest parts of making a
/// <see cref="UiRenderer"/> need no GL, so the program makes them on another thread while the window
/// opens. Given to a renderer, which takes it over.
/// </summary>
public sealed class UiFontBake : IDisposable
{
    private UiFontBake(string? path, SdfFont.Baked? font, string error)
    {
        Path = path;
        Font = font;
        Error = error;
    }

    /// <summary>The font file baked, or null when none was found.</summary>
    public string? Path { get; }

    /// <summary>Why there is no font, when <see cref="Font"/> is null.</summary>
    public string Error { get; }

    internal SdfFont.Baked? Font { get; private set; }

    /// <summary>Bakes the font at <paramref name="fontPath"/>, or the first bold sans font found on the machine; any thread.</summary>
    public static UiFontBake Bake(string? fontPath = null)
    {
        string? path = fontPath ?? UiRenderer.FindSystemFont();
        // The atlas is made meanwhile on a thread of its own (a few tens of milliseconds: 2048² texels and their mipmaps).
        var atlas = BackgroundWork<PreparedAtlas>.Begin("furrow ui atlas", PreparedAtlas.Start);
        if (path is null)
            return new UiFontBake(null, null, "no TrueType font found (looked for DejaVuSans-Bold.ttf and similar)") { Atlas = atlas.Finish().WithFont(null) };
        SdfFont.Baked? font;
        string error;
        try
        {
            font = SdfFont.Bake(path, out error);
        }
        catch
        {
            atlas.Finish().Atlas.Dispose();
            throw;
        }

        return new UiFontBake(path, font, error) { Atlas = atlas.Finish().WithFont(font) };
    }

    /// <summary>The shared atlas with the disc, the coin and the font in it, in that order; null when one did not fit (the renderer then places them itself).</summary>
    internal PreparedAtlas? Atlas { get; private set; }

    /// <summary>Hands the prepared atlas over to its renderer.</summary>
    internal PreparedAtlas? TakeAtlas()
    {
        PreparedAtlas? atlas = Atlas;
        Atlas = null;
        return atlas;
    }

    /// <summary>Hands the baked font over to its renderer.</summary>
    internal SdfFont.Baked? Take()
    {
        SdfFont.Baked? font = Font;
        Font = null;
        return font;
    }

    public void Dispose()
    {
        Font?.Dispose();
        Font = null;
        Atlas?.Atlas.Dispose();
        Atlas = null;
    }

    /// <summary>An atlas and where the disc, the coin and the font's distance field (when there is a font) landed in it, in texels.</summary>
    internal sealed class PreparedAtlas
    {
        private PreparedAtlas(UiAtlas atlas) => Atlas = atlas;

        public UiAtlas Atlas { get; }

        public Vector2 Disc { get; private set; }

        public Vector2 Coin { get; private set; }

        public Vector2? Font { get; private set; }

        /// <summary>False when a picture did not fit: the atlas is disposed and the renderer places them itself.</summary>
        public bool Complete { get; private set; }

        /// <summary>A new atlas with the disc and the coin drawn in.</summary>
        public static PreparedAtlas Start()
        {
            var prepared = new PreparedAtlas(new UiAtlas());
            try
            {
                if (Add(prepared.Atlas, UiRenderer.BakeDisc(), out Vector2 disc) && Add(prepared.Atlas, UiRenderer.BakeCoin(), out Vector2 coin))
                {
                    (prepared.Disc, prepared.Coin, prepared.Complete) = (disc, coin, true);
                }
                else
                {
                    prepared.Atlas.Dispose();
                }

                return prepared;
            }
            catch
            {
                prepared.Atlas.Dispose();
                throw;
            }
        }

        /// <summary>Draws the font's distance field in after the disc and the coin; null (the atlas disposed) when something did not fit.</summary>
        public PreparedAtlas? WithFont(SdfFont.Baked? font)
        {
            if (Complete && font != null)
            {
                if (Atlas.TryAdd(font.Atlas, out Vector2 origin))
                {
                    Font = origin;
                }
                else
                {
                    Atlas.Dispose();
                    Complete = false;
                }
            }

            return Complete ? this : null;
        }

        private static bool Add(UiAtlas atlas, Image image, out Vector2 origin)
        {
            try
            {
                return atlas.TryAdd(image, out origin);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    }
}
