using System.Numerics;

namespace Furrow.Engine.Physics;

/// <summary>
/// A collider's shape in world space, refreshed when its transform or its settings change.
/// Spheres use <see cref="P0"/> and <see cref="Radius"/>; capsules the segment <see cref="P0"/>–<see cref="P1"/>
/// and <see cref="Radius"/>; boxes <see cref="P0"/> as centre, the unit axes and the half extents.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 P0;
    public Vector3 P1;
    public float Radius;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 HalfExtents;

    public readonly Bounds ComputeBounds()
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                return Bounds.FromCenterExtents(P0, new Vector3(Radius));
            case ShapeKind.Capsule:
                var r = new Vector3(Radius);
                return new Bounds(Vector3.Min(P0, P1) - r, Vector3.Max(P0, P1) + r);
            default:
                var e = (Vector3.Abs(AxisX) * HalfExtents.X) + (Vector3.Abs(AxisY) * HalfExtents.Y) + (Vector3.Abs(AxisZ) * HalfExtents.Z);
                return Bounds.FromCenterExtents(P0, e);
        }
    }
}
