/*
 * Supplies the base collider with a world-space oriented box built from a local centre and size.
 * The setters only mark the shape stale; the next Refresh calls BuildShape.
 */
using System.Numerics;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> (local), turned and scaled with its transform.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center
    {
        get;
        set
        {
            field = value;
            ShapeChanged();
        }
    }

    public Vector3 Size
    {
        get;
        set
        {
            field = value;
            ShapeChanged();
        }
    } = Vector3.One;

    private protected override void BuildShape(Transform transform, ref WorldShape shape)
    {
        var rotation = transform.Rotation;
        shape.Kind = ShapeKind.Box;
        shape.P0 = transform.TransformPoint(Center);
        // The axes take rotation only; scale enters once, through HalfExtents.
        shape.AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        shape.AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        shape.AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        // Absolute values keep the extents non-negative under mirrored scale: size (2, 1, 1) at
        // scale (-3, 1, 1) gives (3, 0.5, 0.5).
        shape.HalfExtents = Vector3.Abs(Size) * 0.5f * Vector3.Abs(transform.LossyScale);
    }
}
