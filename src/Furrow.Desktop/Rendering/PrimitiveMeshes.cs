using System.Numerics;

namespace Furrow.Desktop.Rendering;

/// <summary>Builds the built-in primitives as triangle lists wound counter-clockwise seen from outside.</summary>
internal static class PrimitiveMeshes
{
    /// <summary>
    /// The cone passes a point at height 0.3 as its inside because the origin lies in its base
    /// plane: there the winding test would give 0 and could not orient the base. The capsule's
    /// straight side comes from joining two half profiles, as the gap from (0.5, -0.5) to (0.5,
    /// 0.5) becomes a band.
    /// </summary>
    public static Vector3[] Build(MeshKind kind) => kind switch
    {
        MeshKind.Cube => Cube(),
        MeshKind.Sphere => Revolve(SphereProfile(0.5f, 0f, 5, -90f, 90f), 8, Vector3.Zero),
        MeshKind.Cylinder => Revolve([new(0, -1), new(0.5f, -1), new(0.5f, 1), new(0, 1)], 8, Vector3.Zero),
        MeshKind.Cone => Revolve([new(0, 0), new(0.5f, 0), new(0, 1)], 8, new Vector3(0, 0.3f, 0)),
        MeshKind.Plane => Plane(),
        MeshKind.Capsule => Revolve([.. SphereProfile(0.5f, -0.5f, 2, -90f, 0f), .. SphereProfile(0.5f, 0.5f, 2, 0f, 90f)], 8, Vector3.Zero),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown mesh kind"),
    };

    /// <summary>
    /// A coarser version for the shadow map (soft shadows hide the facets), or the full mesh where there is
    /// nothing to save.
    /// </summary>
    public static Vector3[] BuildShadowCaster(MeshKind kind) => kind switch
    {
        MeshKind.Sphere => Revolve(SphereProfile(0.5f, 0f, 3, -90f, 90f), 6, Vector3.Zero),
        MeshKind.Cylinder => Revolve([new(0, -1), new(0.5f, -1), new(0.5f, 1), new(0, 1)], 6, Vector3.Zero),
        MeshKind.Cone => Revolve([new(0, 0), new(0.5f, 0), new(0, 1)], 6, new Vector3(0, 0.3f, 0)),
        MeshKind.Capsule => Revolve([.. SphereProfile(0.5f, -0.5f, 1, -90f, 0f), .. SphereProfile(0.5f, 0.5f, 1, 0f, 90f)], 6, Vector3.Zero),
        _ => Build(kind),
    };

    /// <summary>
    /// The fewest faces that still read as the shape a few pixels across: a sphere as a six-sided double
    /// pyramid, rounds as four-sided prisms and pyramids.
    /// </summary>
    public static Vector3[] BuildTiny(MeshKind kind) => kind switch
    {
        MeshKind.Sphere => Revolve(SphereProfile(0.5f, 0f, 2, -90f, 90f), 6, Vector3.Zero),
        MeshKind.Cylinder => Revolve([new(0, -1), new(0.5f, -1), new(0.5f, 1), new(0, 1)], 4, Vector3.Zero),
        MeshKind.Cone => Revolve([new(0, 0), new(0.5f, 0), new(0, 1)], 4, new Vector3(0, 0.3f, 0)),
        MeshKind.Capsule => Revolve([.. SphereProfile(0.5f, -0.5f, 1, -90f, 0f), .. SphereProfile(0.5f, 0.5f, 1, 0f, 90f)], 4, Vector3.Zero),
        _ => Build(kind),
    };

    /// <summary>
    /// Gives rings + 1 points, both ends included, so rings must be at least 1. Five rings from
    /// -90° to 90° give -90, -54, -18, 18, 54 and 90.
    /// </summary>
    private static Vector2[] SphereProfile(float radius, float centerY, int rings, float fromDeg, float toDeg)
    {
        var points = new Vector2[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float a = float.DegreesToRadians(fromDeg + ((toDeg - fromDeg) * i / rings));
            // Cosine at ±90° is not exactly 0 in floats; snapping the radius makes a pole's
            // corners coincide at every angle.
            points[i] = new Vector2(MathF.Abs(radius * MathF.Cos(a)) < 1e-5f ? 0f : radius * MathF.Cos(a), centerY + (radius * MathF.Sin(a)));
        }
        return points;
    }

    // Spins a (radius, height) profile around Y; triangles are then turned to face away from `inside`,
    // which is enough because every primitive here is convex.
    private static Vector3[] Revolve(Vector2[] profile, int segments, Vector3 inside)
    {
        var tris = new List<Vector3>();
        for (int p = 0; p + 1 < profile.Length; p++)
        {
            for (int s = 0; s < segments; s++)
            {
                float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
                Vector3 v00 = At(profile[p], a0), v01 = At(profile[p], a1);
                Vector3 v10 = At(profile[p + 1], a0), v11 = At(profile[p + 1], a1);
                // Where the lower edge is a pole, v00 equals v01 and this triangle collapses; at
                // an upper pole the next one does.
                AddTriangle(tris, v00, v01, v11, inside);
                AddTriangle(tris, v00, v11, v10, inside);
            }
        }
        return [.. tris];

        static Vector3 At(Vector2 rh, float angle) => new(rh.X * MathF.Cos(angle), rh.Y, rh.X * MathF.Sin(angle));
    }

    private static Vector3[] Cube()
    {
        var tris = new List<Vector3>();
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                // The face centre and two half edges; flipping the sign reverses the raw winding,
                // which AddTriangle corrects.
                Vector3 n = Axis(axis) * sign * 0.5f, u = Axis((axis + 1) % 3) * 0.5f, v = Axis((axis + 2) % 3) * 0.5f;
                AddTriangle(tris, n - u - v, n + u - v, n + u + v, Vector3.Zero);
                AddTriangle(tris, n - u - v, n + u + v, n - u + v, Vector3.Zero);
            }
        }
        return [.. tris];

        static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
    }

    private static Vector3[] Plane()
    {
        var tris = new List<Vector3>();
        Vector3 below = new(0, -1, 0);
        // As listed, both triangles have a normal of (0, -1, 0), so the point below makes
        // AddTriangle swap them to face +Y.
        AddTriangle(tris, new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), below);
        AddTriangle(tris, new(-0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f), below);
        return [.. tris];
    }

    private static void AddTriangle(List<Vector3> tris, Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-10f)
            return; // collapsed at a pole or apex
        Vector3 centroid = (a + b + c) / 3f;
        // A normal pointing back towards the inside point means clockwise seen from outside;
        // swapping two corners reverses it.
        if (Vector3.Dot(n, centroid - inside) < 0)
            (b, c) = (c, b);
        tris.Add(a);
        tris.Add(b);
        tris.Add(c);
    }
}
