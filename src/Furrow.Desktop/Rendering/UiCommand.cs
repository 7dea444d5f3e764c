using System.Numerics;

namespace Furrow.Desktop.Rendering;

/// <summary>One UI draw command in screen pixels (origin top left, y down). Fields unused by a kind are ignored.</summary>
public struct UiCommand
{
    /// <summary>What to draw.</summary>
    public UiCommandKind Kind;
    /// <summary>Top-left corner in pixels.</summary>
    public Vector2 Position;
    /// <summary>Width and height in pixels.</summary>
    public Vector2 Size;
    /// <summary>Fill, tint or text colour, RGBA 0..1.</summary>
    public Vector4 Color;
    /// <summary>Corner radius in pixels (rounded rectangles).</summary>
    public float Radius;
    /// <summary>Texture id from <see cref="UiRenderer.AddTexture"/>, or -1 for a solid colour (images).</summary>
    public int Texture;
    /// <summary>How the image is cut (images).</summary>
    public UiFillMethod Fill;
    /// <summary>Fraction shown, 0..1 (images with a fill method).</summary>
    public float FillAmount;
    /// <summary>Fill from the opposite side or anticlockwise (images).</summary>
    public bool FillReversed;
    /// <summary>The text; may hold "\n" line breaks and "&lt;sprite=N&gt;" tags (text). Often a label's own buffer: drawn in the frame it was listed in.</summary>
    public ReadOnlyMemory<char> Text;
    /// <summary>Font size in pixels (line height).</summary>
    public float FontSize;
    /// <summary>Horizontal alignment in the rectangle (text).</summary>
    public UiTextAlign AlignX;
    /// <summary>Vertical alignment in the rectangle (text).</summary>
    public UiTextAlign AlignY;
    /// <summary>Outline colour, RGBA 0..1 (text).</summary>
    public Vector4 OutlineColor;
    /// <summary>Outline thickness in pixels; 0 for none (text; at most about a sixth of the font size).</summary>
    public float OutlineWidth;
}
