using System.Collections;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Sequences;

/// <summary>Resumes the timed sequences of one scene, after the per-frame calls and again at the end of the frame.</summary>
public sealed class SequenceRunner
{
    private readonly Scene m_scene;
    private readonly List<Sequence> m_running = [];

    // Ended records of reusable sequences (no handle to them was given out), for the next such start.
    private readonly Stack<Sequence> m_free = new();
    private bool m_hasStopped;

    internal SequenceRunner(Scene scene) => m_scene = scene;

    internal Sequence? Start(Behaviour owner, string name, IEnumerator routine) => Start(owner, name, routine, false);

    /// <summary>Starts a sequence whose record is reused once it ends: the caller gets no handle to it.</summary>
    internal void StartReusable(Behaviour owner, string name, IEnumerator routine) => Start(owner, name, routine, true);

    private Sequence? Start(Behaviour owner, string name, IEnumerator routine, bool reusable)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            m_scene.Log.Error($"Sequence '{name}' cannot start: '{owner.GameObject.Name}' is inactive");
            return null;
        }

        Sequence sequence;
        if (reusable && m_free.TryPop(out var free))
        {
            free.Restart(owner, name, routine);
            sequence = free;
        }
        else
        {
            sequence = new Sequence(owner, name, routine, reusable);
        }

        m_running.Add(sequence);
        if (!sequence.Step(m_scene))
        {
            m_hasStopped = true;
        }

        return sequence;
    }

    internal void Stop(Behaviour owner, string name)
    {
        foreach (var s in m_running)
        {
            if (s.IsRunning && ReferenceEquals(s.Owner, owner) && s.Name == name)
            {
                s.Stop();
                m_hasStopped = true;
            }
        }
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var s in m_running)
        {
            if (s.IsRunning && ReferenceEquals(s.Owner, owner))
            {
                s.Stop();
                m_hasStopped = true;
            }
        }
    }

    internal bool IsRunning(Behaviour owner, string name)
    {
        foreach (var s in m_running)
        {
            if (s.IsRunning && ReferenceEquals(s.Owner, owner) && s.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Resumes every sequence whose wait is over; sequences started meanwhile wait for the next frame.</summary>
    internal void Resume()
    {
        var count = m_running.Count;
        var probe = m_scene.AllocationProbe;
        for (var i = 0; i < count; i++)
        {
            var s = m_running[i];
            if (s.IsRunning && s.Kind != Sequence.WaitKind.EndOfFrame && s.Ready(m_scene))
            {
                var before = probe is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
                if (!s.Step(m_scene))
                {
                    m_hasStopped = true;
                }

                if (probe is not null)
                {
                    Scene.Report(probe, s, "Resume", before);
                }
            }
        }

        Compact();
    }

    internal void ResumeEndOfFrame()
    {
        var count = m_running.Count;
        for (var i = 0; i < count; i++)
        {
            var s = m_running[i];
            // One step per pass: a routine that waits for the end of the frame again is resumed at
            // the next call.
            if (s.IsRunning && s.Kind == Sequence.WaitKind.EndOfFrame && !s.Step(m_scene))
            {
                m_hasStopped = true;
            }
        }

        Compact();
    }

    private void Compact()
    {
        if (!m_hasStopped)
        {
            return;
        }

        // In place, keeping the order in which the sequences were started.
        var kept = 0;
        for (var i = 0; i < m_running.Count; i++)
        {
            var s = m_running[i];
            if (s.IsRunning)
            {
                m_running[kept++] = s;
            }
            else if (s.Reusable)
            {
                m_free.Push(s);
            }
        }

        m_running.RemoveRange(kept, m_running.Count - kept);
        m_hasStopped = false;
    }
}
