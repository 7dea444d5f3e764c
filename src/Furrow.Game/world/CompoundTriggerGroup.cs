using Furrow.Engine.Physics;
using Furrow.Engine.Scenes;

/// <summary>
/// Joins the part-volumes below it (<see cref="CompoundTrigger"/>) into one zone: a collider that moves
/// from one part to an overlapping one is not reported as leaving, and a leave is reported only once the
/// collider has stayed out of every part for <see cref="m_exitDelay"/> seconds. Until then it still
/// counts as inside: coming back within the delay reports nothing, so every enter is matched by exactly
/// one leave.
/// </summary>
public class CompoundTriggerGroup : Behaviour
{
    public float m_exitDelay = 0.5f;

    // One entry per part entered and not yet left; the same collider can be listed several times.
    private List<Collider> m_inside = [];

    // When each delayed leave falls due: a later leave of the same collider moves its time on, so a
    // collider that goes out, in and out again is reported leaving once, after the last leave. Due
    // times checked each frame rather than a timed sequence per leave: characters cross the parts of a
    // field all the time.
    private readonly Dictionary<Collider, float> m_pendingExit = new(ReferenceEqualityComparer.Instance);

    // Scratch lists, kept so that reporting allocates nothing.
    private readonly List<Collider> m_due = [];
    private readonly List<Collider> m_retriggered = [];

    public event Action<Collider>? OnGroupTriggerEnter;

    public event Action<Collider>? OnGroupTriggerExit;

    /// <summary>Entries currently held for <paramref name="other"/> (one per part it is in).</summary>
    public int CountInside(Collider other)
    {
        var n = 0;
        foreach (var c in m_inside)
        {
            if (ReferenceEquals(c, other))
            {
                n++;
            }
        }

        return n;
    }

    protected override void Awake() => m_inside = [];

    /// <summary>A part reports an entry (<paramref name="stay"/> false) or a continuing contact (true).</summary>
    public void OnGTriggerEnter(Collider other, bool stay)
    {
        if (!Contains(other))
        {
            // Back before its delayed leave fell due: still inside, so no second enter and no leave.
            if (!m_pendingExit.Remove(other))
            {
                OnGroupTriggerEnter?.Invoke(other);
            }

            m_inside.Add(other);
        }
        else if (!stay)
        {
            m_inside.Add(other);
        }
    }

    public void OnGTriggerExit(Collider other)
    {
        for (var i = 0; i < m_inside.Count; i++)
        {
            if (ReferenceEquals(m_inside[i], other))
            {
                m_inside.RemoveAt(i);
                break;
            }
        }

        m_pendingExit[other] = Scene.Clock.Time + m_exitDelay;
    }

    /// <summary>
    /// Makes everyone inside leave and enter again at once, leaving each collider with exactly one entry.
    /// A collider that has already stepped out keeps its delayed leave: dropping it would leave that
    /// collider counted inside for good (a farmer walking off just before the field's step completes
    /// would keep its work and its offer there).
    /// </summary>
    public void RetriggerAll()
    {
        m_retriggered.Clear();
        m_retriggered.AddRange(m_inside);
        m_inside.Clear();
        for (var i = 0; i < m_retriggered.Count; i++)
        {
            var collider = m_retriggered[i];
            if (m_retriggered.IndexOf(collider, 0, i) >= 0)
            {
                continue;
            }

            // Re-announced now: a leave pending from a part it left is answered by the enter below.
            m_pendingExit.Remove(collider);
            OnGroupTriggerExit?.Invoke(collider);
            OnGTriggerEnter(collider, false);
        }
    }

    private bool Contains(Collider other)
    {
        foreach (var c in m_inside)
        {
            if (ReferenceEquals(c, other))
            {
                return true;
            }
        }

        return false;
    }

    protected override void Update()
    {
        if (m_pendingExit.Count == 0)
        {
            return;
        }

        var now = Scene.Clock.Time;
        m_due.Clear();
        foreach (var (collider, dueAt) in m_pendingExit)
        {
            if (now >= dueAt)
            {
                m_due.Add(collider);
            }
        }

        foreach (var collider in m_due)
        {
            // A handler of an earlier leave may have retriggered the group or brought this one back.
            if (m_pendingExit.Remove(collider) && !Contains(collider))
            {
                OnGroupTriggerExit?.Invoke(collider);
            }
        }

        m_due.Clear();
    }

    // A group switched off reports no leave from before: the leaves wait, still pending, as they did
    // when they were timed sequences (which stop with their object).
    protected override void OnDisable()
    {
        m_due.Clear();
        m_due.AddRange(m_pendingExit.Keys);
        foreach (var collider in m_due)
        {
            m_pendingExit[collider] = float.PositiveInfinity;
        }

        m_due.Clear();
    }
}
