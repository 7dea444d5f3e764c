/*
 * Runs tweens in a headless scene and checks values, callbacks, handles and reuse at chosen
 * moments. The host steps 0.05 seconds a frame, so `RunFor(0.5f)` stands for ten frames, and
 * tweens advance only inside those steps. Completing kills are the exception, as they write the
 * end value at once. Expected values are worked out by hand, with linear easing where a midway
 * value matters. The test framework creates a new instance per test case, so scene, pool and
 * random state start fresh.
 */
using System.Numerics;
using Furrow.Engine.Animation;
using Furrow.Engine.Hosting;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;
using Furrow.Engine.Tweening;
using EngineColor = Furrow.Engine.Mathematics.Color;

namespace Furrow.Engine.Tests.Tweening;

public sealed class TweenTests
{
    private const float Frame = 0.05f;

    private readonly Scene m_scene = new("tweens") { ExceptionPolicy = ExceptionPolicy.Rethrow };
    private readonly HeadlessHost m_host;

    public TweenTests()
    {
        m_host = new HeadlessHost(m_scene, Frame);
        // A fixed seed makes whatever draws from the scene's random numbers repeat from run to
        // run.
        m_scene.Random.Seed(7);
    }

    private TweenSystem Tweens => m_scene.GetSystem<TweenSystem>();

    /// <summary>
    /// The expected X is 10 times the eased progress: InQuad at half time gives 0.5 * 0.5 = 0.25,
    /// hence 2.5.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 2.5f)]
    [InlineData(Ease.Linear, 0.5f, 5f)]
    [InlineData(Ease.Linear, 1f, 10f)]
    [InlineData(Ease.OutQuad, 0.5f, 7.5f)]
    [InlineData(Ease.InQuad, 0.5f, 2.5f)]
    public void A_move_reaches_its_share_of_the_way(Ease ease, float seconds, float expectedX)
    {
        var go = new GameObject(m_scene, "mover");
        go.Transform.Position = new Vector3(0f, 1f, 2f);
        go.Transform.MoveTo(new Vector3(10f, 1f, 2f), 1f).WithEase(ease);

        m_host.RunFor(seconds);

        Assert.Equal(expectedX, go.Transform.Position.X, 3);
        Assert.Equal(1f, go.Transform.Position.Y, 5);
    }

    [Fact]
    public void A_move_ends_exactly_on_its_target_and_completes_once()
    {
        var go = new GameObject(m_scene, "mover");
        var target = new Vector3(0.1f, 0.7f, -3.3f);
        var completions = 0;
        // 0.33 seconds is no whole number of frames: six frames reach 0.30 and the seventh 0.35.
        // The last step therefore passes the end and must still land on the target without error,
        // although OutBack swings beyond it on the way.
        var tween = go.Transform.MoveTo(target, 0.33f).WithEase(Ease.OutBack).OnComplete(() => completions++);
        // Taken while the tween is alive, since the tween object itself can be handed out again
        // after it ends.
        var handle = tween.Handle;

        m_host.RunFor(1f);

        Assert.Equal(target, go.Transform.Position);
        Assert.Equal(1, completions);
        Assert.False(handle.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_delay_holds_the_start_and_reads_the_value_when_it_ends()
    {
        var go = new GameObject(m_scene, "late");
        go.Transform.LocalScale = Vector3.One;
        go.Transform.ScaleTo(3f, 1f).WithEase(Ease.Linear).WithDelay(0.5f);

        m_host.RunFor(0.25f);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);

        // Changed during the delay: the tween starts from here.
        go.Transform.LocalScale = Vector3.Zero;
        // The first 0.25 seconds use up the rest of the delay, and the next 0.5 are half of the
        // tween. From zero that gives 1.5; a start value read at creation, 1, would give 2.
        m_host.RunFor(0.25f);
        m_host.RunFor(0.5f);
        Assert.Equal(1.5f, go.Transform.LocalScale.X, 3);

        m_host.RunFor(0.5f);
        Assert.Equal(new Vector3(3f), go.Transform.LocalScale);
    }

    [Theory]
    [InlineData(true, 5f)]
    [InlineData(false, 0f)]
    public void Real_time_tweens_run_while_the_game_is_paused(bool realTime, float expected)
    {
        var value = 0f;
        Tween.To(m_scene, () => value, v => value = v, 10f, 1f).WithEase(Ease.Linear).UseRealTime(realTime);
        // Stops game time only. The real-time case still covers half of its second and reaches 5,
        // the other stays at 0.
        m_scene.Clock.TimeScale = 0f;

        m_host.RunFor(0.5f);

        Assert.Equal(expected, value, 3);
    }

    [Fact]
    public void Killing_without_completing_leaves_the_target_where_it_was()
    {
        var go = new GameObject(m_scene, "stopped");
        var completed = false;
        go.Transform.MoveTo(new Vector3(10f, 0f, 0f), 1f).WithEase(Ease.Linear).OnComplete(() => completed = true);
        go.Transform.ScaleTo(2f, 1f).WithEase(Ease.Linear);
        m_host.RunFor(0.5f);
        var there = go.Transform.Position;

        var killed = go.Transform.KillTweens();
        // Runs past the original end, so a tween that survived the kill would move the object or
        // set `completed`.
        m_host.RunFor(1f);

        Assert.Equal(2, killed);
        Assert.Equal(there, go.Transform.Position);
        Assert.Equal(5f, there.X, 3);
        Assert.Equal(1.5f, go.Transform.LocalScale.X, 3);
        Assert.False(completed);
        Assert.False(Tweens.IsTweening(go.Transform));
    }

    [Fact]
    public void Killing_with_completing_snaps_to_the_end_and_completes_once()
    {
        var go = new GameObject(m_scene, "snapped");
        var other = new GameObject(m_scene, "other");
        var completions = 0;
        go.Transform.MoveTo(new Vector3(10f, 0f, 0f), 1f).OnComplete(() => completions++);
        other.Transform.MoveTo(new Vector3(-10f, 0f, 0f), 1f).WithEase(Ease.Linear);
        m_host.RunFor(0.25f);

        Tweens.Kill(go.Transform, complete: true);
        // The second kill finds nothing left to complete, so the callback count must stay at 1.
        Tweens.Kill(go.Transform, complete: true);
        m_host.RunFor(1f);

        Assert.Equal(new Vector3(10f, 0f, 0f), go.Transform.Position);
        Assert.Equal(1, completions);
        // The tween on `other` was not part of the kill and finishes in its own time.
        Assert.Equal(-10f, other.Transform.Position.X, 3);
    }

    [Fact]
    public void Killing_a_tween_before_it_started_with_completion_still_lands_on_the_end()
    {
        var go = new GameObject(m_scene, "early");
        var tween = go.Transform.LocalMoveTo(new Vector3(0f, 4f, 0f), 1f).WithDelay(2f);

        // No frame has run and the delay is still pending, so completion cannot rely on the tween
        // having been started.
        tween.Kill(complete: true);

        Assert.Equal(new Vector3(0f, 4f, 0f), go.Transform.LocalPosition);
    }

    [Fact]
    public void A_punch_swings_around_the_scale_and_returns_exactly_to_it()
    {
        var go = new GameObject(m_scene, "punched");
        // Uneven on purpose of the check: a return to a uniform scale such as one would fail.
        var start = new Vector3(0.8f, 1.3f, 0.9f);
        go.Transform.LocalScale = start;
        var largest = 0f;
        // `OnUpdate` records the greatest distance from the starting scale, because after the run
        // only the restored scale is left to see. The run of 0.5 seconds outlasts the 0.15 second
        // punch.
        go.Transform.PunchScale(new Vector3(1.1f), 0.15f, 10, 1f)
            .OnUpdate(() => largest = MathF.Max(largest, (go.Transform.LocalScale - start).Length()));

        m_host.RunFor(0.5f);

        Assert.True(largest > 0.3f, $"the punch barely moved ({largest})");
        Assert.Equal(start, go.Transform.LocalScale);
    }

    [Fact]
    public void A_shake_jitters_the_scale_and_returns_exactly_to_it()
    {
        var go = new GameObject(m_scene, "shaken");
        go.Transform.LocalScale = Vector3.One;
        // A set keeps distinct scales only, so the count shows that the shake really changes from
        // frame to frame.
        var seen = new HashSet<Vector3>();
        go.Transform.ShakeScale(1f, 0.3f, 10, 90f).OnUpdate(() => seen.Add(go.Transform.LocalScale));

        m_host.RunFor(0.5f);
        Assert.True(seen.Count >= 5);
        // The offset length stays within the 0.3 passed to the shake, with a little room for
        // rounding.
        Assert.All(seen, s => Assert.InRange((s - Vector3.One).Length(), 0f, 0.3f + 1E-4f));

        m_host.RunFor(1f);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }

    /// <summary>
    /// One pass lasts a second. At 1.25 the second pass is a quarter done: Restart gives 2.5, Yoyo
    /// is on its way back at 10 - 2.5 = 7.5. An even number of Yoyo passes ends at the start value,
    /// an odd number at the end value.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 1.25f, 2.5f)]
    [InlineData(LoopType.Yoyo, 2, 1.25f, 7.5f)]
    [InlineData(LoopType.Restart, 2, 3f, 10f)]
    [InlineData(LoopType.Yoyo, 2, 3f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 5f, 10f)]
    public void Loops_restart_or_go_back_and_forth(LoopType type, int loops, float seconds, float expected)
    {
        var value = 0f;
        var completions = 0;
        Tween.To(m_scene, () => value, v => value = v, 10f, 1f).WithEase(Ease.Linear).WithLoops(loops, type).OnComplete(() => completions++);

        m_host.RunFor(seconds);

        Assert.Equal(expected, value, 3);
        // Completion is due once after the last pass, not after each one: 1.25 seconds of 2 loops
        // gives 0, 3 seconds gives 1.
        Assert.Equal(seconds >= loops ? 1 : 0, completions);
    }

    [Fact]
    public void An_endless_loop_runs_until_killed_and_completion_snaps_to_the_end()
    {
        var value = 0f;
        var tween = Tween.To(m_scene, () => value, v => value = v, 1f, 0.5f).WithEase(Ease.Linear).WithLoops(-1, LoopType.Yoyo);

        // 605 frames are 30.25 seconds, or 60.5 passes. After 60 full passes the value is back at
        // 0, and half of a forward pass makes 0.5.
        m_host.Step(605);
        Assert.True(tween.IsActive);
        Assert.Equal(0.5f, value, 2);

        tween.Kill(complete: true);
        // With no last pass to finish, completing goes to the tween's end value, not to the start
        // that Yoyo returns to.
        Assert.Equal(1f, value);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_stops_silently()
    {
        var go = new GameObject(m_scene, "doomed");
        var completed = false;
        var handle = go.Transform.MoveTo(Vector3.One, 1f).OnComplete(() => completed = true).Handle;
        m_host.RunFor(0.2f);

        go.Destroy();
        // The scene rethrows exceptions, so a tween that failed on the destroyed transform would
        // fail the test here.
        m_host.RunFor(2f);

        Assert.False(handle.IsActive);
        Assert.False(completed);
    }

    [Fact]
    public void Finished_tweens_are_reused_without_their_old_handles_reaching_the_new_ones()
    {
        var go = new GameObject(m_scene, "reuse");
        var first = go.Transform.ScaleTo(2f, 0.1f);
        var oldHandle = first.Handle;
        m_host.RunFor(0.5f);

        var second = go.Transform.ScaleTo(5f, 1f).WithEase(Ease.Linear);
        // The handle's tween has ended and its object now serves `second`. The stale handle must
        // not stop that new tween, which the final scale of 5 proves.
        oldHandle.Kill();
        m_host.RunFor(1f);

        Assert.Same(first, second);
        Assert.NotEqual(oldHandle, second.Handle);
        Assert.Equal(new Vector3(5f), go.Transform.LocalScale);
    }

    [Fact]
    public void Completion_calls_chain_tweens_which_start_on_the_next_frame()
    {
        var go = new GameObject(m_scene, "chain");
        var order = new List<string>();
        // The Z move is created inside the completion callback, during the frame that ends the X
        // move. It first advances on the following frame, so Z is still exactly 0 after 0.5
        // seconds.
        go.Transform.MoveXTo(1f, 0.5f).WithEase(Ease.Linear).OnComplete(() =>
        {
            order.Add("x");
            go.Transform.MoveZTo(2f, 0.5f).WithEase(Ease.Linear).OnComplete(() => order.Add("z"));
        });
        Tween.After(m_scene, 0.25f, () => order.Add("call"));

        m_host.RunFor(0.5f);
        Assert.Equal(["call", "x"], order);
        Assert.Equal(0f, go.Transform.Position.Z);

        // Twelve frames for a ten-frame move, which leaves room for the start on the next frame.
        m_host.RunFor(0.6f);
        Assert.Equal(["call", "x", "z"], order);
        Assert.Equal(new Vector3(1f, 0f, 2f), go.Transform.Position);
    }

    [Fact]
    public void One_axis_moves_leave_the_other_axes_to_others()
    {
        var go = new GameObject(m_scene, "axes");
        go.Transform.Position = new Vector3(1f, 2f, 3f);
        // Both moves run at the same time on one transform. If either wrote the whole vector, it
        // would overwrite the other's axis; Z has no tween and must keep its 3. No parent is set,
        // so the local X equals the world X.
        go.Transform.MoveYTo(5f, 1f).WithEase(Ease.Linear);
        go.Transform.LocalMoveXTo(-1f, 1f).WithEase(Ease.Linear);

        m_host.RunFor(1f);

        Assert.Equal(new Vector3(-1f, 5f, 3f), go.Transform.Position);
    }

    [Fact]
    public void Rotations_turn_the_short_way_or_by_whole_turns()
    {
        var a = new GameObject(m_scene, "a");
        var b = new GameObject(m_scene, "b");
        a.Transform.RotateTo(new Vector3(0f, 90f, 0f), 1f).WithEase(Ease.Linear);
        // A full turn ends in the orientation it began with, so blending the two end rotations
        // would not move at all. The 180 degrees at half time show that the turn is really made.
        b.Transform.RotateBy(new Vector3(0f, 360f, 0f), 1f).WithEase(Ease.Linear);

        m_host.RunFor(0.5f);
        Assert.Equal(45f, a.Transform.EulerAngles.Y, 1);
        Assert.Equal(180f, b.Transform.EulerAngles.Y, 1);

        m_host.RunFor(0.5f);
        Assert.Equal(90f, a.Transform.EulerAngles.Y, 2);
        // A quaternion and its negative describe the same rotation, and a full turn may end on
        // either, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(b.Transform.Rotation, Quaternion.Identity)) > 0.9999f);
    }

    [Fact]
    public void Renderer_colour_tweens_write_where_the_colour_is_drawn_from()
    {
        var plain = new GameObject(m_scene, "plain").AddComponent<MeshRenderer>();
        var blocked = new GameObject(m_scene, "blocked").AddComponent<MeshRenderer>();
        var block = new MaterialPropertyBlock();
        // `blocked` is drawn with the block's colour, so its tween has to start from this black
        // and write back to the block.
        block.SetColor(MeshRenderer.BaseColorProperty, EngineColor.Black);
        blocked.SetPropertyBlock(block);

        plain.ColorTo(EngineColor.Red, 1f).WithEase(Ease.Linear);
        blocked.ColorTo(EngineColor.White, 1f).WithEase(Ease.Linear);
        m_host.RunFor(0.5f);

        AssertNear(new EngineColor(1f, 0.5f, 0.5f), plain.Color);
        Assert.Equal(0.5f, blocked.EffectiveColor.G, 3);
        // Checked half way, when a tween writing to `Color` would have left it grey instead of
        // white.
        Assert.Equal(EngineColor.White, blocked.Color);

        // Waits out the remaining half second of the red tween, then fades for 0.2 seconds, so
        // both have ended within the next second.
        plain.FadeTo(0f, 0.2f).WithDelay(0.5f);
        m_host.RunFor(1f);
        Assert.Equal(EngineColor.Red.WithAlpha(0f), plain.Color);
        Assert.Equal(EngineColor.White, blocked.EffectiveColor);
    }

    [Fact]
    public void Getter_setter_tweens_drive_any_value_and_die_with_their_target()
    {
        var holder = new GameObject(m_scene, "holder").AddComponent<Holder>();
        var v3 = Vector3.Zero;
        Tween.To(m_scene, () => v3, v => v3 = v, new Vector3(1f, 2f, 3f), 1f).WithEase(Ease.Linear);
        // The target is passed in to both delegates, so the static lambdas capture nothing and
        // cast it back to `Holder`. It also ties the tween to `holder`; the vector tween above is
        // tied to the scene only.
        Tween.To(holder, static h => ((Holder)h).Alpha, static (h, a) => ((Holder)h).Alpha = a, 0f, 1f).WithEase(Ease.Linear);
        Tween.To(holder, static h => ((Holder)h).Anchor, static (h, a) => ((Holder)h).Anchor = a, new Vector2(10f, -10f), 1f).WithEase(Ease.Linear);

        m_host.RunFor(0.5f);
        AssertNear(new Vector3(0.5f, 1f, 1.5f), v3);
        Assert.Equal(0.5f, holder.Alpha, 3);
        Assert.Equal(5f, holder.Anchor.X, 3);

        // Counts the two tweens on `holder`. Alpha then stays at 0.5, while the vector tween runs
        // on to its end.
        Assert.Equal(2, holder.KillTweens());
        m_host.RunFor(1f);
        Assert.Equal(0.5f, holder.Alpha, 3);
        Assert.Equal(new Vector3(1f, 2f, 3f), v3);
    }

    [Fact]
    public void A_custom_curve_eases_the_tween()
    {
        var value = 0f;

        // Reaches the end half way and holds it.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 2f, 2f), new Keyframe(0.5f, 1f, 2f, 0f), new Keyframe(1f, 1f));
        Tween.To(m_scene, () => value, v => value = v, 4f, 1f).WithEase(curve);

        m_host.RunFor(0.25f);
        Assert.Equal(2f, value, 2);
        m_host.RunFor(0.5f);
        Assert.Equal(4f, value, 3);
    }

    [Fact]
    public void A_throwing_callback_is_logged_under_the_log_policy()
    {
        // Replaces the Rethrow policy set for the other tests, which would let the exception out
        // of `RunFor`.
        m_scene.ExceptionPolicy = ExceptionPolicy.Log;
        var sink = new Diagnostics.CaptureSink();
        m_scene.Log.AddSink(sink);
        var value = 0f;
        Tween.To(m_scene, () => value, v => value = v, 1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));

        m_host.RunFor(0.5f);

        Assert.Equal(1f, value);
        Assert.Contains(sink.Messages, m => m.Contains("boom", StringComparison.Ordinal));
        // The tween has to be removed even though its own completion callback threw.
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Tweens_advance_after_the_per_frame_calls_and_before_the_late_ones()
    {
        var probe = new GameObject(m_scene, "probe").AddComponent<Probe>();

        // `Update` creates the tween in this first frame, but it does not advance until the next
        // one, so `LateUpdate` still sees 0.
        m_host.Step();
        Assert.Equal([0f], probe.SeenInLateUpdate);

        m_host.Step(2);
        Assert.Equal(3, probe.SeenInLateUpdate.Count);
        Assert.Equal(0.1f, probe.SeenInLateUpdate[1], 4);
        Assert.Equal(0.2f, probe.SeenInLateUpdate[2], 4);
        // A frame covers 0.05 of 0.5 seconds, or 0.1 units. `LateUpdate` of the second frame sees
        // 0.1, and `Update` sees it only in the third, which places the tween step between the two
        // calls.
        Assert.Equal(probe.SeenInLateUpdate[1], probe.SeenInUpdate[2], 4);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1E-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Adds up the differences of the four channels, so the tolerance applies to their sum.
    /// </summary>
    private static void AssertNear(EngineColor expected, EngineColor actual) =>
        Assert.True(
            MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B) + MathF.Abs(expected.A - actual.A) < 1E-4f,
            $"expected {expected}, got {actual}");

    private sealed class Probe : Behaviour
    {
        public List<float> SeenInUpdate { get; } = [];

        public List<float> SeenInLateUpdate { get; } = [];

        protected override void Update()
        {
            // The empty list marks the first call. The check must come before the `Add` below, or
            // the tween would not be created.
            if (SeenInUpdate.Count == 0)
            {
                Transform.MoveXTo(1f, 0.5f).WithEase(Ease.Linear);
            }

            SeenInUpdate.Add(Transform.Position.X);
        }

        protected override void LateUpdate() => SeenInLateUpdate.Add(Transform.Position.X);
    }

    private sealed class Holder : Behaviour
    {
        /// <summary>
        /// Starts at 1, so the tween to 0 passes 0.5 at half time.
        /// </summary>
        public float Alpha { get; set; } = 1f;

        public Vector2 Anchor { get; set; }
    }
}
