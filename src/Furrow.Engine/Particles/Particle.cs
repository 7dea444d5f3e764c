using System.Numerics;
using Furrow.Engine.Mathematics;

namespace Furrow.Engine.Particles;

/// <summary>One live particle, in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position { get; set; }

    /// <summary>Units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Size given at emission; <see cref="Size"/> is it times the size-over-lifetime curve.</summary>
    public float StartSize { get; set; }

    public float Size { get; set; }

    /// <summary>Colour given at emission; <see cref="Color"/> is it times the colour over lifetime.</summary>
    public Color StartColor { get; set; }

    public Color Color { get; set; }

    /// <summary>Seconds the particle lives in all.</summary>
    public float StartLifetime { get; set; }

    /// <summary>Seconds it has left; at 0 or below it is removed on the next step.</summary>
    public float RemainingLifetime { get; set; }

    /// <summary>Share of its life already lived, 0 to 1.</summary>
    public readonly float NormalizedAge => StartLifetime > 0f ? Math.Clamp(1f - (RemainingLifetime / StartLifetime), 0f, 1f) : 1f;
}
