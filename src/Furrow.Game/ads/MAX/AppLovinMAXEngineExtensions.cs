/*
 * Maps each preset through a switch expression whose discard arm catches Custom and any number
 * outside the enum, so an unmatched value gives an anchor instead of an exception. Only the type
 * comes in, so a custom position's coordinates play no part in the result.
 */
using Furrow.Sdk.Ads;

namespace Kestrel.Advertise.AppLovin.MAX;

public static class AppLovinMAXEngineExtensions
{
    /// <summary>The network's banner anchor for a position; a custom or unknown position is the bottom centre.</summary>
    public static BannerAnchor GetBannerPosition(this PlacementPosition.PositionType type) => type switch
    {
        PlacementPosition.PositionType.Top => BannerAnchor.TopCenter,
        PlacementPosition.PositionType.Bottom => BannerAnchor.BottomCenter,
        PlacementPosition.PositionType.TopLeft => BannerAnchor.TopLeft,
        PlacementPosition.PositionType.TopRight => BannerAnchor.TopRight,
        PlacementPosition.PositionType.BottomLeft => BannerAnchor.BottomLeft,
        PlacementPosition.PositionType.BottomRight => BannerAnchor.BottomRight,
        PlacementPosition.PositionType.Center => BannerAnchor.Centered,
        _ => BannerAnchor.BottomCenter,
    };
}
