namespace Furrow.Desktop.Rendering;

/// <summary>
/// Names a mesh known to a <see cref="SceneRenderer"/>: one of the built-in <see cref="MeshKind"/>s or a
/// mesh registered with <see cref="SceneRenderer.RegisterMesh"/>.
/// </summary>
/// <param name="Id">Index in the renderer's mesh table; built-ins use the <see cref="MeshKind"/> values.</param>
public readonly record struct MeshHandle(int Id)
{
    /// <summary>The handle of a built-in primitive.</summary>
    public static MeshHandle Of(MeshKind kind) => new((int)kind);

    /// <summary>Built-in 1×1×1 cube.</summary>
    public static MeshHandle Cube => new((int)MeshKind.Cube);
    /// <summary>Built-in sphere of diameter 1.</summary>
    public static MeshHandle Sphere => new((int)MeshKind.Sphere);
    /// <summary>Built-in cylinder, diameter 1, height 2.</summary>
    public static MeshHandle Cylinder => new((int)MeshKind.Cylinder);
    /// <summary>Built-in cone, base diameter 1 at y = 0, apex at y = 1.</summary>
    public static MeshHandle Cone => new((int)MeshKind.Cone);
    /// <summary>Built-in 1×1 plane facing +Y.</summary>
    public static MeshHandle Plane => new((int)MeshKind.Plane);
    /// <summary>Built-in capsule, diameter 1, height 2.</summary>
    public static MeshHandle Capsule => new((int)MeshKind.Capsule);
}
