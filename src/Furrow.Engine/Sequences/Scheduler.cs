/*
 * Keeps a list of named calls, each tied to an owner and a due time on the scene clock, and
 * invokes those that have come due whenever Run is called. Adding appends an entry; cancelling
 * only flags matching entries, so both can happen from inside a running call without shifting the
 * indexes Run is using. Run works in two passes: it invokes due calls in the order they were
 * added, then sweeps flagged entries out of the list and into a pool for later adds.
 */
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Sequences;

/// <summary>
/// Scheduled calls by name on game time. A repeating call keeps its rhythm: each run is due one interval
/// after the previous due time, not after the frame it actually ran in. Calls end with their component.
/// </summary>
public sealed class Scheduler
{
    private readonly Scene m_scene;
    private readonly List<Entry> m_entries = [];

    // Finished entries, reused by the next calls: seeds and strokes schedule calls many times a second.
    private readonly Stack<Entry> m_free = new();
    /// <summary>
    /// Set with every flagged entry, so that Run sweeps the list only when there is something to
    /// remove.
    /// </summary>
    private bool m_hasCancelled;

    internal Scheduler(Scene scene) => m_scene = scene;

    internal void Add(Behaviour owner, string name, Action action, float delay, float interval)
    {
        ArgumentNullException.ThrowIfNull(action);
        var entry = m_free.Count > 0 ? m_free.Pop() : new Entry();
        // A negative delay counts as zero, making the call due at the next Run that reaches it.
        // Names are not checked for duplicates: adding one twice schedules two calls, and Cancel
        // ends both.
        entry.Set(owner, name, action, m_scene.Clock.Time + MathF.Max(0f, delay), interval);
        m_entries.Add(entry);
    }

    internal void Cancel(Behaviour owner, string name)
    {
        foreach (var e in m_entries)
        {
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && e.Name == name)
            {
                e.Cancelled = true;
                m_hasCancelled = true;
            }
        }
    }

    internal void CancelAll(Behaviour owner)
    {
        foreach (var e in m_entries)
        {
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner))
            {
                e.Cancelled = true;
                m_hasCancelled = true;
            }
        }
    }

    internal bool IsScheduled(Behaviour owner, string name)
    {
        foreach (var e in m_entries)
        {
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && e.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    internal void Run()
    {
        var now = m_scene.Clock.Time;
        var probe = m_scene.AllocationProbe;
        // Calls added by an action land beyond this count and wait for the next Run, even with
        // zero delay.
        var count = m_entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = m_entries[i];
            if (e.Cancelled || now < e.DueAt)
            {
                continue;
            }

            // The entry is rescheduled or retired before its action runs, so a one-shot call
            // already reads as unscheduled inside its own action and can add itself again. With
            // DueAt 1.0, Interval 0.5 and now 2.2, DueAt steps through 1.5 and 2.0 to 2.5, and the
            // action runs once.
            if (e.Interval > 0f)
            {
                // A long frame runs the call once, then moves on to the next due time still ahead.
                do
                {
                    e.DueAt += e.Interval;
                }
                while (e.DueAt <= now);
            }
            else
            {
                e.Cancelled = true;
                m_hasCancelled = true;
            }

            var before = probe is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
            var owner = e.Owner;
            var name = e.Name;
            try
            {
                e.Action();
            }
            catch (Exception ex) when (m_scene.ExceptionPolicy == ExceptionPolicy.Log)
            {
                m_scene.Log.Error($"Exception in scheduled call '{e.Name}' of {e.Owner.GetType().Name}: {ex}");
            }

            if (probe is not null && GC.GetAllocatedBytesForCurrentThread() - before is > 0 and var bytes)
            {
                probe.Allocated(owner, name, bytes);
            }
        }

        if (m_hasCancelled)
        {
            // Survivors slide down in order; kept never passes i, so no unread entry is
            // overwritten. For A, B (cancelled), C the list becomes A, C, C and the last slot is
            // cut.
            var kept = 0;
            for (var i = 0; i < m_entries.Count; i++)
            {
                var e = m_entries[i];
                if (e.Cancelled)
                {
                    e.Clear();
                    m_free.Push(e);
                }
                else
                {
                    m_entries[kept++] = e;
                }
            }

            m_entries.RemoveRange(kept, m_entries.Count - kept);
            m_hasCancelled = false;
        }
    }

    private sealed class Entry
    {
        public Behaviour Owner { get; private set; } = null!;

        public string Name { get; private set; } = string.Empty;

        public Action Action { get; private set; } = s_nothing;

        public float DueAt { get; set; }

        public float Interval { get; private set; }

        public bool Cancelled { get; set; }

        private static readonly Action s_nothing = static () => { };

        public void Set(Behaviour owner, string name, Action action, float dueAt, float interval)
        {
            Owner = owner;
            Name = name;
            Action = action;
            DueAt = dueAt;
            Interval = interval;
            // A pooled entry still carries the flag that retired it, and Run would skip it if this
            // were not reset.
            Cancelled = false;
        }

        // A free entry holds on to nothing: neither its owner nor the call's target.
        public void Clear()
        {
            Owner = null!;
            Action = s_nothing;
        }
    }
}
