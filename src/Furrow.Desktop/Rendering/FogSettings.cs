using System.Numerics;

namespace Furrow.Desktop.Rendering;

/// <summary>Linear distance fog.</summary>
public struct FogSettings
{
    /// <summary>Fog colour, RGB 0..1 (usually the sky colour).</summary>
    public Vector3 Color;
    /// <summary>Distance from the eye where fog begins.</summary>
    public float Start;
    /// <summary>Distance where everything is fog colour; at or below <see cref="Start"/> fog is off.</summary>
    public float End;
}
