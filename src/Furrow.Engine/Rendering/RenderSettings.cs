using Furrow.Engine.Mathematics;

namespace Furrow.Engine.Rendering;

/// <summary>Scene-wide look: sky, ambient light and fog.</summary>
public sealed class RenderSettings
{
    public Color SkyColor { get; set; } = Color.FromHex("#8FD3F4");

    public Color AmbientColor { get; set; } = Color.FromHex("#9AA8C0");

    public Color FogColor { get; set; } = Color.FromHex("#BFE6F7");

    /// <summary>Distance from the camera where fog starts and where it is full.</summary>
    public float FogStart { get; set; } = 40f;

    public float FogEnd { get; set; } = 120f;

    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>Fraction of the window's resolution the 3D view renders at (lowered to keep the frame rate).</summary>
    public float RenderScale { get; set; } = 1f;
}
