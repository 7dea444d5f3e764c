using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Physics;

/// <summary>
/// The physics world's contact tables and their callbacks: the pairs found at this fixed step are
/// compared with the last step's, then reported (first every trigger contact that ended, then the new and
/// continuing ones, see <see cref="PhysicsWorld"/>), to every active and enabled behaviour that overrides
/// the call on the collider's object and on the object of the body it moves with.
/// </summary>
internal sealed class ContactDispatcher(PhysicsWorld world)
{
    // Sized for a small estate's contacts from the start, then kept at three times the most contacts any
    // step has had and eight per collider, grown to twice that: an estate's count swings by several times
    // within a minute (a harvest's collectibles lying in the workers' zones: three thousand contacts for
    // four hundred colliders), and a step with more contacts than any before must not grow its table
    // mid-play.
    private const int ContactCapacity = 1024;

    private Dictionary<long, Contact> m_previous = new(ContactCapacity);
    private Dictionary<long, Contact> m_current = new(ContactCapacity);
    private int m_peak;

    private enum Phase
    {
        Enter,
        Stay,
        Exit,
        Collision,
    }

    /// <summary>The contacts found by the last fixed step.</summary>
    public Dictionary<long, Contact> Previous => m_previous;

    /// <summary>The key of a pair, the same whichever side comes first.</summary>
    public static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>Records a contact of this step, noting on both steps' records whether it continues one of the last step.</summary>
    public void Add(long key, Collider a, Collider b, bool trigger)
    {
        ref var before = ref CollectionsMarshal.GetValueRefOrNullRef(m_previous, key);
        var existed = !Unsafe.IsNullRef(ref before);
        if (existed)
        {
            before.Continues = true;
        }

        m_current[key] = new Contact(a, b, trigger) { Existed = existed };
    }

    /// <summary>Makes this step's contacts the ones the next step compares with.</summary>
    public void EndStep()
    {
        (m_previous, m_current) = (m_current, m_previous);
        m_current.Clear();
        m_peak = Math.Max(m_peak, m_previous.Count);
        var wanted = Math.Max(3 * m_peak, 8 * world.ColliderCount);
        if (m_current.EnsureCapacity(0) < wanted)
        {
            m_current.EnsureCapacity(2 * wanted);
        }
    }

    /// <summary>Reports the ended trigger contacts, then the new and continuing ones.</summary>
    public void Deliver()
    {
        foreach (var (key, contact) in m_previous)
        {
            if (contact.IsTrigger && !contact.Continues)
            {
                Send(Phase.Exit, contact.A, contact.BodyA, contact.B);
                Send(Phase.Exit, contact.B, contact.BodyB, contact.A);
            }
        }

        foreach (var (key, contact) in m_current)
        {
            var existed = contact.Existed;
            if (contact.IsTrigger)
            {
                var phase = existed ? Phase.Stay : Phase.Enter;
                Send(phase, contact.A, contact.BodyA, contact.B);
                Send(phase, contact.B, contact.BodyB, contact.A);
            }
            else if (!existed)
            {
                Send(Phase.Collision, contact.A, contact.BodyA, contact.B);
                Send(Phase.Collision, contact.B, contact.BodyB, contact.A);
            }
        }
    }

    private static int IndexOf(IReadOnlyList<Component> components, Component c)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (ReferenceEquals(components[i], c))
            {
                return i;
            }
        }

        return components.Count;
    }

    private void Send(Phase phase, Collider self, Rigidbody? body, Collider other)
    {
        Collision? collision = null;
        SendToObject(phase, self.GameObject, self, other, ref collision);
        if (body is not null && !ReferenceEquals(body.GameObject, self.GameObject))
        {
            SendToObject(phase, body.GameObject, self, other, ref collision);
        }
    }

    private void SendToObject(Phase phase, GameObject go, Collider self, Collider other, ref Collision? collision)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        // Only behaviours that override the call hear it (the base ones do nothing), so the many
        // components of a collectible or a character cost a flag test per contact and step.
        var wanted = phase switch
        {
            Phase.Enter => Behaviour.Overrides.TriggerEnter,
            Phase.Stay => Behaviour.Overrides.TriggerStay,
            Phase.Exit => Behaviour.Overrides.TriggerExit,
            _ => Behaviour.Overrides.CollisionEnter,
        };

        var listeners = go.ContactListeners;
        var version = go.ComponentVersion;
        for (var i = 0; i < listeners.Length; i++)
        {
            var b = listeners[i];
            if (!b.IsActiveAndEnabled || (b.Hooks & wanted) == 0)
            {
                continue;
            }

            Call(phase, go, b, self, other, ref collision);
            if (go.ComponentVersion != version)
            {
                // A callback added components: they are called too (if enabled), so carry on over the live list.
                var components = go.Components;
                for (var k = IndexOf(components, b) + 1; k < components.Count; k++)
                {
                    if (components[k] is Behaviour { IsActiveAndEnabled: true } later && (later.Hooks & wanted) != 0)
                    {
                        Call(phase, go, later, self, other, ref collision);
                    }
                }

                return;
            }
        }
    }

    private void Call(Phase phase, GameObject go, Behaviour b, Collider self, Collider other, ref Collision? collision)
    {
        // The record is made only for a behaviour that handles collisions, so unheard contacts cost nothing.
        if (phase == Phase.Collision)
        {
            collision ??= self.CollisionWith(other);
        }

        try
        {
            switch (phase)
            {
                case Phase.Enter:
                    b.OnTriggerEnter(other);
                    break;
                case Phase.Stay:
                    b.OnTriggerStay(other);
                    break;
                case Phase.Exit:
                    b.OnTriggerExit(other);
                    break;
                default:
                    b.OnCollisionEnter(collision!);
                    break;
            }
        }
        catch (Exception ex) when (world.Scene.ExceptionPolicy == ExceptionPolicy.Log)
        {
            world.Scene.Log.Error($"Exception in {b.GetType().Name}.On{(phase == Phase.Collision ? "CollisionEnter" : "Trigger" + phase)} on '{go.Name}': {ex}");
        }
    }

    /// <summary>One overlapping pair; the bodies are kept so a leave still reaches a body whose collider went away.</summary>
    internal struct Contact(Collider a, Collider b, bool isTrigger)
    {
        public Collider A { get; } = a;

        public Collider B { get; } = b;

        public Rigidbody? BodyA { get; } = a.AttachedRigidbody;

        public Rigidbody? BodyB { get; } = b.AttachedRigidbody;

        public bool IsTrigger { get; } = isTrigger;

        /// <summary>The pair touched at the last step too.</summary>
        public bool Existed { get; init; }

        /// <summary>(On a last step's record) the pair touches at this step too.</summary>
        public bool Continues { get; set; }
    }
}
