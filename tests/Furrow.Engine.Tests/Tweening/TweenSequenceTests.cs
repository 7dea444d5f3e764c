/*
 * Checks how `TweenSequence` places tweens, pauses and callbacks on one timeline, and how kills,
 * completion, delay and real time act on it. A test builds a sequence with chained calls, steps
 * the host at 0.05 seconds a frame and compares the transforms and the recorded callbacks with
 * values worked out by hand. Linear easing is set wherever a value is read midway, so progress
 * equals the elapsed share of the duration.
 */
using System.Numerics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Scenes;
using Furrow.Engine.Tweening;

namespace Furrow.Engine.Tests.Tweening;

public sealed class TweenSequenceTests
{
    private readonly Scene m_scene = new("sequences") { ExceptionPolicy = ExceptionPolicy.Rethrow };
    private readonly HeadlessHost m_host;

    public TweenSequenceTests() => m_host = new HeadlessHost(m_scene, 0.05f);

    [Fact]
    public void Appended_joined_and_inserted_tweens_follow_the_timeline()
    {
        var go = new GameObject(m_scene, "card");
        var t = go.Transform;
        var calls = new List<string>();
        // Resulting timeline in seconds: X and scale 0 to 0.5, Z 0.1 to 0.3, pause to 0.75,
        // callback at 0.75, Y 0.75 to 1.25. `Join` shares the start of the tween before it, and
        // `Insert` uses an absolute time without moving what follows.
        var sequence = TweenSequence.Create(m_scene)
            .Append(t.MoveXTo(1f, 0.5f).WithEase(Ease.Linear))
            .Join(t.ScaleTo(2f, 0.5f).WithEase(Ease.Linear))
            .AppendInterval(0.25f)
            .AppendCallback(() => calls.Add("half"))
            .Append(t.MoveYTo(1f, 0.5f).WithEase(Ease.Linear))
            .Insert(0.1f, t.MoveZTo(3f, 0.2f).WithEase(Ease.Linear))
            .OnComplete(() => calls.Add("done"));

        Assert.Equal(1.25f, sequence.Duration, 4);

        // At 0.25 the X and scale tweens are half way, and Z has run 0.15 of its 0.2 seconds: 3 *
        // 0.75 = 2.25.
        m_host.RunFor(0.25f);
        Assert.Equal(0.5f, t.Position.X, 3);
        Assert.Equal(1.5f, t.LocalScale.X, 3);
        Assert.Equal(2.25f, t.Position.Z, 3);
        Assert.Equal(0f, t.Position.Y);

        // Now at 0.75, where the callback is due and the Y move is only about to start.
        m_host.RunFor(0.5f);
        Assert.Equal(["half"], calls);
        Assert.Equal(0f, t.Position.Y, 3);

        m_host.RunFor(0.25f);
        Assert.Equal(0.5f, t.Position.Y, 3);

        m_host.RunFor(0.5f);
        Assert.Equal(new Vector3(1f, 1f, 3f), t.Position);
        Assert.Equal(["half", "done"], calls);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Killing_a_target_stops_its_tween_inside_a_sequence_and_the_rest_runs_on()
    {
        var a = new GameObject(m_scene, "a");
        var b = new GameObject(m_scene, "b");
        var done = false;
        TweenSequence.Create(m_scene)
            .Append(a.Transform.MoveXTo(10f, 1f).WithEase(Ease.Linear))
            .Join(b.Transform.MoveXTo(10f, 1f).WithEase(Ease.Linear))
            .OnComplete(() => done = true);
        m_host.RunFor(0.5f);

        Assert.True(m_scene.GetSystem<TweenSystem>().IsTweening(a.Transform));
        // The count covers only the tween on `a`, although it sits in a sequence with the one on
        // `b`.
        Assert.Equal(1, a.Transform.KillTweens());
        m_host.RunFor(1f);

        // `a` stays where the kill caught it, half way to 10, while `b` arrives and the sequence
        // still completes.
        Assert.Equal(5f, a.Transform.Position.X, 3);
        Assert.Equal(10f, b.Transform.Position.X);
        Assert.True(done);
    }

    [Fact]
    public void Completing_a_sequence_finishes_every_tween_and_calls_in_order()
    {
        var go = new GameObject(m_scene, "panel");
        var calls = new List<string>();
        var sequence = TweenSequence.Create(m_scene)
            .Append(go.Transform.ScaleTo(0f, 1f).OnComplete(() => calls.Add("scale")))
            .AppendCallback(() => calls.Add("call"))
            .Append(go.Transform.MoveTo(Vector3.One, 1f).OnComplete(() => calls.Add("move")))
            .OnComplete(() => calls.Add("sequence"));
        // Only 0.1 seconds in, so the scale tween is under way and the move has not begun when the
        // sequence is completed.
        m_host.Step(2);

        sequence.Kill(complete: true);
        // Three seconds, longer than the whole timeline, so a callback that ran a second time
        // would show up in the list.
        m_host.Step(60);

        Assert.Equal(["scale", "call", "move", "sequence"], calls);
        Assert.Equal(Vector3.Zero, go.Transform.LocalScale);
        Assert.Equal(Vector3.One, go.Transform.Position);
    }

    [Fact]
    public void A_real_time_sequence_with_a_delay_runs_while_the_game_is_paused()
    {
        var value = 0f;
        // Real time is set on the sequence alone and has to carry over to the tween inside. After
        // the 0.25 second delay, the other 0.25 seconds cover half of the 0.5 second tween.
        TweenSequence.Create(m_scene)
            .Append(Tween.To(m_scene, () => value, v => value = v, 1f, 0.5f).WithEase(Ease.Linear))
            .WithDelay(0.25f)
            .UseRealTime();
        m_scene.Clock.TimeScale = 0f;

        m_host.RunFor(0.5f);

        Assert.Equal(0.5f, value, 3);
    }

    [Fact]
    public void Tweens_of_ended_sequences_are_reused_and_bad_placements_are_refused()
    {
        var go = new GameObject(m_scene, "reuse");
        var first = go.Transform.ScaleTo(2f, 0.1f);
        TweenSequence.Create(m_scene).Append(first);
        m_host.RunFor(0.5f);

        var next = go.Transform.ScaleTo(3f, 0.1f);
        // The same object comes back from the pool, so it must have been released from its ended
        // sequence to be appended again below.
        Assert.Same(first, next);

        var sequence = TweenSequence.Create(m_scene).Append(next);
        // A tween can belong to one sequence only, and one that loops endlessly has no finite
        // length to place on the timeline.
        Assert.Throws<InvalidOperationException>(() => TweenSequence.Create(m_scene).Append(next));
        Assert.Throws<ArgumentException>(() => sequence.Append(go.Transform.MoveTo(Vector3.One, 1f).WithLoops(-1)));
    }
}
