/*
 * Holds a banner's size as an immutable pair of size type and dimensions. The static presets use
 * the one-argument constructor, which chains to the full one with a zero vector, so the dimensions
 * behind a preset are not found here.
 */
using System.Numerics;

namespace Kestrel.Advertise;

/// <summary>A banner's size: a preset, or a custom size used only by <see cref="SizeType.Custom"/>.</summary>
public readonly struct PlacementSize
{
    public static readonly PlacementSize Banner = new(SizeType.Banner);
    public static readonly PlacementSize MediumRectangle = new(SizeType.MediumRectangle);
    public static readonly PlacementSize IABBanner = new(SizeType.IABBanner);
    public static readonly PlacementSize Leaderboard = new(SizeType.Leaderboard);
    public static readonly PlacementSize SmartBanner = new(SizeType.SmartBanner);
    public static readonly PlacementSize Skycrapper = new(SizeType.Skycrapper);
    public static readonly PlacementSize Adaptive = new(SizeType.Adaptive);

    public PlacementSize(SizeType type)
        : this(type, Vector2.Zero)
    {
    }

    /// <summary>
    /// Stores both arguments unchecked: a zero or negative custom size is kept as given.
    /// </summary>
    public PlacementSize(SizeType type, Vector2 customSize)
    {
        Type = type;
        CustomSize = customSize;
    }

    public enum SizeType
    {
        /// <summary>
        /// Zero is also the type of a default struct value, so an unset size reads as Banner.
        /// </summary>
        Banner = 0,
        MediumRectangle = 1,
        IABBanner = 2,
        Leaderboard = 3,
        SmartBanner = 4,
        Skycrapper = 5,
        Adaptive = 6,
        Custom = 7,
    }

    public SizeType Type { get; }

    public Vector2 CustomSize { get; }
}
