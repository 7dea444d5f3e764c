using System.Numerics;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// Writes one item's vertices and triangles (indices) for the batch, in world space: for the camera pass
/// the faces turned to the eye, each lit once (the light is the same over a flat face) with its corners
/// shared by its triangles; for the shadow map the welded corners and the triangles turned to the sun, depth only. Triangles that cover no pixel (or texel) centre can be left out. Set up once a
/// build with <see cref="Begin"/>, then called from several threads at once, each with its own <see cref="Scratch"/>.
/// </summary>
internal sealed class TriangleEmitter
{
    // How far (in pixels) a triangle's box is widened before it is found to miss every centre: far more than
    // the rounding between this transform and the GL's, and than the GL's snapping to sub-pixel steps.
    private const float CoverageMargin = 1f / 32f;

    /// <summary>A worker's own room to transform corners in.</summary>
    public sealed class Scratch
    {
        public Vector3[] Corners = new Vector3[64];
        public Vector2[] Pixels = new Vector2[64];
        public int Slivers;
    }

    private Vector3 m_eye, m_toLight, m_lightColor, m_ambientSky, m_ambientGround;
    private BatchView m_view;

    /// <summary>Takes the view and the sun of the build under way.</summary>
    public void Begin(in BatchView view)
    {
        m_view = view;
        DirectionalLight light = view.Light;
        m_eye = view.Eye;
        m_toLight = -BatchView.SafeNormalize(light.Direction);
        m_lightColor = light.Color * light.Intensity;
        m_ambientSky = light.AmbientSky;
        m_ambientGround = light.AmbientGround;
    }

    /// <summary>
    /// The faces turned to the camera, each lit once and its corners written once, shared by its
    /// triangles (indices local to this item's vertices). Returns the vertices written; <paramref name="indexCount"/> the indices.
    /// </summary>
    public int EmitLit(MeshRegistry.Shape shape, in RenderItem item, bool testPixels, Span<BatchVertex> dst, Span<uint> indices, out int indexCount, Scratch space)
    {
        ReadOnlySpan<Vector3> corners = Corners(shape, item.World, space);
        ReadOnlySpan<Vector2> pixels = testPixels ? ProjectCorners(corners, m_view.ViewProj, m_view.Width, m_view.Height, space) : default;
        ReadOnlySpan<ushort> faceCorners = shape.FaceCorners, faceTriangles = shape.FaceTriangles;
        Vector3 albedo = new(item.Color.X, item.Color.Y, item.Color.Z);
        float alpha = item.Color.W;
        int v = 0, x = 0;
        foreach (MeshRegistry.Face face in shape.Faces)
        {
            ReadOnlySpan<ushort> own = faceCorners.Slice(face.CornerFirst, face.CornerCount);
            ReadOnlySpan<ushort> triangles = faceTriangles.Slice(face.TriangleFirst * 3, face.TriangleCount * 3);
            Vector3 a = corners[own[triangles[0]]], b = corners[own[triangles[1]]], c = corners[own[triangles[2]]];
            Vector3 n = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(n, m_eye - a) <= 0f)
                continue; // turned away (or edge-on)
            float length = n.Length();
            if (length <= 0f)
                continue;
            int first = x;
            for (int t = 0; t < triangles.Length; t += 3)
            {
                int i0 = triangles[t], i1 = triangles[t + 1], i2 = triangles[t + 2];
                if (testPixels && MissesCentres(pixels[own[i0]], pixels[own[i1]], pixels[own[i2]]))
                {
                    space.Slivers++;
                    continue;
                }
                indices[x] = (uint)(v + i0);
                indices[x + 1] = (uint)(v + i1);
                indices[x + 2] = (uint)(v + i2);
                x += 3;
            }
            if (x == first)
                continue; // every triangle of it a sliver
            n /= length;
            float ndl = MathF.Max(Vector3.Dot(n, m_toLight), 0f);
            Vector3 ambient = Vector3.Lerp(m_ambientGround, m_ambientSky, (n.Y * 0.5f) + 0.5f);
            uint ambientColor = Pack(albedo * ambient, alpha);
            uint directColor = Pack(albedo * m_lightColor * (ndl * 0.5f), ndl);
            foreach (ushort corner in own)
            {
                ref BatchVertex vertex = ref dst[v++];
                vertex.Position = corners[corner];
                vertex.Ambient = ambientColor;
                vertex.Direct = directColor;
            }
        }
        indexCount = x;
        return v;
    }

    /// <summary>
    /// Depth only: every corner once, and the triangles turned to the sun (the GL would cull the others
    /// anyway) indexing them. Returns the vertices written (none when no triangle is left); <paramref name="indexCount"/> the indices.
    /// </summary>
    public int EmitCaster(MeshRegistry.Shape shape, in Matrix4x4 world, bool testTexels, Span<BatchVertex> dst, Span<uint> indices, out int indexCount, Scratch space)
    {
        ReadOnlySpan<Vector3> corners = Corners(shape, world, space);
        ReadOnlySpan<Vector2> texels = testTexels ? ProjectCorners(corners, m_view.LightViewProj, m_view.ShadowMapSize, m_view.ShadowMapSize, space) : default;
        ReadOnlySpan<ushort> triangles = shape.Triangles;
        int x = 0;
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int i0 = triangles[t], i1 = triangles[t + 1], i2 = triangles[t + 2];
            Vector3 a = corners[i0], b = corners[i1], c = corners[i2];
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), m_toLight) <= 0f)
                continue;
            if (testTexels && MissesCentres(texels[i0], texels[i1], texels[i2]))
            {
                space.Slivers++;
                continue;
            }
            indices[x] = (uint)i0;
            indices[x + 1] = (uint)i1;
            indices[x + 2] = (uint)i2;
            x += 3;
        }
        indexCount = x;
        if (x == 0)
            return 0;
        for (int i = 0; i < corners.Length; i++)
            dst[i] = new BatchVertex { Position = corners[i] };
        return corners.Length;
    }

    private static ReadOnlySpan<Vector3> Corners(MeshRegistry.Shape shape, in Matrix4x4 world, Scratch space)
    {
        Vector3[] local = shape.Vertices;
        if (space.Corners.Length < local.Length)
            space.Corners = new Vector3[local.Length];
        Span<Vector3> corners = space.Corners.AsSpan(0, local.Length);
        for (int i = 0; i < local.Length; i++)
            corners[i] = Vector3.Transform(local[i], world);
        return corners;
    }

    // Window coordinates of the corners, as the GL's viewport transform puts them (pixel centres at half units).
    private static ReadOnlySpan<Vector2> ProjectCorners(ReadOnlySpan<Vector3> corners, in Matrix4x4 viewProj, int width, int height, Scratch space)
    {
        if (space.Pixels.Length < corners.Length)
            space.Pixels = new Vector2[corners.Length];
        Span<Vector2> pixels = space.Pixels.AsSpan(0, corners.Length);
        Vector2 half = new(width * 0.5f, height * 0.5f);
        for (int i = 0; i < corners.Length; i++)
        {
            Vector4 clip = Vector4.Transform(new Vector4(corners[i], 1f), viewProj);
            pixels[i] = (new Vector2(clip.X, clip.Y) / clip.W * half) + half;
        }
        return pixels;
    }

    /// <summary>
    /// Whether the triangle's bounding box, widened by a margin, holds no sample point (k + ½ on both axes):
    /// then no pixel centre is inside the triangle and the GL would draw nothing of it.
    /// </summary>
    internal static bool MissesCentres(Vector2 a, Vector2 b, Vector2 c) =>
        MissesCentres(a.X, b.X, c.X) || MissesCentres(a.Y, b.Y, c.Y);

    private static bool MissesCentres(float a, float b, float c)
    {
        float lo = MathF.Min(a, MathF.Min(b, c)) - CoverageMargin - 0.5f;
        float hi = MathF.Max(a, MathF.Max(b, c)) + CoverageMargin - 0.5f;
        return MathF.Ceiling(lo) > MathF.Floor(hi); // no whole number between lo and hi
    }

    internal static uint Pack(Vector3 rgb, float a) =>
        ToByte(rgb.X) | ((uint)ToByte(rgb.Y) << 8) | ((uint)ToByte(rgb.Z) << 16) | ((uint)ToByte(a) << 24);

    internal static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
