using Furrow.Engine.Scenes;

namespace Furrow.Engine.Physics;

/// <summary>
/// Base of the collision shapes. While it is enabled on an active object it takes part in the scene's
/// <see cref="PhysicsWorld"/>: its world shape follows its transform (position, rotation, lossy scale) and
/// is checked against its neighbours once per fixed step. A trigger reports contacts (enter, stay, leave)
/// instead of blocking; two solid colliders report the beginning of a contact when one of them moves with
/// a <see cref="Rigidbody"/>.
/// </summary>
public abstract class Collider : Behaviour
{
    private int m_shapeVersion;
    private int m_builtShapeVersion = -1;
    private int m_builtTransformVersion = -1;
    private WorldShape m_shape;
    private Bounds m_bounds;

    // Records of the contacts with the last few colliders touched, made once per pair: a record holds
    // only the two colliders, so a pickaxe striking the same bloc again gets the same one.
    private Collision?[]? m_collisions;
    private int m_nextCollision;

    /// <summary>Reports overlaps as trigger contacts and never collides.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The nearest enabled <see cref="Rigidbody"/> on this object or a parent, while registered.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>World-space box around the shape, as of now. Reading it never hides a move from the physics world.</summary>
    public Bounds Bounds
    {
        get
        {
            Refresh();
            return m_bounds;
        }
    }

    // The shape was rebuilt since the physics world last placed it in its grid: a rebuild made by a
    // reader of Bounds must still reach the world's next sync, or the collider keeps its old cells.
    private bool m_unsynced;

    // ---- bookkeeping of the physics world (slot in its tables, grid cells covered) ----------------

    internal int Slot { get; set; } = -1;

    internal int Id { get; set; }

    internal PhysicsWorld? World { get; set; }

    /// <summary>Its shape changed since the last fixed step: its pairs must be tested again.</summary>
    internal bool Moved { get; set; }

    internal bool InGrid { get; set; }

    internal bool Oversized { get; set; }

    internal int CellMinX { get; set; }

    internal int CellMinZ { get; set; }

    internal int CellMaxX { get; set; }

    internal int CellMaxZ { get; set; }

    internal int QueryStamp { get; set; }

    internal ref readonly WorldShape Shape => ref m_shape;

    internal Bounds CachedBounds => m_bounds;

    /// <summary>Rebuilds the world shape if the transform or the settings changed; true when it did.</summary>
    internal bool Refresh()
    {
        var version = Transform.Version;
        if (version == m_builtTransformVersion && m_shapeVersion == m_builtShapeVersion)
        {
            return false;
        }

        m_builtTransformVersion = version;
        m_builtShapeVersion = m_shapeVersion;
        BuildShape(Transform, ref m_shape);
        m_bounds = m_shape.ComputeBounds();
        m_unsynced = true;
        return true;
    }

    /// <summary>Rebuilds the shape if it changed and tells whether it changed since the last call (the physics world's sync).</summary>
    internal bool TakeChange()
    {
        Refresh();
        var changed = m_unsynced;
        m_unsynced = false;
        return changed;
    }

    /// <summary>Shape settings changed: the world shape is rebuilt before its next use.</summary>
    private protected void ShapeChanged() => m_shapeVersion++;

    private protected abstract void BuildShape(Transform transform, ref WorldShape shape);

    private protected override void EngineEnable()
    {
        World = Scene.GetSystem<PhysicsWorld>();
        World.Register(this);
    }

    private protected override void EngineDisable() => World?.Unregister(this);

    /// <summary>The record of a contact of this collider with <paramref name="other"/>, as seen from this side.</summary>
    internal Collision CollisionWith(Collider other)
    {
        m_collisions ??= new Collision?[8];
        foreach (var c in m_collisions)
        {
            if (c is not null && ReferenceEquals(c.Collider, other))
            {
                return c;
            }
        }

        var made = new Collision(this, other);
        m_collisions[m_nextCollision] = made;
        m_nextCollision = (m_nextCollision + 1) % m_collisions.Length;
        return made;
    }

    private protected override void ResetEngineState()
    {
        base.ResetEngineState();
        Slot = -1;
        Id = 0;
        World = null;
        AttachedRigidbody = null;
        Moved = false;
        InGrid = false;
        Oversized = false;
        m_builtShapeVersion = -1;
        m_builtTransformVersion = -1;
        m_collisions = null;
        m_nextCollision = 0;
    }
}
