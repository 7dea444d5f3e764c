/*
 * Runs PerfAdapter in a rig with a fixed frame time and checks how far it lowers the render scale
 * and when it reports that it is finished. The Adapter helper builds the rig and runs one frame; a
 * test then subscribes to OnPerformancesOptimized, calls Optimize and drives the host. The
 * measurements are read back from the "Scale : " lines in the log, while the resulting scale comes
 * from RenderRegistry. The last two tests cover the adaptation as a start-up operation, on its own
 * stack and in the built game.
 */
using Furrow.Engine.Rendering;
using Nerva.Core;

namespace Furrow.Game.Tests.Game;

public class PerfAdapterTests
{
    /// <summary>A scene whose frames all last 1 / <paramref name="fps"/> s: the frame-rate source the adapter measures.</summary>
    private static (GameRig Rig, PerfAdapter Adapter, List<float> Scales) Adapter(float fps, Action<PerfAdapter>? setup = null)
    {
        var rig = new GameRig(frameTime: 1f / fps);
        var adapter = rig.Add<PerfAdapter>("perf");
        // Setup runs before the host's step below, so a changed floor is already in place on that
        // frame.
        setup?.Invoke(adapter);
        rig.Host.Step();
        var scales = new List<float>();
        return (rig, adapter, scales);
    }

    /// <summary>
    /// Takes the number between "Scale : " and "CURRENT"; float.Parse accepts the spaces around it.
    /// A "Scale : " line without "CURRENT" would throw here.
    /// </summary>
    private static List<float> Measured(GameRig rig) => rig.Log.Messages
        .Where(m => m.StartsWith("Scale : ", StringComparison.Ordinal))
        .Select(m => float.Parse(m["Scale : ".Length..m.IndexOf("CURRENT", StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture))
        .ToList();

    /// <summary>
    /// At 60 and 40 fps the first measurement is good enough, so the scale stays at 1. At 30 and 20
    /// fps it is not, and eight measurements run from 1 down to 0.3.
    /// </summary>
    [Theory]
    [InlineData(60f, new[] { 1f }, 1f)]
    [InlineData(40f, new[] { 1f }, 1f)]
    [InlineData(30f, new[] { 1f, 0.9f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f, 0.3f }, 0.3f)]
    [InlineData(20f, new[] { 1f, 0.9f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f, 0.3f }, 0.3f)]
    public void The_scale_steps_down_a_tenth_per_measured_second_until_the_target_or_the_floor(float fps, float[] steps, float final)
    {
        var (rig, adapter, _) = Adapter(fps);
        var done = 0;
        adapter.OnPerformancesOptimized += () => done++;
        adapter.Optimize();
        Assert.True(rig.Host.RunUntil(() => done > 0, 2000));
        Assert.Equal(steps.Length, Measured(rig).Count);
        // Steps of a tenth have no exact float form, so the scales are compared within 0.001.
        Assert.Equal(steps, Measured(rig).ToArray(), new FloatNear(0.001f));
        Assert.Equal(final, rig.Scene.GetSystem<RenderRegistry>().Settings.RenderScale, 3);
        // One step must end between 1 and 1.3 s, eight steps between 8 and 9 s.
        Assert.InRange(rig.Scene.Clock.Time, steps.Length * 1f, (steps.Length * 1.1f) + 0.2f); // about a second per step
        rig.Host.Step(30);
        Assert.Equal(1, done);
    }

    [Fact]
    public void The_smoothed_rate_reads_a_little_high_after_one_second()
    {
        var (rig, adapter, _) = Adapter(30f);
        adapter.Optimize();
        rig.Host.RunFor(1.2f);
        var line = rig.Log.Messages.First(m => m.StartsWith("Scale : ", StringComparison.Ordinal));
        // The 6 is the length of "FPS : "; the rate has to be the last thing on the line, since
        // the rest is parsed whole.
        var rate = float.Parse(line[(line.IndexOf("FPS : ", StringComparison.Ordinal) + 6)..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(rate, 30.5f, 32f);
    }

    [Fact]
    public void With_the_floor_above_the_first_step_nothing_is_measured_and_it_is_done_one_frame_later()
    {
        var (rig, adapter, _) = Adapter(20f, a => a.MinRenderScale = 1.1f);
        var done = 0;
        adapter.OnPerformancesOptimized += () => done++;
        adapter.Optimize();
        // Completion waits for the next frame even with nothing to measure.
        Assert.Equal(0, done);
        rig.Host.Step();
        Assert.Equal(1, done);
        Assert.Empty(Measured(rig));
        // The scale is left at 1 and not raised to the floor of 1.1.
        Assert.Equal(1f, rig.Scene.GetSystem<RenderRegistry>().Settings.RenderScale);
    }

    [Fact]
    public void As_a_start_up_operation_it_completes_when_the_adaptation_is_done()
    {
        var (rig, adapter, _) = Adapter(60f);
        var stack = new OperationStack(rig.Scene.Log);
        stack.AddOperation(new PerformancesAdaptation(adapter));
        var complete = false;
        stack.OnComplete += () => complete = true;
        stack.Launch();
        Assert.False(complete);
        Assert.True(rig.Host.RunUntil(() => complete, 200));
        Assert.Contains("Init Complete", rig.Log.Messages);

        var empty = new OperationStack(rig.Scene.Log);
        var emptyDone = false;
        empty.AddOperation(new PerformancesAdaptation(null));
        // Must be attached before Launch, because this stack completes inside that call.
        empty.OnComplete += () => emptyDone = true;
        empty.Launch();
        Assert.True(emptyDone); // no adapter in the scene: start-up does not stall on it
    }

    [Fact]
    public void The_game_adds_the_adaptation_to_start_up_only_when_asked()
    {
        foreach (var adapt in new[] { false, true })
        {
            var rig = new GameRig(GameRig.VersionedStore());
            var game = rig.BuildGame();
            game.Game.m_adaptPerformances = adapt;
            Assert.True(rig.Host.RunUntil(() => game.States.CurrentState == "menu", 600));
            Assert.Equal(adapt, rig.Log.Messages.Contains("Init Complete"));
        }
    }

    private sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code; a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
