using System.Runtime.InteropServices;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Tweening;

/// <summary>
/// Runs a scene's tweens: once per frame, in the post-update step (after the per-frame calls and the
/// timed sequences, before the after-all-per-frame calls). Game-time tweens advance by the frame's game
/// time, real-time ones by its real time. Tweens made during the step (in a completion call) start on the
/// next frame. Sequences (<see cref="TweenSequence"/>) advance first and drive their own tweens.
/// Finished tweens are kept and reused, so steady play allocates nothing.
/// </summary>
public sealed class TweenSystem : SceneSystem
{
    private readonly List<Tween> m_active = [];

    // How many tweens in the list drive each target: a kill or a query for a target with none skips the
    // list, which matters when hundreds of labels and collectibles tween and each use of one kills first.
    private readonly Dictionary<object, int> m_listed = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<Tween> m_free = new();
    private readonly MaterialPropertyBlock m_block = new();
    private readonly List<TweenSequence> m_sequences = [];

    public override int Order => 100;

    /// <summary>Tweens running or waiting out their delay.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in m_active)
            {
                if (t.IsActive)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>
    /// Stops every tween whose target is <paramref name="target"/> (by identity: a transform's tweens are
    /// not those of its object or renderer). See <see cref="Tween.Kill"/> for <paramref name="complete"/>.
    /// Returns how many were stopped.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;

        // A completion call may start new tweens on the same target; those are not killed.
        var count = m_listed.ContainsKey(target) ? m_active.Count : 0;
        for (var i = 0; i < count; i++)
        {
            var t = m_active[i];
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                killed++;
            }
        }

        var sequences = m_sequences.Count;
        for (var i = 0; i < sequences; i++)
        {
            killed += m_sequences[i].KillTarget(target, complete);
        }

        return killed;
    }

    /// <summary>Whether any running tween has <paramref name="target"/> as its target.</summary>
    public bool IsTweening(object target)
    {
        for (var i = 0; m_listed.ContainsKey(target) && i < m_active.Count; i++)
        {
            var t = m_active[i];
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                return true;
            }
        }

        foreach (var s in m_sequences)
        {
            if (s.IsActive && s.Targets(target))
            {
                return true;
            }
        }

        return false;
    }

    public override void PostUpdate()
    {
        var clock = Scene.Clock;
        var gameDt = clock.DeltaTime;
        var realDt = clock.RealDeltaTime;
        var frame = clock.FrameCount;
        var sequences = m_sequences.Count;
        for (var i = 0; i < sequences; i++)
        {
            var s = m_sequences[i];
            if (s.IsActive && s.CreatedFrame != frame)
            {
                s.Advance(s.IsRealTime ? realDt : gameDt);
            }
        }

        var count = m_active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = m_active[i];
            if (t.IsActive && !t.IsNested && t.CreatedFrame != frame)
            {
                t.Advance(t.IsRealTime ? realDt : gameDt);
            }
        }

        Compact();

        // After compaction no sequence's tween is in the active list, so ended ones can hand theirs back.
        var keep = 0;
        for (var i = 0; i < m_sequences.Count; i++)
        {
            var s = m_sequences[i];
            if (s.IsActive)
            {
                m_sequences[keep++] = s;
            }
            else
            {
                s.ReleaseChildren(this);
            }
        }

        m_sequences.RemoveRange(keep, m_sequences.Count - keep);
    }

    /// <summary>Tweens made so far, running or kept for reuse.</summary>
    public int MadeCount { get; private set; }

    /// <summary>
    /// Makes tweens to keep until <paramref name="total"/> have been made in all, with room for as many
    /// running at once, so that a moment with more tweens than any before (a field's plants all growing)
    /// takes them instead of making them mid-play.
    /// </summary>
    public void Reserve(int total)
    {
        while (MadeCount < total)
        {
            m_free.Push(new Tween());
            MadeCount++;
        }

        m_active.EnsureCapacity(total);
        m_listed.EnsureCapacity(total);
    }

    internal Tween Rent(TweenKind kind, object? target, float duration)
    {
        Tween tween;
        if (m_free.Count > 0)
        {
            tween = m_free.Pop();
        }
        else
        {
            tween = new Tween();
            MadeCount++;
        }

        tween.Init(this, kind, target, duration, Scene.Clock.FrameCount);
        m_active.Add(tween);
        tween.InActiveList = true;
        CountListed(target, 1);
        return tween;
    }

    internal void AddSequence(TweenSequence sequence) => m_sequences.Add(sequence);

    /// <summary>Takes back a tween a sequence owned, once the sequence has ended and been dropped.</summary>
    internal void Release(Tween tween)
    {
        tween.Recycle();
        m_free.Push(tween);
    }

    internal void Invoke(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception ex) when (Scene.ExceptionPolicy == ExceptionPolicy.Log)
        {
            Scene.Log.Error($"Exception in a tween callback: {ex}");
        }
    }

    /// <summary>Writes a renderer's colour where it is drawn from: its property block when it has one, else its material colour.</summary>
    internal void WriteColor(MeshRenderer renderer, Color color)
    {
        if (renderer.OverrideColor is null)
        {
            renderer.Color = color;
            return;
        }

        m_block.SetColor(MeshRenderer.BaseColorProperty, color);
        renderer.SetPropertyBlock(m_block);
    }

    internal void CountListed(object? target, int delta)
    {
        if (target is null)
        {
            return;
        }

        ref var n = ref CollectionsMarshal.GetValueRefOrAddDefault(m_listed, target, out _);
        n += delta;
        if (n <= 0)
        {
            m_listed.Remove(target);
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < m_active.Count; read++)
        {
            var t = m_active[read];
            if (!t.IsNested && t.IsActive)
            {
                m_active[write++] = t;
                continue;
            }

            t.InActiveList = false;
            CountListed(t.Target, -1);
            if (t.IsNested)
            {
                // Its sequence owns it now and gives it back when the sequence ends.
                continue;
            }

            t.Recycle();
            m_free.Push(t);
        }

        m_active.RemoveRange(write, m_active.Count - write);
    }
}
