using System.Numerics;
using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// The still scenery around the estate, baked once into a vertex buffer of its own: lit per face on the
/// CPU like the batch, then left alone, so a frame pays only the GL's work for the chunks in view. The
/// pieces are grouped into square chunks of the ground, each a range of the buffer with its bounds, and
/// the chunks outside the view are not drawn. It bakes again when the pieces change, or when the light
/// does (a passing rain), then at most every few frames. Drawn in the camera pass after the opaque
/// batch, so the estate's own pixels hide the ground under it before it is shaded.
/// </summary>
internal sealed unsafe class SceneryLayer : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private const float ChunkSize = 16f;
    private const int ArrayDrawVertices = 3 * 256;
    // While the light keeps changing, bake at most this often: a rain's darkening takes seconds.
    private const int LightBakeInterval = 6;

    private readonly bool m_indexed = GlDirect.CanDrawElements;
    private readonly Frustum m_frustum = new();
    private readonly List<Chunk> m_chunks = [];
    private readonly Dictionary<(int X, int Z), List<BatchVertex>> m_building = [];
    private BatchVertex[] m_vertices = [];
    private uint m_vao, m_vbo, m_ebo;
    private int m_capacity;
    private int m_vertexCount;
    private int m_bakedVersion = -1;
    private DirectionalLight m_bakedLight;
    private int m_framesSinceBake;
    private bool m_disposed;

    private struct Chunk
    {
        public int First, Count;
        public Vector3 Min, Max;
    }

    /// <summary>Vertices in the baked buffer.</summary>
    public int Vertices => m_vertexCount;

    /// <summary>Vertices the last <see cref="Draw"/> sent to the GL (the chunks in view).</summary>
    public int DrawnVertices { get; private set; }

    /// <summary>Whether the last <see cref="Update"/> baked the pieces again.</summary>
    public bool Baked { get; private set; }

    /// <summary>Bakes the list's scenery again when it or the light changed.</summary>
    public void Update(RenderList list, SceneBatch meshes)
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        Baked = false;
        m_framesSinceBake++;
        bool changed = list.SceneryVersion != m_bakedVersion;
        bool relit = !SameLight(list.Light, m_bakedLight) && m_framesSinceBake >= LightBakeInterval;
        if (!changed && !relit)
            return;
        Bake(list.Scenery, list.Light, meshes);
        m_bakedVersion = list.SceneryVersion;
        m_bakedLight = list.Light;
        m_framesSinceBake = 0;
        Baked = true;
    }

    private static bool SameLight(in DirectionalLight a, in DirectionalLight b) =>
        a.Direction == b.Direction && a.Color == b.Color && a.Intensity == b.Intensity
        && a.AmbientSky == b.AmbientSky && a.AmbientGround == b.AmbientGround;

    private void Bake(ReadOnlySpan<SceneryItem> items, in DirectionalLight light, SceneBatch meshes)
    {
        foreach (var list in m_building.Values)
            list.Clear();
        Vector3 toLight = -BatchView.SafeNormalize(light.Direction);
        Vector3 sun = light.Color * light.Intensity;
        foreach (ref readonly SceneryItem item in items)
        {
            var (corners, triangles) = meshes.ShapeOf(item.Mesh);
            var key = ((int)MathF.Floor(item.World.M41 / ChunkSize), (int)MathF.Floor(item.World.M43 / ChunkSize));
            if (!m_building.TryGetValue(key, out var dst))
                m_building[key] = dst = [];
            Vector3 albedo = new(item.Color.X, item.Color.Y, item.Color.Z);
            for (int t = 0; t + 2 < triangles.Length; t += 3)
            {
                Vector3 a = Vector3.Transform(corners[triangles[t]], item.World);
                Vector3 b = Vector3.Transform(corners[triangles[t + 1]], item.World);
                Vector3 c = Vector3.Transform(corners[triangles[t + 2]], item.World);
                Vector3 n = Vector3.Cross(b - a, c - a);
                float length = n.Length();
                if (length <= 1e-12f)
                    continue;
                n /= length;
                float shade = 1f;
                if (item.Variation > 0f)
                    shade += item.Variation * ((Hash((a + b + c) * (1f / 3f)) * 2f) - 1f);
                Vector3 colour = albedo * shade;
                float ndl = MathF.Max(Vector3.Dot(n, toLight), 0f);
                Vector3 ambient = Vector3.Lerp(light.AmbientGround, light.AmbientSky, (n.Y * 0.5f) + 0.5f);
                var vertex = new BatchVertex
                {
                    Ambient = TriangleEmitter.Pack(colour * ambient, item.Color.W),
                    Direct = TriangleEmitter.Pack(colour * sun * (ndl * 0.5f), ndl),
                };
                vertex.Position = a;
                dst.Add(vertex);
                vertex.Position = b;
                dst.Add(vertex);
                vertex.Position = c;
                dst.Add(vertex);
            }
        }

        m_chunks.Clear();
        int total = 0;
        foreach (var list in m_building.Values)
            total += list.Count;
        if (m_vertices.Length < total)
            m_vertices = new BatchVertex[total];
        int at = 0;
        foreach (var list in m_building.Values)
        {
            if (list.Count == 0)
                continue;
            var chunk = new Chunk { First = at, Count = list.Count, Min = new Vector3(float.MaxValue), Max = new Vector3(float.MinValue) };
            foreach (var v in list)
            {
                chunk.Min = Vector3.Min(chunk.Min, v.Position);
                chunk.Max = Vector3.Max(chunk.Max, v.Position);
                m_vertices[at++] = v;
            }
            m_chunks.Add(chunk);
        }
        m_vertexCount = total;
        if (total == 0)
            return;
        if (m_capacity < total)
            CreateBuffers(Math.Max(total, m_capacity * 2));
        fixed (BatchVertex* data = m_vertices)
            Rlgl.UpdateVertexBuffer(m_vbo, data, total * sizeof(BatchVertex), 0);
    }

    // A fixed pseudo-random value in [0, 1) for a point, so a triangle keeps its shade at every bake.
    private static float Hash(Vector3 p)
    {
        uint h = (uint)(int)MathF.Round(p.X * 97f) * 73856093u ^ (uint)(int)MathF.Round(p.Y * 97f) * 19349663u ^ (uint)(int)MathF.Round(p.Z * 97f) * 83492791u;
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777216f;
    }

    /// <summary>Draws the chunks in view with the program and uniforms already bound by the camera pass; returns the draw calls.</summary>
    public int Draw(in Matrix4x4 viewProj)
    {
        DrawnVertices = 0;
        if (m_vertexCount == 0)
            return 0;
        m_frustum.Set(viewProj);
        int calls = 0;
        Rlgl.EnableVertexArray(m_vao);
        foreach (var chunk in m_chunks)
        {
            if (!m_frustum.ContainsBox(chunk.Min, chunk.Max))
                continue;
            DrawnVertices += chunk.Count;
            if (m_indexed)
            {
                GlDirect.DrawTriangles(chunk.First, chunk.Count);
                calls++;
                continue;
            }
            for (int first = chunk.First, end = chunk.First + chunk.Count; first < end; first += ArrayDrawVertices)
            {
                Rlgl.DrawVertexArray(first, Math.Min(ArrayDrawVertices, end - first));
                calls++;
            }
        }
        Rlgl.DisableVertexArray();
        return calls;
    }

    private void CreateBuffers(int capacity)
    {
        ReleaseBuffers();
        m_vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(m_vao);
        m_vbo = Rlgl.LoadVertexBuffer(null, capacity * sizeof(BatchVertex), false);
        if (m_indexed)
        {
            var sequence = new uint[capacity];
            for (int i = 0; i < sequence.Length; i++)
                sequence[i] = (uint)i;
            fixed (uint* data = sequence)
                m_ebo = Rlgl.LoadVertexBufferElement(data, sequence.Length * sizeof(uint), false);
        }
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, sizeof(BatchVertex), 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 4, GlUnsignedByte, true, sizeof(BatchVertex), 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 4, GlUnsignedByte, true, sizeof(BatchVertex), 16);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.DisableVertexArray();
        m_capacity = capacity;
    }

    private void ReleaseBuffers()
    {
        if (m_vao == 0)
            return;
        if (m_ebo != 0)
            Rlgl.UnloadVertexBuffer(m_ebo);
        Rlgl.UnloadVertexBuffer(m_vbo);
        Rlgl.UnloadVertexArray(m_vao);
        m_vao = m_vbo = m_ebo = 0;
    }

    /// <summary>Frees the buffers. Call before the window closes.</summary>
    public void Dispose()
    {
        if (m_disposed)
            return;
        m_disposed = true;
        ReleaseBuffers();
    }
}
