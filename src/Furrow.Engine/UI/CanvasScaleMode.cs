namespace Furrow.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>A fixed number of pixels per canvas unit (<see cref="CanvasScaler.ScaleFactor"/>).</summary>
    ConstantPixelSize,

    /// <summary>Scale so that the reference resolution fits the screen, matching width or height or between.</summary>
    ScaleWithScreenSize,
}
