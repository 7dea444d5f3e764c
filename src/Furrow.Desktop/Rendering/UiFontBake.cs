namespace Furrow.Desktop.Rendering;

/// <summary>
/// The UI font, rasterised and turned into distance fields ahead of the window: the slowest part of
/// making a <see cref="UiRenderer"/> needs no GL, so the program bakes it on another thread while the
/// window opens. Given to a renderer, which takes it over.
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
        if (path is null)
            return new UiFontBake(null, null, "no TrueType font found (looked for DejaVuSans-Bold.ttf and similar)");
        SdfFont.Baked? font = SdfFont.Bake(path, out string error);
        return new UiFontBake(path, font, error);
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
    }
}
