using System.Numerics;
using Furrow.Engine.Mathematics;

namespace Furrow.Engine.UI;

/// <summary>
/// One thing for the host to draw, in order (see <see cref="UiSystem.CollectDrawCommands"/>). Screen
/// values are in pixels with the origin at the bottom left (flip Y for a top-left window).
/// </summary>
public readonly record struct UiDrawCommand
{
    public required UiDrawKind Kind { get; init; }

    /// <summary>The graphic drawn (for anything the host wants beyond these fields, such as inline pictures).</summary>
    public required Graphic Source { get; init; }

    /// <summary>Bounds in screen pixels, origin bottom left. For world space, the projected bounds.</summary>
    public required Rect ScreenRect { get; init; }

    /// <summary>Colour to draw with: the graphic's colour times button feedback, alpha times every canvas group above.</summary>
    public required Color Color { get; init; }

    /// <summary>Sort order of the root canvas.</summary>
    public int SortOrder { get; init; }

    /// <summary>From a world-space canvas: <see cref="ScreenRect"/> is projected through the camera.</summary>
    public bool IsWorldSpace { get; init; }

    /// <summary>World space: distance in front of the camera in metres (draw order already accounts for it).</summary>
    public float Depth { get; init; }

    /// <summary>World space: the element's rectangle in the canvas's own units, for a host that draws real 3D quads.</summary>
    public Rect CanvasRect { get; init; }

    /// <summary>World space: canvas units to world metres (row-vector convention).</summary>
    public Matrix4x4 CanvasToWorld { get; init; }

    /// <summary>Image: picture id, none for a flat panel.</summary>
    public string? Sprite { get; init; }

    public ImageType ImageType { get; init; }

    public FillMethod FillMethod { get; init; }

    /// <summary>Shown fraction in [0, 1] for filled images (1 otherwise).</summary>
    public float FillAmount { get; init; }

    public int FillOrigin { get; init; }

    public bool FillClockwise { get; init; }

    public bool PreserveAspect { get; init; }

    /// <summary>Corner radius in pixels (0 = square corners).</summary>
    public float CornerRadius { get; init; }

    /// <summary>
    /// Text: the label's characters, inline tags included (see <see cref="TextMarkup.Split"/>), read
    /// from the label's own text or buffer: valid until the label changes, so draw them in the frame.
    /// </summary>
    public ReadOnlyMemory<char> Characters { get; init; }

    /// <summary>Text: the characters as a string (made when they were written into the label's buffer); none for an image.</summary>
    public string? Text => Characters.IsEmpty ? null : Characters.ToString();

    /// <summary>Text: letter height in pixels.</summary>
    public float FontSize { get; init; }

    public TextAlignment Alignment { get; init; }

    public bool Bold { get; init; }

    /// <summary>Text: outline colour, alpha already multiplied like <see cref="Color"/>.</summary>
    public Color OutlineColor { get; init; }

    /// <summary>Text: outline thickness in pixels (0 = none).</summary>
    public float OutlineWidth { get; init; }
}
