namespace Furrow.Engine.UI;

/// <summary>How the device is held. <see cref="AutoRotation"/> is a request value the screen never reports.</summary>
public enum ScreenOrientation
{
    AutoRotation,
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
}
