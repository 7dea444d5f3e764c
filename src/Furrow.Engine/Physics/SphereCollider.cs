using System.Numerics;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Physics;

/// <summary>A sphere around <see cref="Center"/> (local); its radius grows with the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : Collider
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

    private protected override void BuildShape(Transform transform, ref WorldShape shape)
    {
        var s = Vector3.Abs(transform.LossyScale);
        shape.Kind = ShapeKind.Sphere;
        shape.P0 = transform.TransformPoint(Center);
        shape.Radius = MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }
}
