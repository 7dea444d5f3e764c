namespace Furrow.Engine.Rendering;

/// <summary>
/// Built-in unit meshes. Each fits a 1×1×1 box centred on the origin: the cube; the sphere of diameter 1;
/// the cylinder of diameter 1 and height 1; the cone with a base of diameter 1 at y = −0.5 and its apex at
/// y = 0.5; the plane, 1×1 at y = 0 facing +Y; the capsule of diameter 0.5 and height 1.
/// </summary>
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
