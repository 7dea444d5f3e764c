namespace Furrow.Engine.Rendering;

/// <summary>Built-in unit meshes (each fits a 1×1×1 box centred on the origin; the plane is 1×1 at y = 0).</summary>
public enum PrimitiveKind
{
    Cube,
    Sphere,
    Cylinder,
    Cone,
    Plane,
    Capsule,
    Custom,
}
