namespace Furrow.Engine.Physics;

/// <summary>A contact that began between two solid colliders.</summary>
public sealed class Collision(Collider collider, Collider otherCollider)
{
    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; } = otherCollider;

    /// <summary>This side's collider.</summary>
    public Collider ThisCollider { get; } = collider;
}
