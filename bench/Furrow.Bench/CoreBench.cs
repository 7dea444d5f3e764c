/*
 * Prints three frame timings meant to be read against each other. Run adds the sequencers to the
 * scene that already holds the idle objects, so the second figure less the first is roughly the
 * sequences' share. The empty scene, on its own host, shows what a bare step costs.
 */
using System.Collections;
using Furrow.Engine.Hosting;
using Furrow.Engine.Scenes;

namespace Furrow.Bench;

/// <summary>
/// Per-frame cost of the engine core: 10,000 behaviours without per-frame work plus 1,000 running
/// timed sequences (half yielding every frame, half waiting on game time).
/// </summary>
public static class CoreBench
{
    public static int Run(string[] args)
    {
        // Counts measured frames only, the warm-up being extra; a value below 1 throws in
        // FrameSampler.Measure.
        var frames = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 3000;
        var scene = new Scene("bench");
        var host = new HeadlessHost(scene);
        for (var i = 0; i < 10_000; i++)
        {
            scene.CreateObject("idle" + i).AddComponent<Idle>();
        }

        Measure("10k idle behaviours only", host, frames);

        var sequencers = new List<Sequencer>();
        for (var i = 0; i < 1_000; i++)
        {
            var s = scene.CreateObject("seq" + i).AddComponent<Sequencer>();
            // Even indices yield every frame and odd ones wait, so 500 of each run.
            s.StartSequence("loop", i % 2 == 0 ? s.EveryFrame() : s.Timed());
            sequencers.Add(s);
        }

        Measure("10k idle behaviours + 1k sequences", host, frames);

        var empty = new Scene("empty");
        Measure("empty scene (baseline)", new HeadlessHost(empty), frames);
        return 0;
    }

    /// <summary>
    /// Every call warms up afresh, with no settled condition, so newly started sequences are
    /// compiled before timing.
    /// </summary>
    private static void Measure(string label, HeadlessHost host, int frames) =>
        Console.WriteLine($"{label} ({FrameSampler.JitMode}): {FrameSampler.Run(() => host.Step(), frames)}");

    private sealed class Idle : Behaviour
    {
        public int Count;

        protected override void Awake() => Count++;
    }

    private sealed class Sequencer : Behaviour
    {
        private static readonly Furrow.Engine.Sequences.Wait s_tick = Furrow.Engine.Sequences.Wait.Seconds(0.1f);

        public int Steps;

        public IEnumerator EveryFrame()
        {
            // Never finishes, which keeps the load constant however many frames run.
            while (true)
            {
                Steps++;
                yield return null;
            }
        }

        public IEnumerator Timed()
        {
            while (true)
            {
                Steps++;
                yield return s_tick;
            }
        }
    }
}
