namespace Furrow.Sdk.Ads;

/// <summary>Where a banner strip sits on the screen, numbered as the network numbers its anchors.</summary>
public enum BannerAnchor
{
    TopLeft = 0,
    TopCenter = 1,
    TopRight = 2,
    Centered = 3,
    CenterLeft = 4,
    CenterRight = 5,
    BottomLeft = 6,
    BottomCenter = 7,
    BottomRight = 8,
}
