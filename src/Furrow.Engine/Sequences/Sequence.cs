using System.Collections;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Sequences;

/// <summary>A running timed sequence, as returned by <see cref="Behaviour.StartSequence"/>.</summary>
public sealed class Sequence
{
    // The routine running now, and the ones that yielded it, made only once a routine nests another:
    // most sequences never do, and actions start one at every arrival.
    private IEnumerator? m_top;
    private Stack<IEnumerator>? m_outer;

    // The body of a reusable sequence (see Behaviour.StartReusableSequence), handed back to its owner
    // when a run reaches its end.
    private IEnumerator? m_body;

    internal Sequence(Behaviour owner, string name, IEnumerator routine, bool reusable)
    {
        Owner = owner;
        Name = name;
        m_top = routine;
        Reusable = reusable;
        m_body = reusable ? routine : null;
    }

    /// <summary>
    /// Yielded by the body of a reusable sequence where one run ends: the sequence ends there, and the
    /// next start under the same name resumes the body from this point (the top of its endless loop).
    /// </summary>
    public static object EndOfRun { get; } = new EndOfRunMarker();

    public Behaviour Owner { get; private set; }

    public string Name { get; private set; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>Started without a handle (a reusable sequence): its record goes back to the runner once it ends.</summary>
    internal bool Reusable { get; }

    internal WaitKind Kind { get; private set; }

    /// <summary>
    /// Read against game time or real time depending on Kind, and left over from an earlier wait
    /// for the other kinds.
    /// </summary>
    internal float ResumeAt { get; private set; }

    internal ConditionWait? Condition { get; private set; }

    internal Sequence? Awaited { get; private set; }

    internal enum WaitKind
    {
        NextFrame,
        GameTime,
        RealTime,
        EndOfFrame,
        Condition,
        Sequence,
    }

    internal void Stop()
    {
        IsRunning = false;
        m_top = null;
        m_body = null;
        m_outer?.Clear();
        Condition = null;
        Awaited = null;
    }

    /// <summary>Makes this ended record of a reusable sequence run <paramref name="routine"/> for <paramref name="owner"/>.</summary>
    internal void Restart(Behaviour owner, string name, IEnumerator routine)
    {
        Owner = owner;
        Name = name;
        m_top = routine;
        m_body = routine;
        IsRunning = true;
        Kind = WaitKind.NextFrame;
        ResumeAt = 0f;
    }

    /// <summary>Runs the sequence up to its next wait; false once it has ended.</summary>
    internal bool Step(Scene scene)
    {
        while (IsRunning && m_top is { } top)
        {
            bool moved;
            var body = m_body;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex) when (scene.ExceptionPolicy == ExceptionPolicy.Log)
            {
                scene.Log.Error($"Exception in sequence '{Name}' of {Owner.GetType().Name} on '{Owner.GameObject.Name}': {ex}");
                Stop();
                return false;
            }

            if (moved && top.Current is EndOfRunMarker)
            {
                // The run is over, even when it stopped its own sequence on its way there (an action
                // completing itself). Only the body stands at the top of its loop now: a nested
                // routine's iterator is not the one the next start would resume.
                if (ReferenceEquals(top, body))
                {
                    Owner.KeepIdleRoutine(Name, top);
                }

                if (IsRunning)
                {
                    Stop();
                }

                return false;
            }

            if (!IsRunning)
            {
                return false;
            }

            if (!moved)
            {
                m_top = m_outer is { Count: > 0 } outer ? outer.Pop() : null;
                continue;
            }

            switch (top.Current)
            {
                case IEnumerator nested:
                    (m_outer ??= new Stack<IEnumerator>(2)).Push(top);
                    m_top = nested;
                    continue;
                case Sequence other:
                    Kind = WaitKind.Sequence;
                    Awaited = other;
                    return true;
                case GameTimeWait w:
                    Kind = WaitKind.GameTime;
                    ResumeAt = scene.Clock.Time + w.Duration;
                    return true;
                case RealTimeWait w:
                    Kind = WaitKind.RealTime;
                    ResumeAt = scene.Clock.RealTime + w.Duration;
                    return true;
                case EndOfFrameWait:
                    Kind = WaitKind.EndOfFrame;
                    return true;
                case ConditionWait c:
                    Kind = WaitKind.Condition;
                    Condition = c;
                    return true;
                default:
                    Kind = WaitKind.NextFrame;
                    return true;
            }
        }

        IsRunning = false;
        return false;
    }

    /// <summary>Whether the current wait is over (end-of-frame waits are resumed elsewhere).</summary>
    internal bool Ready(Scene scene) => Kind switch
    {
        WaitKind.NextFrame => true,
        WaitKind.GameTime => scene.Clock.Time >= ResumeAt,
        WaitKind.RealTime => scene.Clock.RealTime >= ResumeAt,
        WaitKind.Condition => Condition!.Done(),
        WaitKind.Sequence => Awaited is null || !Awaited.IsRunning,
        _ => false,
    };
}

internal sealed class EndOfRunMarker;
