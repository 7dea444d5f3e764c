namespace Furrow.Engine.Particles;

/// <summary>Where new particles appear and which way they leave (in the system's local space, +Y up).</summary>
public enum ParticleShapeKind
{
    /// <summary>At the centre, in random directions.</summary>
    Point,

    /// <summary>Inside a sphere of the radius, moving outwards from the centre.</summary>
    Sphere,

    /// <summary>Inside the upper half of the sphere, moving outwards and up.</summary>
    Hemisphere,

    /// <summary>On a disc of the radius at the base, moving up within the cone's half-angle.</summary>
    Cone,

    /// <summary>On a flat disc of the radius (the XZ plane), moving outwards along it.</summary>
    Circle,
}
