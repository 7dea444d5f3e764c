/*
 * Decides whether two WorldShapes intersect by comparing squared distances with squared radii,
 * which avoids square roots; two boxes have no radius and go through a separating-axis test
 * instead. Overlap is the entry point: it sorts the pair by ShapeKind, then picks the test for
 * that combination. Spheres and capsules are treated as a point or segment grown by Radius, so
 * their tests reduce to closest-distance helpers. The class holds no state, and the box tests rely
 * on the three axes being unit length and perpendicular.
 */
using System.Numerics;

namespace Furrow.Engine.Physics;

/// <summary>Exact overlap tests between world shapes; touching counts as overlapping.</summary>
internal static class ShapeTests
{
    /// <summary>
    /// Compared with squared lengths, so a segment shorter than about 0.001 units counts as a
    /// point.
    /// </summary>
    private const float Epsilon = 1E-6f;

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        // Order the pair so each combination has one implementation.
        if (a.Kind > b.Kind)
        {
            // Recurses once at most, since the swapped pair is in order.
            return Overlap(b, a);
        }

        // After the sort only box against box reaches the default arm; a new ShapeKind would also
        // land there unless it gets its own arms.
        return (a.Kind, b.Kind) switch
        {
            (ShapeKind.Sphere, ShapeKind.Sphere) => Vector3.DistanceSquared(a.P0, b.P0) <= Square(a.Radius + b.Radius),
            (ShapeKind.Sphere, ShapeKind.Capsule) => SegmentPointDistanceSquared(b.P0, b.P1, a.P0) <= Square(a.Radius + b.Radius),
            (ShapeKind.Sphere, ShapeKind.Box) => Vector3.DistanceSquared(ClosestOnBox(b, a.P0), a.P0) <= Square(a.Radius),
            (ShapeKind.Capsule, ShapeKind.Capsule) => SegmentSegmentDistanceSquared(a.P0, a.P1, b.P0, b.P1) <= Square(a.Radius + b.Radius),
            (ShapeKind.Capsule, ShapeKind.Box) => SegmentBoxDistanceSquared(b, a.P0, a.P1) <= Square(a.Radius),
            _ => BoxBox(a, b),
        };
    }

    public static bool OverlapSphere(in WorldShape shape, Vector3 center, float radius)
    {
        var sphere = new WorldShape { Kind = ShapeKind.Sphere, P0 = center, Radius = radius };
        return Overlap(shape, sphere);
    }

    public static Vector3 ClosestOnBox(in WorldShape box, Vector3 p)
    {
        // Measures the point along each box axis and clamps to the half extents: with a half
        // extent of 1, an offset of 3 becomes 1. A point inside is returned unchanged, up to
        // rounding, so its distance is about zero.
        var d = p - box.P0;
        var q = box.P0;
        q += box.AxisX * Math.Clamp(Vector3.Dot(d, box.AxisX), -box.HalfExtents.X, box.HalfExtents.X);
        q += box.AxisY * Math.Clamp(Vector3.Dot(d, box.AxisY), -box.HalfExtents.Y, box.HalfExtents.Y);
        q += box.AxisZ * Math.Clamp(Vector3.Dot(d, box.AxisZ), -box.HalfExtents.Z, box.HalfExtents.Z);
        return q;
    }

    public static float SegmentPointDistanceSquared(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // Clamping keeps the closest point between the ends; a segment of almost no length uses
        // its start, avoiding a division by zero.
        var t = len2 > Epsilon ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(a + (ab * t), p);
    }

    /// <summary>Closest distance between two segments (after Ericson, Real-Time Collision Detection 5.1.9).</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            return r.LengthSquared();
        }

        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = (a * e) - (b * b);
                // Nearly parallel segments make denom vanish; any start on the first line then
                // serves, so s is 0 and the steps below correct it.
                s = denom > Epsilon ? Math.Clamp(((b * f) - (c * e)) / denom, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                // When t leaves the second segment it is pinned to that end, and s must be
                // recomputed for the pinned point or the pair would no longer be closest.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        return Vector3.DistanceSquared(p1 + (d1 * s), p2 + (d2 * t));
    }

    /// <summary>
    /// Distance from a segment to a box. The distance to a convex set is convex along the segment,
    /// so a ternary search finds its minimum.
    /// </summary>
    public static float SegmentBoxDistanceSquared(in WorldShape box, Vector3 a, Vector3 b)
    {
        var lo = 0f;
        var hi = 1f;
        // Each pass keeps two thirds of the range, so 24 passes leave about 0.00006 of the
        // segment's length.
        for (var i = 0; i < 24; i++)
        {
            var m1 = lo + ((hi - lo) / 3f);
            var m2 = hi - ((hi - lo) / 3f);
            if (PointBoxDistanceSquared(box, Vector3.Lerp(a, b, m1)) <= PointBoxDistanceSquared(box, Vector3.Lerp(a, b, m2)))
            {
                hi = m2;
            }
            else
            {
                lo = m1;
            }
        }

        var best = PointBoxDistanceSquared(box, Vector3.Lerp(a, b, (lo + hi) * 0.5f));
        // The midpoint only approaches an end of the segment, so both ends are measured exactly as
        // well.
        return MathF.Min(best, MathF.Min(PointBoxDistanceSquared(box, a), PointBoxDistanceSquared(box, b)));
    }

    /// <summary>Separating-axis test of two oriented boxes (the 15 axes).</summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> axesA = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> axesB = [b.AxisX, b.AxisY, b.AxisZ];
        var t = b.P0 - a.P0;
        for (var i = 0; i < 3; i++)
        {
            if (Separated(axesA[i], a, b, t))
            {
                return false;
            }

            if (Separated(axesB[i], a, b, t))
            {
                return false;
            }
        }

        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(axesA[i], axesB[j]);
                // Parallel edges give a cross product near zero, which has no usable direction;
                // the face axes already cover that case.
                if (axis.LengthSquared() > 1E-8f && Separated(axis, a, b, t))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Cross-product axes need no normalizing, because both sides scale with the axis length; the
    /// small margin makes rounding err towards overlap.
    /// </summary>
    private static bool Separated(Vector3 axis, in WorldShape a, in WorldShape b, Vector3 t) =>
        MathF.Abs(Vector3.Dot(t, axis)) > Project(a, axis) + Project(b, axis) + 1E-5f;

    /// <summary>
    /// Half the box's extent along the axis, scaled by the axis length.
    /// </summary>
    private static float Project(in WorldShape box, Vector3 axis) =>
        (box.HalfExtents.X * MathF.Abs(Vector3.Dot(box.AxisX, axis))) +
        (box.HalfExtents.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis))) +
        (box.HalfExtents.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis)));

    private static float PointBoxDistanceSquared(in WorldShape box, Vector3 p) => Vector3.DistanceSquared(ClosestOnBox(box, p), p);

    private static float Square(float v) => v * v;
}
