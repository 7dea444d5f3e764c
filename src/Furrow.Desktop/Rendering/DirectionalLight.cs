using System.Numerics;

namespace Furrow.Desktop.Rendering;

/// <summary>The sun: one directional light with hemisphere ambient and an optional shadow.</summary>
public struct DirectionalLight
{
    /// <summary>Direction the light travels (from the sun towards the ground); need not be normalised.</summary>
    public Vector3 Direction;
    /// <summary>Light colour, RGB 0..1.</summary>
    public Vector3 Color;
    /// <summary>Multiplier on <see cref="Color"/>.</summary>
    public float Intensity;
    /// <summary>Ambient light from above (sky side).</summary>
    public Vector3 AmbientSky;
    /// <summary>Ambient light from below (ground side); faces pointing down get this.</summary>
    public Vector3 AmbientGround;
    /// <summary>Half the side of the square area around <see cref="ShadowCenter"/> that receives shadows.</summary>
    public float ShadowExtent;
    /// <summary>Centre of the shadowed area; usually the camera's target.</summary>
    public Vector3 ShadowCenter;
    /// <summary>How dark shadows are, 0 (none) to 1 (ambient only).</summary>
    public float ShadowStrength;

    /// <summary>A warm late-morning sun.</summary>
    public static DirectionalLight WarmSun => new()
    {
        Direction = new Vector3(-0.45f, -1f, -0.35f),
        Color = new Vector3(1f, 0.93f, 0.78f),
        Intensity = 0.85f,
        AmbientSky = new Vector3(0.52f, 0.56f, 0.66f),
        AmbientGround = new Vector3(0.36f, 0.33f, 0.28f),
        ShadowExtent = 20f,
        ShadowStrength = 0.75f,
    };
}
