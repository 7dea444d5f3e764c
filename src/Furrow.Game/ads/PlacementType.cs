/*
 * Tells ad placements apart by kind; an unset value reads as Banner.
 */
namespace Kestrel.Advertise;

public enum PlacementType
{
    Banner = 0,
    Interstitial = 1,
    RewardedAd = 2,
}
