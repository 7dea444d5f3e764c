namespace Furrow.Engine.Particles;

/// <summary>The emitter's shape: its kind, radius and, for a cone, the half-angle in degrees. <paramref name="FromEdge"/> emits from the surface or rim only.</summary>
public readonly record struct ParticleShape(ParticleShapeKind Kind, float Radius = 1f, float Angle = 25f, bool FromEdge = false)
{
    public static ParticleShape Point => new(ParticleShapeKind.Point, 0f);
}
