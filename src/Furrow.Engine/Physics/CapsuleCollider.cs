using System.Numerics;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Physics;

/// <summary>
/// A capsule standing along the object's local up axis: total <see cref="Height"/> (caps included) and
/// <see cref="Radius"/> around <see cref="Center"/>. The height scales with the Y scale, the radius with
/// the larger of the X and Z scales.
/// </summary>
public sealed class CapsuleCollider : Collider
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

    public float Radius
    {
        get;
        set
        {
            field = value;
            ShapeChanged();
        }
    } = 0.5f;

    public float Height
    {
        get;
        set
        {
            field = value;
            ShapeChanged();
        }
    } = 2f;

    private protected override void BuildShape(Transform transform, ref WorldShape shape)
    {
        var s = Vector3.Abs(transform.LossyScale);
        var radius = MathF.Abs(Radius) * MathF.Max(s.X, s.Z);
        var half = MathF.Max(0f, (MathF.Abs(Height) * s.Y * 0.5f) - radius);
        var center = transform.TransformPoint(Center);
        var up = Vector3.Transform(Vector3.UnitY, transform.Rotation);
        shape.Kind = ShapeKind.Capsule;
        shape.Radius = radius;
        shape.P0 = center - (up * half);
        shape.P1 = center + (up * half);
    }
}
