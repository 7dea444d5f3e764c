using System.Collections;
using Furrow.Engine.Physics;
using Furrow.Engine.Scenes;
using Furrow.Engine.Sequences;

/// <summary>
/// Joins the part-volumes below it (<see cref="CompoundTrigger"/>) into one zone: a collider that moves
/// from one part to an overlapping one is not reported as leaving, and a leave is reported only once the
/// collider has stayed out of every part for <see cref="m_exitDelay"/> seconds. Until then it still
/// counts as inside: coming back within the delay reports nothing, so every enter is matched by exactly
/// one leave.
/// </summary>
public class CompoundTriggerGroup : Behaviour
{
    private const string c_delayTriggerExit = "DelayTriggerExit";

    public float m_exitDelay = 0.5f;

    // One entry per part entered and not yet left; the same collider can be listed several times.
    private List<Collider> m_inside = [];

    // Latest delayed leave per collider: a leave started earlier is superseded by a later one, so a
    // collider that goes out, in and out again is reported leaving once, after the last leave.
    private readonly Dictionary<Collider, int> m_pendingExit = new(ReferenceEqualityComparer.Instance);
    private int m_exitStamp;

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

        var stamp = ++m_exitStamp;
        m_pendingExit[other] = stamp;
        StartSequence(c_delayTriggerExit, DelayTriggerExit(other, stamp));
    }

    /// <summary>
    /// Makes everyone inside leave and enter again at once (pending delayed leaves are dropped), leaving
    /// each collider with exactly one entry.
    /// </summary>
    public void RetriggerAll()
    {
        StopAllSequences();
        m_pendingExit.Clear();
        var copy = m_inside.ToArray();
        m_inside.Clear();
        for (var i = 0; i < copy.Length; i++)
        {
            var collider = copy[i];
            if (Array.IndexOf(copy, collider, 0, i) >= 0)
            {
                continue;
            }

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

    private IEnumerator DelayTriggerExit(Collider other, int stamp)
    {
        yield return Wait.Seconds(m_exitDelay);
        if (!m_pendingExit.TryGetValue(other, out var latest) || latest != stamp)
        {
            yield break;
        }

        m_pendingExit.Remove(other);
        if (!Contains(other))
        {
            OnGroupTriggerExit?.Invoke(other);
        }
    }
}
