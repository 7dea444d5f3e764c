using System.Numerics;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// The six clip planes of a view-projection, normalised so that distances are in world units, and the
/// tests the batch and the scenery cull with: spheres, spheres swept along a line, boxes.
/// </summary>
internal sealed class Frustum
{
    private readonly Vector4[] m_planes = new Vector4[6];

    /// <summary>Takes the planes of <paramref name="viewProj"/> (row vectors, OpenGL depth).</summary>
    public void Set(in Matrix4x4 viewProj) => ExtractPlanes(viewProj, m_planes);

    /// <summary>Whether a sphere is at least partly inside every plane.</summary>
    public bool Contains(Vector3 center, float radius)
    {
        foreach (Vector4 p in m_planes)
        {
            if ((p.X * center.X) + (p.Y * center.Y) + (p.Z * center.Z) + p.W < -radius)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Whether the capsule swept by a sphere from <paramref name="from"/> to <paramref name="to"/> may touch
    /// the inside: a caster matters only if its shadow, cast down the light to the ground, can land in view.
    /// </summary>
    public bool ContainsSwept(Vector3 from, Vector3 to, float radius)
    {
        foreach (Vector4 p in m_planes)
        {
            float a = (p.X * from.X) + (p.Y * from.Y) + (p.Z * from.Z) + p.W;
            float b = (p.X * to.X) + (p.Y * to.Y) + (p.Z * to.Z) + p.W;
            if (a < -radius && b < -radius)
                return false;
        }
        return true;
    }

    /// <summary>Whether a sphere crosses the near or the far plane (the GL must clip it).</summary>
    public bool CrossesDepthPlanes(Vector3 center, float radius)
    {
        for (int i = 4; i < 6; i++)
        {
            Vector4 p = m_planes[i];
            if ((p.X * center.X) + (p.Y * center.Y) + (p.Z * center.Z) + p.W < radius)
                return true;
        }
        return false;
    }

    /// <summary>Whether an axis-aligned box is at least partly inside every plane.</summary>
    public bool ContainsBox(Vector3 min, Vector3 max)
    {
        foreach (Vector4 p in m_planes)
        {
            // The box's corner furthest along the plane's normal.
            Vector3 far = new(p.X >= 0 ? max.X : min.X, p.Y >= 0 ? max.Y : min.Y, p.Z >= 0 ? max.Z : min.Z);
            if ((p.X * far.X) + (p.Y * far.Y) + (p.Z * far.Z) + p.W < 0f)
                return false;
        }
        return true;
    }

    // Clip planes of a row-vector view-projection (Gribb and Hartmann), normalised so distances are in world units.
    internal static void ExtractPlanes(in Matrix4x4 m, Vector4[] planes)
    {
        Vector4 c1 = new(m.M11, m.M21, m.M31, m.M41), c2 = new(m.M12, m.M22, m.M32, m.M42);
        Vector4 c3 = new(m.M13, m.M23, m.M33, m.M43), c4 = new(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c4 + c3;
        planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            float length = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            planes[i] /= length > 0 ? length : 1f;
        }
    }
}
