using Furrow.Engine.Mathematics;

namespace Furrow.Engine.Rendering;

/// <summary>Scene-wide look: sky, ambient light and fog.</summary>
public sealed class RenderSettings
{
    public Color SkyColor { get; set; } = Color.FromHex("#8FD3F4");

    public Color AmbientColor { get; set; } = Color.FromHex("#9AA8C0");

    public Color FogColor { get; set; } = Color.FromHex("#BFE6F7");

    /// <summary>
    /// The colour of the ground plane at height 0 to the horizon, lit by the sun like an upward face;
    /// clear (alpha 0) for none. The host paints it as the background below the horizon, fogged with
    /// distance, so a plain meadow costs no triangles: only what stands on it is drawn.
    /// </summary>
    public Color GroundColor { get; set; } = Color.Clear;

    /// <summary>Distance from the camera where fog starts and where it is full.</summary>
    public float FogStart { get; set; } = 40f;

    public float FogEnd { get; set; } = 120f;

    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>Fraction of the window's resolution the 3D view renders at (lowered to keep the frame rate).</summary>
    public float RenderScale { get; set; } = 1f;
}
