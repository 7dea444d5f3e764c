/*
 * Checks the target lookup of `TweenSystem` through `IsTweening` and the counts that the kill
 * calls return. The test framework builds a new instance for each test, so scene, host and tween
 * pool state are not shared. Time moves only when a test steps the host, at 0.05 seconds a frame.
 */
using System.Numerics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Scenes;
using Furrow.Engine.Tweening;

namespace Furrow.Engine.Tests.Tweening;

/// <summary>Kills and queries by target find exactly the tweens driving that target, through retargets, reuse and sequences.</summary>
public sealed class KillByTargetTests
{
    /// <summary>
    /// Rethrow lets an exception from game code reach the test instead of ending up in the log.
    /// </summary>
    private readonly Scene m_scene = new("tween-kills") { ExceptionPolicy = ExceptionPolicy.Rethrow };
    private readonly HeadlessHost m_host;

    public KillByTargetTests() => m_host = new HeadlessHost(m_scene, 0.05f);

    private TweenSystem Tweens => m_scene.GetSystem<TweenSystem>();

    [Fact]
    public void A_retargeted_tween_is_killed_through_its_new_target_only()
    {
        var owner = new object();
        var other = new object();
        var value = 0f;
        var tween = Tween.To(m_scene, () => value, v => value = v, 10f, 1f).WithTarget(owner);
        Assert.True(Tweens.IsTweening(owner));

        // Retargeting has to drop the old link as well as add the new one. The kill through
        // `owner` must return 0 and leave the tween alive, or the later kill through `other` could
        // not return 1.
        tween.WithTarget(other);
        Assert.False(Tweens.IsTweening(owner));
        Assert.Equal(0, Tweens.Kill(owner));
        Assert.True(Tweens.IsTweening(other));
        Assert.Equal(1, Tweens.Kill(other));
        Assert.False(Tweens.IsTweening(other));
    }

    [Fact]
    public void A_target_whose_tweens_ended_and_were_reused_is_killable_again()
    {
        var go = new GameObject(m_scene, "mover");
        go.Transform.MoveXTo(1f, 0.1f);
        // Ten frames for a two-frame tween, so it has ended before the queries.
        m_host.RunFor(0.5f);
        Assert.False(Tweens.IsTweening(go.Transform));
        Assert.Equal(0, go.Transform.KillTweens());

        // The pool hands the same tween objects out again, for another target and then this one.
        var other = new GameObject(m_scene, "other");
        other.Transform.MoveXTo(5f, 1f);
        go.Transform.MoveXTo(5f, 1f);
        go.Transform.ScaleTo(2f, 1f);
        m_host.Step();
        // Three tweens are running, and the count of 2 leaves out the one that moves `other`.
        Assert.Equal(2, go.Transform.KillTweens());
        Assert.True(Tweens.IsTweening(other.Transform));
        Assert.Equal(1, other.Transform.KillTweens());
    }

    [Fact]
    public void A_tween_in_a_sequence_made_this_frame_is_found_by_its_target()
    {
        var a = new GameObject(m_scene, "a");
        TweenSequence.Create(m_scene).Append(a.Transform.MoveXTo(10f, 1f));
        // No frame has run since the sequence was created, so the lookup must already know the
        // tween.
        Assert.True(Tweens.IsTweening(a.Transform));
        Assert.Equal(1, a.Transform.KillTweens());
        // Runs past the tween's full second: the sequence must not play the killed tween after
        // all.
        m_host.RunFor(1.5f);
        Assert.Equal(Vector3.Zero, a.Transform.Position);
    }
}
