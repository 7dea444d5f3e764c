using System.Numerics;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// The meshes a renderer knows, by <see cref="MeshHandle"/>: the built-in primitives first (their handles
/// are their <see cref="MeshKind"/>), then the registered ones. Each is kept welded (every distinct corner
/// once, triangles indexing them) in a full shape and a coarse one, for shadow casters and small, far items.
/// </summary>
internal sealed class MeshRegistry
{
    /// <summary>Welded: each distinct corner is transformed once per item, triangles index them.</summary>
    public sealed record Shape(Vector3[] Vertices, ushort[] Triangles);

    /// <summary>One registered mesh.</summary>
    public sealed class Mesh
    {
        public required Shape Full;
        public required Shape Coarse; // shadow casters and small, far items
        public float Radius; // bounding sphere around the local origin
    }

    private readonly List<Mesh> m_meshes = [];

    /// <summary>Registers the built-in primitives under their <see cref="MeshKind"/> handles.</summary>
    public MeshRegistry()
    {
        foreach (MeshKind kind in Enum.GetValues<MeshKind>())
            Add(PrimitiveMeshes.Build(kind), PrimitiveMeshes.BuildShadowCaster(kind));
    }

    /// <summary>Registers a triangle-list mesh (see <see cref="SceneRenderer.RegisterMesh"/>).</summary>
    /// <exception cref="ArgumentException">The index count is not a multiple of 3 or an index is out of range.</exception>
    public MeshHandle Register(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        if (indices.Length == 0 || indices.Length % 3 != 0)
            throw new ArgumentException($"mesh needs a non-empty triangle list, got {indices.Length} indices", nameof(indices));
        var triangles = new Vector3[indices.Length];
        for (int i = 0; i < indices.Length; i++)
        {
            int index = indices[i];
            if ((uint)index >= (uint)vertices.Length)
                throw new ArgumentException($"index {index} at position {i} is outside the {vertices.Length} vertices", nameof(indices));
            triangles[i] = vertices[index];
        }
        return Add(triangles, triangles);
    }

    /// <summary>The mesh of <paramref name="handle"/>, without checking it (see <see cref="Of"/>).</summary>
    public Mesh this[MeshHandle handle] => m_meshes[handle.Id];

    /// <summary>The mesh of <paramref name="handle"/>.</summary>
    /// <exception cref="ArgumentException">The handle is not registered here.</exception>
    public Mesh Of(MeshHandle handle)
    {
        if ((uint)handle.Id >= (uint)m_meshes.Count)
            throw new ArgumentException($"mesh handle {handle.Id} is not registered with this renderer", nameof(handle));
        return m_meshes[handle.Id];
    }

    private MeshHandle Add(Vector3[] triangles, Vector3[] coarseTriangles)
    {
        Shape full = Weld(triangles);
        float radius = 0;
        foreach (Vector3 v in full.Vertices)
            radius = MathF.Max(radius, v.Length());
        m_meshes.Add(new Mesh { Full = full, Coarse = ReferenceEquals(triangles, coarseTriangles) ? full : Weld(coarseTriangles), Radius = radius });
        return new MeshHandle(m_meshes.Count - 1);
    }

    private static Shape Weld(Vector3[] triangles)
    {
        var positions = new List<Vector3>();
        var lookup = new Dictionary<Vector3, ushort>();
        var indices = new ushort[triangles.Length];
        for (int i = 0; i < triangles.Length; i++)
        {
            Vector3 v = triangles[i];
            if (!lookup.TryGetValue(v, out ushort index))
            {
                if (positions.Count == ushort.MaxValue)
                    throw new ArgumentException($"mesh has more than {ushort.MaxValue} distinct vertices", nameof(triangles));
                index = (ushort)positions.Count;
                lookup.Add(v, index);
                positions.Add(v);
            }
            indices[i] = index;
        }
        return new Shape([.. positions], indices);
    }
}
