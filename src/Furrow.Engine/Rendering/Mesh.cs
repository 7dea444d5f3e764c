using System.Numerics;

namespace Furrow.Engine.Rendering;

/// <summary>
/// Geometry a <see cref="MeshRenderer"/> draws: a built-in primitive or generated triangles. Meshes are
/// shared and immutable once made; the renderer uploads each one once.
/// </summary>
public sealed class Mesh
{
    private static int s_nextId;

    private Mesh(PrimitiveKind kind, string name, Vector3[] vertices, Vector3[] normals, int[] indices)
    {
        Kind = kind;
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Id = Interlocked.Increment(ref s_nextId);
    }

    public static Mesh Cube { get; } = new(PrimitiveKind.Cube, "Cube", [], [], []);

    public static Mesh Sphere { get; } = new(PrimitiveKind.Sphere, "Sphere", [], [], []);

    public static Mesh Cylinder { get; } = new(PrimitiveKind.Cylinder, "Cylinder", [], [], []);

    public static Mesh Cone { get; } = new(PrimitiveKind.Cone, "Cone", [], [], []);

    public static Mesh Plane { get; } = new(PrimitiveKind.Plane, "Plane", [], [], []);

    public static Mesh Capsule { get; } = new(PrimitiveKind.Capsule, "Capsule", [], [], []);

    /// <summary>Stable identity for renderer caches.</summary>
    public int Id { get; }

    public PrimitiveKind Kind { get; }

    public string Name { get; }

    public IReadOnlyList<Vector3> Vertices { get; }

    public IReadOnlyList<Vector3> Normals { get; }

    /// <summary>Triangle list, counter-clockwise seen from the front.</summary>
    public IReadOnlyList<int> Indices { get; }

    /// <summary>Generated triangles; normals are computed per face (flat shading) when none are given.</summary>
    public static Mesh Create(string name, Vector3[] vertices, int[] indices, Vector3[]? normals = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{name}': {indices.Length} indices do not make whole triangles", nameof(indices));
        }

        foreach (var i in indices)
        {
            if ((uint)i >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Mesh '{name}': index {i} is outside its {vertices.Length} vertices", nameof(indices));
            }
        }

        return new Mesh(PrimitiveKind.Custom, name, vertices, normals ?? [], indices);
    }
}
