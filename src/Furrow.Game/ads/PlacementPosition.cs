/*
 * Holds a banner's place as an immutable pair of position type and coordinates. The static presets
 * use the one-argument constructor, which chains to the full one with a zero vector, so a preset
 * carries no coordinates of its own.
 */
using System.Numerics;

namespace Kestrel.Advertise;

/// <summary>A banner's place on screen: a preset, or a custom position used only by <see cref="PositionType.Custom"/>.</summary>
public readonly struct PlacementPosition
{
    public static readonly PlacementPosition Top = new(PositionType.Top);
    public static readonly PlacementPosition Bottom = new(PositionType.Bottom);
    public static readonly PlacementPosition TopLeft = new(PositionType.TopLeft);
    public static readonly PlacementPosition TopRight = new(PositionType.TopRight);
    public static readonly PlacementPosition BottomLeft = new(PositionType.BottomLeft);
    public static readonly PlacementPosition BottomRight = new(PositionType.BottomRight);
    public static readonly PlacementPosition Center = new(PositionType.Center);

    public PlacementPosition(PositionType type)
        : this(type, Vector2.Zero)
    {
    }

    /// <summary>
    /// Stores both arguments unchecked: coordinates passed with a preset type are kept as given,
    /// and Custom accepts any vector.
    /// </summary>
    public PlacementPosition(PositionType type, Vector2 customPosition)
    {
        Type = type;
        CustomPosition = customPosition;
    }

    public enum PositionType
    {
        /// <summary>
        /// Zero is also the type of a default struct value, so an unset position reads as Top.
        /// </summary>
        Top = 0,
        Bottom = 1,
        TopLeft = 2,
        TopRight = 3,
        BottomLeft = 4,
        BottomRight = 5,
        Center = 6,
        Custom = 7,
    }

    public PositionType Type { get; }

    public Vector2 CustomPosition { get; }
}
