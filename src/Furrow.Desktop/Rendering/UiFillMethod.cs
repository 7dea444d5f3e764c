namespace Furrow.Desktop.Rendering;

/// <summary>How an image is cut when filled to a fraction.</summary>
public enum UiFillMethod
{
    /// <summary>Whole image.</summary>
    None,
    /// <summary>From the left edge (from the right when reversed).</summary>
    Horizontal,
    /// <summary>From the bottom edge (from the top when reversed).</summary>
    Vertical,
    /// <summary>Clockwise from twelve o'clock around the centre (anticlockwise when reversed).</summary>
    Radial,
}
