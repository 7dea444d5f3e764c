namespace Furrow.Engine.UI;

/// <summary>Where a canvas is drawn.</summary>
public enum RenderMode
{
    /// <summary>Over the whole window, scaled by its <see cref="CanvasScaler"/>.</summary>
    ScreenSpace,

    /// <summary>A flat panel in the 3D world at its object's transform, projected through the camera.</summary>
    WorldSpace,
}
