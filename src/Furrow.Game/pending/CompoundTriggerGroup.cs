/*
 * Merges the enter and exit calls of several volumes into one pair of group events. m_inside holds
 * a collider once per volume it is in; the first entry raises the enter event, and an exit is
 * raised only if no entry is left after m_exitDelay.
 */
using System.Collections;
using Furrow.Engine.Physics;
using Furrow.Engine.Scenes;
using Furrow.Engine.Sequences;

/// <summary>Joins several part-volumes into one zone with a delayed leave (stand-in).</summary>
public class CompoundTriggerGroup : Behaviour
{
    public float m_exitDelay = 0.5f;
    private readonly List<Collider> m_inside = [];

    public event Action<Collider>? OnGroupTriggerEnter;

    public event Action<Collider>? OnGroupTriggerExit;

    public void OnGTriggerEnter(Collider other, bool stay)
    {
        if (!m_inside.Contains(other))
        {
            OnGroupTriggerEnter?.Invoke(other);
            m_inside.Add(other);
        }
        else if (!stay)
        {
            // Duplicates are deliberate: a collider in two volumes has two entries, so leaving one
            // volume still leaves it inside.
            m_inside.Add(other);
        }
    }

    public void OnGTriggerExit(Collider other)
    {
        m_inside.Remove(other);
        StartSequence("DelayTriggerExit" + other.GameObject.Id, DelayExit(other));
    }

    public void RetriggerAll()
    {
        // Pending delayed exits are cancelled first, as the loop below raises the exits itself.
        StopAllSequences();
        var copy = m_inside.ToArray();
        // The list must be empty here, or OnGTriggerEnter would find the collider and raise no
        // enter event.
        m_inside.Clear();
        var done = new List<Collider>();
        foreach (var c in copy)
        {
            if (done.Contains(c))
            {
                continue;
            }

            done.Add(c);
            OnGroupTriggerExit?.Invoke(c);
            OnGTriggerEnter(c, false);
        }
    }

    private IEnumerator DelayExit(Collider other)
    {
        yield return Wait.Seconds(m_exitDelay);
        if (!m_inside.Contains(other))
        {
            OnGroupTriggerExit?.Invoke(other);
        }
    }
}
