using System.Numerics;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Physics;

/// <summary>
/// The scene's physics (<c>scene.GetSystem&lt;PhysicsWorld&gt;()</c>). Colliders and rigid bodies register
/// themselves while they are enabled on active objects. Once per fixed step, after the behaviours'
/// <see cref="Behaviour.FixedUpdate"/>, on game time:
/// <list type="number">
/// <item>rigid bodies are integrated (gravity, forces, drag, the ground plane at height 0);</item>
/// <item>colliders whose transform or settings changed are re-placed in a uniform grid over X/Z
/// (<see cref="BroadPhaseGrid"/>), and only their pairs are tested again (pairs of unchanged colliders keep
/// their state), so the cost grows with what moves and what is near it;</item>
/// <item>contacts are reported (<see cref="ContactDispatcher"/>): first every trigger contact that ended
/// (<see cref="Behaviour.OnTriggerExit"/>), then new ones (<see cref="Behaviour.OnTriggerEnter"/>, or <see cref="Behaviour.OnCollisionEnter"/> for two
/// solid colliders) and continuing ones (<see cref="Behaviour.OnTriggerStay"/>, every step).</item>
/// </list>
/// Callbacks go to every active and enabled behaviour on the collider's object and, when the collider
/// moves with a <see cref="Rigidbody"/> on a parent, on the body's object too. A pair needs one trigger for
/// trigger contacts; two solid colliders need a rigid body on one side. Colliders on the same object or
/// the same body never pair.
/// <para>A collider that is disabled, deactivated or destroyed leaves every contact it had: its partners get
/// <see cref="Behaviour.OnTriggerExit"/> at the next fixed step, so zones that count who is inside never
/// keep a collider that is gone. A collider disabled and re-enabled between two steps keeps its contacts.</para>
/// Steady-state steps allocate nothing; a new collision allocates a <see cref="Collision"/> record per side
/// that has a behaviour handling it.
/// </summary>
public sealed class PhysicsWorld : SceneSystem
{
    /// <summary>A mask of every layer, for queries.</summary>
    public const int AllLayers = -1;

    private readonly List<Rigidbody> m_bodies = [];
    private readonly BroadPhaseGrid m_grid = new();
    private readonly ContactDispatcher m_contacts;
    private readonly int[] m_layerMasks = new int[32];
    private readonly List<Collider> m_scratch = [];
    private Collider?[] m_slots = new Collider?[64];
    private int[] m_freeSlots = new int[16];
    private int[] m_moved = new int[64];

    // Each slot's layer as a bit, read at the start of a contact search, so that neighbours on layers
    // that never meet are passed over without touching their collider.
    private int[] m_layerBits = new int[64];
    private int m_slotCount;
    private int m_freeCount;
    private int m_movedCount;
    private int m_nextId;
    private int m_stamp;
    private bool m_retestAll;

    public PhysicsWorld()
    {
        Array.Fill(m_layerMasks, -1);
        m_contacts = new ContactDispatcher(this);
    }

    /// <summary>Acceleration of bodies that use gravity (world units per second², default −9.81 on Y).</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Side of the broad-phase grid cells over X/Z in world units (default 4).</summary>
    public float CellSize
    {
        get => m_grid.CellSize;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The physics grid cell size must be positive");
            }

            for (var i = 0; i < m_slotCount; i++)
            {
                if (m_slots[i] is { } c)
                {
                    m_grid.Remove(c);
                }
            }

            m_grid.CellSize = value;
            for (var i = 0; i < m_slotCount; i++)
            {
                if (m_slots[i] is { } c)
                {
                    m_grid.Insert(c);
                }
            }
        }
    }

    /// <summary>When true, trigger contacts also need a rigid body on one side (off by default: any trigger pairs).</summary>
    public bool TriggersNeedRigidbody
    {
        get;
        set
        {
            field = value;
            m_retestAll = true;
        }
    }

    /// <summary>Colliders taking part right now.</summary>
    public int ColliderCount { get; private set; }

    /// <summary>Contacts found by the last fixed step.</summary>
    public int ContactCount => m_contacts.Previous.Count;

    /// <summary>Stops (or restores) contacts between colliders of layers <paramref name="a"/> and <paramref name="b"/>, both ways.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            m_layerMasks[a] &= ~(1 << b);
            m_layerMasks[b] &= ~(1 << a);
        }
        else
        {
            m_layerMasks[a] |= 1 << b;
            m_layerMasks[b] |= 1 << a;
        }

        m_retestAll = true;
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (m_layerMasks[a] & (1 << b)) == 0;
    }

    /// <summary>
    /// Fills <paramref name="results"/> with the colliders on the layers of <paramref name="layerMask"/> that
    /// overlap the sphere, as they stand now, and returns how many were written (at most the array's length).
    /// Allocates nothing.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        SyncShapes();
        var count = 0;
        var stamp = ++m_stamp;
        var bounds = Bounds.FromCenterExtents(center, new Vector3(MathF.Abs(radius)));
        m_grid.CellRange(bounds, out var minX, out var minZ, out var maxX, out var maxZ);
        if (BroadPhaseGrid.IsOversized(minX, minZ, maxX, maxZ))
        {
            for (var i = 0; i < m_slotCount && count < results.Length; i++)
            {
                if (m_slots[i] is { } c)
                {
                    Consider(c);
                }
            }

            return count;
        }

        for (var x = minX; x <= maxX; x++)
        {
            for (var z = minZ; z <= maxZ; z++)
            {
                for (var n = m_grid.FirstInCell(x, z); n >= 0; n = m_grid.Next(n))
                {
                    if (count == results.Length)
                    {
                        return count;
                    }

                    Consider(m_slots[m_grid.SlotOf(n)]!);
                }
            }
        }

        foreach (var slot in m_grid.Oversized)
        {
            if (count == results.Length)
            {
                break;
            }

            Consider(m_slots[slot]!);
        }

        return count;

        void Consider(Collider c)
        {
            if (c.QueryStamp == stamp)
            {
                return;
            }

            c.QueryStamp = stamp;
            if ((layerMask & (1 << (c.GameObject.Layer & 31))) == 0 || (c.IsTrigger && !includeTriggers))
            {
                return;
            }

            if (c.CachedBounds.Intersects(bounds) && ShapeTests.OverlapSphere(c.Shape, center, MathF.Abs(radius)))
            {
                results[count++] = c;
            }
        }
    }

    /// <summary>
    /// The first collider on the layers of <paramref name="layerMask"/> that the ray meets within
    /// <paramref name="maxDistance"/>, as things stand now; a ray starting inside a collider meets it at distance 0.
    /// The ground plane is not a collider and is not hit. Allocates nothing.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = true)
    {
        hit = default;
        var length = direction.Length();
        if (length < 1E-8f || !(maxDistance >= 0f))
        {
            return false;
        }

        var dir = direction / length;
        SyncShapes();
        var stamp = ++m_stamp;
        var best = maxDistance;
        Collider? bestCollider = null;
        var bestNormal = Vector3.Zero;
        var flat = MathF.Sqrt((dir.X * dir.X) + (dir.Z * dir.Z));
        var cells = flat < 1E-6f ? 0f : flat * maxDistance / m_grid.CellSize;
        if (!(cells <= 256f))
        {
            for (var i = 0; i < m_slotCount; i++)
            {
                if (m_slots[i] is { } c)
                {
                    Consider(c);
                }
            }
        }
        else
        {
            foreach (var slot in m_grid.Oversized)
            {
                Consider(m_slots[slot]!);
            }

            // Walk the grid cells under the ray in order, and stop once a hit lies before the next cell.
            var walk = m_grid.WalkRay(origin, dir);
            while (walk.Enter <= best)
            {
                for (var n = walk.Head; n >= 0; n = m_grid.Next(n))
                {
                    Consider(m_slots[m_grid.SlotOf(n)]!);
                }

                if (!walk.Advance())
                {
                    break;
                }
            }
        }

        if (bestCollider is null)
        {
            return false;
        }

        hit = new RaycastHit(bestCollider, origin + (dir * best), bestNormal, best);
        return true;

        void Consider(Collider c)
        {
            if (c.QueryStamp == stamp)
            {
                return;
            }

            c.QueryStamp = stamp;
            if ((layerMask & (1 << (c.GameObject.Layer & 31))) == 0 || (c.IsTrigger && !includeTriggers))
            {
                return;
            }

            if (RayTests.Cast(c.Shape, origin, dir, best, out var d, out var n) && (bestCollider is null || d < best))
            {
                best = d;
                bestCollider = c;
                bestNormal = n;
            }
        }
    }

    /// <summary>One fixed step: bodies, then contacts, then their callbacks (see the class summary).</summary>
    public override void FixedStep(float dt)
    {
        for (var i = 0; i < m_bodies.Count; i++)
        {
            m_bodies[i].Integrate(dt, Gravity);
        }

        SyncShapes();
        FindContacts();
        try
        {
            m_contacts.Deliver();
        }
        finally
        {
            // Even when a callback throws, this step's contacts become the ones the next step compares with.
            m_contacts.EndStep();
        }
    }

    internal void Register(Collider c)
    {
        if (c.Slot >= 0)
        {
            return;
        }

        if (c.Id == 0)
        {
            c.Id = ++m_nextId;
        }

        int slot;
        if (m_freeCount > 0)
        {
            slot = m_freeSlots[--m_freeCount];
        }
        else
        {
            if (m_slotCount == m_slots.Length)
            {
                Array.Resize(ref m_slots, m_slots.Length * 2);
                Array.Resize(ref m_layerBits, m_slots.Length);
            }

            slot = m_slotCount++;
        }

        m_slots[slot] = c;
        c.Slot = slot;
        ColliderCount++;
        Attach(c);
        c.TakeChange();
        m_grid.Insert(c);
        c.Moved = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.Slot < 0 || !ReferenceEquals(m_slots[c.Slot], c))
        {
            return;
        }

        m_grid.Remove(c);
        c.AttachedRigidbody?.Colliders.Remove(c);
        c.AttachedRigidbody = null;
        m_slots[c.Slot] = null;
        if (m_freeCount == m_freeSlots.Length)
        {
            Array.Resize(ref m_freeSlots, m_freeSlots.Length * 2);
        }

        m_freeSlots[m_freeCount++] = c.Slot;
        c.Slot = -1;
        c.Moved = false;
        ColliderCount--;
    }

    internal void Register(Rigidbody body)
    {
        if (!m_bodies.Contains(body))
        {
            m_bodies.Add(body);
        }

        // Colliders below it now move with it (unless a nearer body holds them).
        m_scratch.Clear();
        body.GameObject.GetComponentsInChildren(m_scratch);
        foreach (var c in m_scratch)
        {
            if (c.Slot >= 0 && ReferenceEquals(c.World, this))
            {
                Attach(c);
            }
        }

        m_scratch.Clear();
    }

    internal void Unregister(Rigidbody body)
    {
        ReferenceLists.RemoveFirst(m_bodies, body);
        m_scratch.Clear();
        m_scratch.AddRange(body.Colliders);
        foreach (var c in m_scratch)
        {
            Attach(c);
        }

        m_scratch.Clear();
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= 32u)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Collision layers are 0 to 31");
        }
    }

    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody { IsActiveAndEnabled: true } body)
                {
                    return body;
                }
            }
        }

        return null;
    }

    private static void Attach(Collider c)
    {
        var body = FindBody(c);
        if (ReferenceEquals(body, c.AttachedRigidbody))
        {
            return;
        }

        c.AttachedRigidbody?.Colliders.Remove(c);
        c.AttachedRigidbody = body;
        body?.Colliders.Add(c);
        c.Moved = true;
    }

    private void SyncShapes()
    {
        for (var i = 0; i < m_slotCount; i++)
        {
            var c = m_slots[i];
            if (c is not null && c.TakeChange())
            {
                Attach(c); // a new parent may bring (or take away) a body
                if (m_grid.NeedsReplace(c))
                {
                    m_grid.Remove(c);
                    m_grid.Insert(c);
                }

                c.Moved = true;
            }
        }
    }

    private bool Accept(Collider a, Collider b, out bool trigger)
    {
        trigger = a.IsTrigger || b.IsTrigger;
        var goA = a.GameObject;
        var goB = b.GameObject;

        // The layers first: in a crowd of one kind (collectibles that only meet zones) most neighbours end here.
        if ((m_layerMasks[goA.Layer & 31] & (1 << (goB.Layer & 31))) == 0 || ReferenceEquals(goA, goB))
        {
            return false;
        }

        var ra = a.AttachedRigidbody;
        var rb = b.AttachedRigidbody;
        if (ra is not null && ReferenceEquals(ra, rb))
        {
            return false;
        }

        return trigger ? !TriggersNeedRigidbody || ra is not null || rb is not null : ra is not null || rb is not null;
    }

    private void FindContacts()
    {
        var retestAll = m_retestAll;
        m_retestAll = false;
        m_movedCount = 0;
        for (var i = 0; i < m_slotCount; i++)
        {
            var slotted = m_slots[i];
            m_layerBits[i] = slotted is null ? 0 : 1 << (slotted.GameObject.Layer & 31);
            if (slotted is { } c && (c.Moved || retestAll))
            {
                c.Moved = true;
                if (m_movedCount == m_moved.Length)
                {
                    Array.Resize(ref m_moved, m_moved.Length * 2);
                }

                m_moved[m_movedCount++] = i;
            }
        }

        // Pairs where neither side changed keep their state; only the filter is asked again.
        foreach (var (key, contact) in m_contacts.Previous)
        {
            var a = contact.A;
            var b = contact.B;
            if (a.Slot < 0 || b.Slot < 0 || a.Moved || b.Moved || !Accept(a, b, out var trigger))
            {
                continue;
            }

            m_contacts.Add(key, a, b, trigger);
        }

        for (var m = 0; m < m_movedCount; m++)
        {
            var c = m_slots[m_moved[m]]!;
            var stamp = ++m_stamp;
            c.QueryStamp = stamp;
            var meets = m_layerMasks[c.GameObject.Layer & 31];
            if (c.Oversized)
            {
                for (var i = 0; i < m_slotCount; i++)
                {
                    if (m_slots[i] is { } other)
                    {
                        Test(c, other, stamp);
                    }
                }

                continue;
            }

            for (var x = c.CellMinX; x <= c.CellMaxX; x++)
            {
                for (var z = c.CellMinZ; z <= c.CellMaxZ; z++)
                {
                    for (var n = m_grid.FirstInCell(x, z); n >= 0; n = m_grid.Next(n))
                    {
                        var slot = m_grid.SlotOf(n);
                        if ((m_layerBits[slot] & meets) != 0)
                        {
                            Test(c, m_slots[slot]!, stamp);
                        }
                    }
                }
            }

            foreach (var slot in m_grid.Oversized)
            {
                Test(c, m_slots[slot]!, stamp);
            }
        }

        for (var m = 0; m < m_movedCount; m++)
        {
            m_slots[m_moved[m]]!.Moved = false;
        }
    }

    private void Test(Collider c, Collider other, int stamp)
    {
        if (other.QueryStamp == stamp)
        {
            return;
        }

        other.QueryStamp = stamp;

        // Two changed colliders: the one in the lower slot already tested the pair.
        if (other.Moved && other.Slot < c.Slot)
        {
            return;
        }

        // Boxes first: many neighbours of a large zone lie outside its box and need no filtering.
        if (!c.CachedBounds.Intersects(other.CachedBounds) || !Accept(c, other, out var trigger) || !ShapeTests.Overlap(c.Shape, other.Shape))
        {
            return;
        }

        var (a, b) = c.Id < other.Id ? (c, other) : (other, c);
        m_contacts.Add(ContactDispatcher.PairKey(a, b), a, b, trigger);
    }
}
