using System.Numerics;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// The meshes a renderer knows, by <see cref="MeshHandle"/>: the built-in primitives first (their handles
/// are their <see cref="MeshKind"/>), then the registered ones. Each is kept welded (every distinct corner
/// once, triangles indexing them) in a full shape and a coarse one, for shadow casters and small, far items.
/// </summary>
internal sealed class MeshRegistry
{
    /// <summary>
    /// Welded: each distinct corner is transformed once per item, triangles index them. The triangles are
    /// also grouped into flat faces (those in one plane facing one way, e.g. a box's side or a cylinder's
    /// cap): a face is lit alike all over, so the camera pass shares its corners between its triangles.
    /// </summary>
    public sealed class Shape
    {
        public Shape(Vector3[] vertices, ushort[] triangles)
        {
            Vertices = vertices;
            Triangles = triangles;
            (Faces, FaceCorners, FaceTriangles) = GroupFaces(vertices, triangles);
        }

        public Vector3[] Vertices { get; }
        public ushort[] Triangles { get; }

        /// <summary>Per face, its corners (a range of <see cref="FaceCorners"/>) and its triangles (a range of <see cref="FaceTriangles"/>, three a triangle).</summary>
        public Face[] Faces { get; }

        /// <summary>Indices into <see cref="Vertices"/>, each face's corners in turn.</summary>
        public ushort[] FaceCorners { get; }

        /// <summary>Each face's triangles as indices among its own corners.</summary>
        public ushort[] FaceTriangles { get; }
    }

    /// <summary>One flat face of a <see cref="Shape"/>.</summary>
    public readonly record struct Face(int CornerFirst, int CornerCount, int TriangleFirst, int TriangleCount);

    /// <summary>One registered mesh, in up to three levels of detail.</summary>
    public sealed class Mesh
    {
        public required Shape Full;
        public required Shape Coarse; // shadow casters and small, far items
        public required Shape Tiny; // items a few pixels (or shadow texels) across
        public float Radius; // bounding sphere around the local origin
        // For shapes turned around the Y axis (cylinders, cones, capsules), whose facets show around it:
        // the largest distance from the axis, by which their level of detail is chosen, whatever their height.
        public float AxisRadius;
        public bool AroundY;

        /// <summary>0 the full shape, 1 the coarse one, 2 the tiny one.</summary>
        public Shape Level(int level) => level switch { 0 => Full, 1 => Coarse, _ => Tiny };
    }

    private readonly List<Mesh> m_meshes = [];

    /// <summary>Registers the built-in primitives under their <see cref="MeshKind"/> handles.</summary>
    public MeshRegistry()
    {
        foreach (MeshKind kind in Enum.GetValues<MeshKind>())
        {
            MeshHandle handle = Add(PrimitiveMeshes.Build(kind), PrimitiveMeshes.BuildShadowCaster(kind), PrimitiveMeshes.BuildTiny(kind));
            Mesh mesh = m_meshes[handle.Id];
            mesh.AroundY = kind is MeshKind.Cylinder or MeshKind.Cone or MeshKind.Capsule;
            foreach (Vector3 v in mesh.Full.Vertices)
                mesh.AxisRadius = MathF.Max(mesh.AxisRadius, MathF.Sqrt((v.X * v.X) + (v.Z * v.Z)));
        }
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
        return Add(triangles, triangles, triangles);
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

    private MeshHandle Add(Vector3[] triangles, Vector3[] coarseTriangles, Vector3[] tinyTriangles)
    {
        Shape full = Weld(triangles);
        float radius = 0;
        foreach (Vector3 v in full.Vertices)
            radius = MathF.Max(radius, v.Length());
        Shape coarse = ReferenceEquals(triangles, coarseTriangles) ? full : Weld(coarseTriangles);
        Shape tiny = ReferenceEquals(tinyTriangles, coarseTriangles) ? coarse : ReferenceEquals(tinyTriangles, triangles) ? full : Weld(tinyTriangles);
        m_meshes.Add(new Mesh { Full = full, Coarse = coarse, Tiny = tiny, Radius = radius });
        return new MeshHandle(m_meshes.Count - 1);
    }

    // Triangles in one plane (normal and offset equal to a fine tolerance) make one face; degenerate ones
    // stay faces of their own, as the emitter drops them anyway.
    private static (Face[], ushort[], ushort[]) GroupFaces(Vector3[] vertices, ushort[] triangles)
    {
        var groups = new Dictionary<(int, int, int, int), List<int>>();
        var order = new List<List<int>>();
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            Vector3 a = vertices[triangles[t]], b = vertices[triangles[t + 1]], c = vertices[triangles[t + 2]];
            Vector3 n = Vector3.Cross(b - a, c - a);
            float length = n.Length();
            (int, int, int, int) key;
            if (length <= 1e-12f)
            {
                key = (int.MinValue, t, 0, 0);
            }
            else
            {
                n /= length;
                key = (Quantize(n.X), Quantize(n.Y), Quantize(n.Z), Quantize(Vector3.Dot(n, a)));
            }
            if (!groups.TryGetValue(key, out var group))
            {
                groups.Add(key, group = []);
                order.Add(group);
            }
            group.Add(t);
        }
        var faces = new Face[order.Count];
        var corners = new List<ushort>();
        var local = new List<ushort>();
        var seen = new Dictionary<ushort, ushort>();
        for (int f = 0; f < order.Count; f++)
        {
            seen.Clear();
            int cornerFirst = corners.Count, triangleFirst = local.Count;
            foreach (int t in order[f])
            {
                for (int k = 0; k < 3; k++)
                {
                    ushort corner = triangles[t + k];
                    if (!seen.TryGetValue(corner, out ushort at))
                    {
                        at = (ushort)(corners.Count - cornerFirst);
                        seen.Add(corner, at);
                        corners.Add(corner);
                    }
                    local.Add(at);
                }
            }
            faces[f] = new Face(cornerFirst, corners.Count - cornerFirst, triangleFirst / 3, (local.Count - triangleFirst) / 3);
        }
        return (faces, [.. corners], [.. local]);

        static int Quantize(float v) => (int)MathF.Round(v * 4096f);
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
