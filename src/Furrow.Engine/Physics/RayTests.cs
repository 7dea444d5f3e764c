/*
 * Finds where a ray first enters a sphere, capsule or box, working in world space. Cast picks the
 * routine by shape kind, and the capsule routine reuses the sphere one for its rounded ends. The
 * direction must have length 1, because the sphere formula drops the squared-length term and
 * results are read as distances. A ray starting inside reports distance 0 and the reversed
 * direction as its normal. Use the out values only when the result is true: a sphere beyond
 * maxDistance still leaves its distance behind.
 */
using System.Numerics;

namespace Furrow.Engine.Physics;

/// <summary>Distance along a ray (unit direction) to where it enters a world shape; a ray starting inside hits at 0.</summary>
internal static class RayTests
{
    public static bool Cast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return Sphere(s.P0, s.Radius, origin, dir, maxDistance, out distance, out normal);
            case ShapeKind.Capsule:
                return Capsule(s, origin, dir, maxDistance, out distance, out normal);
            default:
                return Box(s, origin, dir, maxDistance, out distance, out normal);
        }
    }

    /// <summary>
    /// Solves t² + 2bt + cc = 0 for the nearer root. With the centre 10 ahead and radius 2, b = -10
    /// and cc = 96, so disc = 4 and the distance is 10 - 2 = 8.
    /// </summary>
    private static bool Sphere(Vector3 c, float r, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        var m = origin - c;
        var b = Vector3.Dot(m, dir);
        var cc = m.LengthSquared() - (r * r);
        distance = 0f;
        normal = -dir;
        if (cc <= 0f)
        {
            return true;
        }

        var disc = (b * b) - cc;
        // The origin is outside here, so a positive b means the ray is heading away from the
        // sphere; a negative disc means its line passes by.
        if (b > 0f || disc < 0f)
        {
            return false;
        }

        distance = -b - MathF.Sqrt(disc);
        normal = Vector3.Normalize(origin + (dir * distance) - c);
        return distance <= maxDistance;
    }

    private static bool Capsule(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = -dir;
        if (ShapeTests.SegmentPointDistanceSquared(s.P0, s.P1, origin) <= s.Radius * s.Radius)
        {
            return true;
        }

        // The nearest of the two end spheres and the side of the cylinder between them.
        var found = false;
        var best = float.MaxValue;
        if (Sphere(s.P0, s.Radius, origin, dir, maxDistance, out var d, out var n) && d < best)
        {
            (best, normal, found) = (d, n, true);
        }

        if (Sphere(s.P1, s.Radius, origin, dir, maxDistance, out d, out n) && d < best)
        {
            (best, normal, found) = (d, n, true);
        }

        var axis = s.P1 - s.P0;
        var length = axis.Length();
        if (length > 1E-6f)
        {
            axis /= length;
            var m = origin - s.P0;
            // Removing the parts along the axis leaves a circle test in the plane across it.
            var dPerp = dir - (axis * Vector3.Dot(dir, axis));
            var mPerp = m - (axis * Vector3.Dot(m, axis));
            var a = dPerp.LengthSquared();
            var b = Vector3.Dot(mPerp, dPerp);
            var c = mPerp.LengthSquared() - (s.Radius * s.Radius);
            var disc = (b * b) - (a * c);
            // A ray nearly parallel to the axis has a close to 0 and would break the division; it
            // can only enter through an end sphere.
            if (a > 1E-10f && disc >= 0f)
            {
                var t = (-b - MathF.Sqrt(disc)) / a;
                var along = Vector3.Dot(m + (dir * t), axis);
                // The cylinder formula is endless, so hits past either end of the segment are
                // dropped.
                if (t >= 0f && t <= maxDistance && t < best && along >= 0f && along <= length)
                {
                    best = t;
                    normal = Vector3.Normalize(origin + (dir * t) - (s.P0 + (axis * along)));
                    found = true;
                }
            }
        }

        distance = found ? best : 0f;
        return found;
    }

    private static bool Box(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        // Slabs in the box's own axes.
        var tMin = 0f;
        var tMax = maxDistance;
        normal = -dir;
        distance = 0f;
        var rel = origin - s.P0;
        Span<Vector3> axes = [s.AxisX, s.AxisY, s.AxisZ];
        Span<float> half = [s.HalfExtents.X, s.HalfExtents.Y, s.HalfExtents.Z];
        for (var i = 0; i < 3; i++)
        {
            var e = Vector3.Dot(rel, axes[i]);
            var f = Vector3.Dot(dir, axes[i]);
            // Parallel to this pair of faces, the ray either stays between them throughout or
            // never gets there.
            if (MathF.Abs(f) < 1E-8f)
            {
                if (MathF.Abs(e) > half[i])
                {
                    return false;
                }

                continue;
            }

            var t1 = (-half[i] - e) / f;
            var t2 = (half[i] - e) / f;
            var n = -axes[i];
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                n = axes[i];
            }

            // The box is entered at the last slab entry, whose face gives the normal. From -5
            // along +X with half extent 1, t1 = 4 and t2 = 6.
            if (t1 > tMin)
            {
                tMin = t1;
                normal = n;
            }

            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }

        distance = tMin;
        return true;
    }
}
