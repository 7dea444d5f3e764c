using Furrow.Engine.Scenes;

namespace Furrow.Engine.Physics;

/// <summary>A contact that began between two solid colliders, as seen from one side.</summary>
public sealed class Collision(Collider collider, Collider otherCollider)
{
    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; } = otherCollider;

    /// <summary>This side's collider.</summary>
    public Collider ThisCollider { get; } = collider;

    /// <summary>The other side's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The body the other collider moves with, if any.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
