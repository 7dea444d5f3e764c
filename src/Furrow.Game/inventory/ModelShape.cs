/// <summary>The primitives a collectible's model is built from.</summary>
public enum ModelShape
{
    /// <summary>1 × 1 × 1, centred.</summary>
    Cube,

    /// <summary>Diameter 1, centred.</summary>
    Sphere,

    /// <summary>Diameter 1, height 2, centred.</summary>
    Cylinder,

    /// <summary>Base diameter 1 at the origin, tip 1 above it.</summary>
    Cone,

    /// <summary>Diameter 1, height 2 with rounded ends, centred.</summary>
    Capsule,
}
