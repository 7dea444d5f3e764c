namespace Furrow.Desktop.Rendering;

/// <summary>
/// Built-in low-poly primitives, all centred on the origin unless noted. Sizes follow the usual engine
/// primitives so a scene's scale carries over unchanged.
/// </summary>
public enum MeshKind
{
    /// <summary>1×1×1 box.</summary>
    Cube = 0,
    /// <summary>Sphere of diameter 1 (8 segments, 5 rings).</summary>
    Sphere = 1,
    /// <summary>Cylinder of diameter 1 and height 2 (y from -1 to 1), 8 sides.</summary>
    Cylinder = 2,
    /// <summary>Cone of base diameter 1, base at y = 0 and apex at y = 1, 8 sides.</summary>
    Cone = 3,
    /// <summary>1×1 square in the XZ plane facing +Y (one-sided).</summary>
    Plane = 4,
    /// <summary>Capsule of diameter 1 and total height 2 (y from -1 to 1), 8 sides.</summary>
    Capsule = 5,
}
