using System.Runtime.InteropServices;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Tweening;

/// <summary>
/// Tweens and calls laid out on one timeline: appended one after another, joined to start with the
/// previous one, or inserted at a time. The sequence runs its tweens on its own clock (game time unless
/// <see cref="UseRealTime"/>), once, after its delay, starting on the frame after it is made; each tween
/// reads its start value when its turn comes. A tween added here belongs to the sequence: it no longer
/// runs by itself, but kill-by-target still stops it. Configure a tween before adding it (its delay and
/// loops decide its place). Sequences play once (no loops) and, unlike tweens, are not reused.
/// </summary>
public sealed class TweenSequence
{
    private readonly TweenSystem m_system;
    private readonly List<Entry> m_entries = [];
    private float m_cursor;
    private float m_lastStart;
    private float m_delayLeft;
    private float m_elapsed;
    private bool m_alive = true;
    private Action? m_onComplete;

    private TweenSequence(TweenSystem system)
    {
        m_system = system;
        CreatedFrame = system.Scene.Clock.FrameCount;
        system.AddSequence(this);
    }

    /// <summary>Seconds from the first start to the last end, not counting the sequence's delay.</summary>
    public float Duration { get; private set; }

    public bool IsRealTime { get; private set; }

    public bool IsActive => m_alive;

    /// <summary>Kill-by-target finds the sequence itself under this object.</summary>
    public object? Target { get; private set; }

    internal int CreatedFrame { get; }

    /// <summary>An empty sequence run by <paramref name="scene"/>.</summary>
    public static TweenSequence Create(Scene scene) => new(scene.GetSystem<TweenSystem>());

    /// <summary>Adds <paramref name="tween"/> after everything added so far.</summary>
    public TweenSequence Append(Tween tween) => Place(m_cursor, tween, advanceCursor: true);

    /// <summary>Adds <paramref name="tween"/> starting with the item added last.</summary>
    public TweenSequence Join(Tween tween) => Place(m_lastStart, tween, advanceCursor: true);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="time"/> seconds into the sequence.</summary>
    public TweenSequence Insert(float time, Tween tween) => Place(MathF.Max(0f, time), tween, advanceCursor: false);

    /// <summary>Leaves <paramref name="seconds"/> of nothing after everything added so far.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        m_cursor += MathF.Max(0f, seconds);
        Duration = MathF.Max(Duration, m_cursor);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> once the sequence reaches everything added so far.</summary>
    public TweenSequence AppendCallback(Action callback) => InsertCallback(m_cursor, callback);

    public TweenSequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var call = m_system.Rent(TweenKind.Callback, null, 0f).OnComplete(callback);
        return Place(MathF.Max(0f, time), call, advanceCursor: false);
    }

    /// <summary>Waits <paramref name="seconds"/> on the sequence's clock before the timeline starts.</summary>
    public TweenSequence WithDelay(float seconds)
    {
        m_delayLeft = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Runs the whole timeline on real time (true) or game time (false), whatever its tweens say.</summary>
    public TweenSequence UseRealTime(bool realTime = true)
    {
        IsRealTime = realTime;
        return this;
    }

    public TweenSequence WithTarget(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Called once after the last item, or when the sequence is killed with completion.</summary>
    public TweenSequence OnComplete(Action? callback)
    {
        m_onComplete = callback;
        return this;
    }

    /// <summary>
    /// Stops the sequence and its tweens. With <paramref name="complete"/> every tween not yet finished
    /// jumps to its end, in the order they were added (their completion calls run) and then the sequence's own.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!m_alive)
        {
            return;
        }

        m_alive = false;
        foreach (var entry in m_entries)
        {
            entry.Tween.Kill(complete);
        }

        if (complete && m_onComplete is not null)
        {
            m_system.Invoke(m_onComplete);
        }
    }

    internal bool Targets(object target)
    {
        if (ReferenceEquals(Target, target))
        {
            return true;
        }

        foreach (var entry in m_entries)
        {
            if (entry.Tween.IsActive && ReferenceEquals(entry.Tween.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    internal int KillTarget(object target, bool complete)
    {
        if (!m_alive)
        {
            return 0;
        }

        if (ReferenceEquals(Target, target))
        {
            Kill(complete);
            return 1;
        }

        var killed = 0;
        foreach (var entry in m_entries)
        {
            if (entry.Tween.IsActive && ReferenceEquals(entry.Tween.Target, target))
            {
                entry.Tween.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    internal void Advance(float dt)
    {
        if (m_delayLeft > 0f)
        {
            m_delayLeft -= dt;
            if (m_delayLeft > 0f)
            {
                return;
            }

            dt = -m_delayLeft;
            m_delayLeft = 0f;
        }

        m_elapsed += dt;
        var entries = CollectionsMarshal.AsSpan(m_entries);
        for (var i = 0; i < entries.Length; i++)
        {
            ref var entry = ref entries[i];
            var local = m_elapsed - entry.Start;
            if (!entry.Tween.IsActive || local <= entry.Played)
            {
                continue;
            }

            var step = local - entry.Played;
            entry.Played = local;
            entry.Tween.Advance(step);
        }

        if (m_elapsed >= Duration)
        {
            // Float steps can leave a tween a hair short of its end: finish it exactly.
            foreach (var entry in m_entries)
            {
                entry.Tween.Kill(complete: true);
            }

            m_alive = false;
            if (m_onComplete is not null)
            {
                m_system.Invoke(m_onComplete);
            }
        }
    }

    internal void ReleaseChildren(TweenSystem system)
    {
        foreach (var entry in m_entries)
        {
            system.Release(entry.Tween);
        }

        m_entries.Clear();
    }

    private TweenSequence Place(float start, Tween tween, bool advanceCursor)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!m_alive)
        {
            throw new InvalidOperationException("The sequence has ended; tweens cannot be added to it");
        }

        if (tween.IsNested || !tween.IsActive)
        {
            throw new InvalidOperationException("Only a running tween that belongs to no sequence can be added");
        }

        var span = tween.Span;
        if (float.IsPositiveInfinity(span))
        {
            throw new ArgumentException("A tween that loops forever cannot be placed in a sequence", nameof(tween));
        }

        tween.IsNested = true;
        m_entries.Add(new Entry(start, tween));
        m_lastStart = start;
        var end = start + span;
        if (advanceCursor)
        {
            m_cursor = MathF.Max(m_cursor, end);
        }

        Duration = MathF.Max(Duration, end);
        return this;
    }

    private struct Entry(float start, Tween tween)
    {
        public readonly float Start = start;
        public readonly Tween Tween = tween;
        public float Played;
    }
}
