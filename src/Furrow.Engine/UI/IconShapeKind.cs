namespace Furrow.Engine.UI;

/// <summary>The shapes an icon is painted from, on a 128 × 128 canvas with y downwards.</summary>
public enum IconShapeKind
{
    /// <summary>A disc: centre Points[0], Radius.</summary>
    Circle,

    /// <summary>An ellipse: centre Points[0], half-width and half-height in Size.</summary>
    Oval,

    /// <summary>A rectangle: top-left corner Points[0], width and height in Size.</summary>
    Rect,

    /// <summary>A filled triangle of three Points.</summary>
    Triangle,

    /// <summary>A filled four-sided shape of four Points, in order round the edge.</summary>
    Quad,

    /// <summary>A thick line from Points[0] to Points[1], Width wide.</summary>
    Line,
}
