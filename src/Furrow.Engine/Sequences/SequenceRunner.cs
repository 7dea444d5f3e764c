using System.Collections;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Sequences;

/// <summary>Resumes the timed sequences of one scene, after the per-frame calls and again at the end of the frame.</summary>
public sealed class SequenceRunner
{
    private readonly Scene m_scene;
    private readonly List<Sequence> m_running = [];
    private bool m_hasStopped;

    internal SequenceRunner(Scene scene) => m_scene = scene;

    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var s in m_running)
            {
                if (s.IsRunning)
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal Sequence? Start(Behaviour owner, string name, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            m_scene.Log.Error($"Sequence '{name}' cannot start: '{owner.GameObject.Name}' is inactive");
            return null;
        }

        var sequence = new Sequence(owner, name, routine);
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
            if (s.IsRunning && s.Kind == Sequence.WaitKind.EndOfFrame && !s.Step(m_scene))
            {
                m_hasStopped = true;
            }
        }

        Compact();
    }

    private void Compact()
    {
        if (m_hasStopped)
        {
            m_running.RemoveAll(static s => !s.IsRunning);
            m_hasStopped = false;
        }
    }
}
