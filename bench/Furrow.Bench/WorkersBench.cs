using System.Globalization;

namespace Furrow.Bench;

/// <summary>
/// The hired workers' cost, headless, on the first level with every tile unlocked. "frame": 40 workers at
/// work, spread over the kinds of the workers configuration whose site is on the land, the per-frame
/// cost in the steady state (every worker has delivered twice), with the log going nowhere. "scale": the same with 0, 10, 20 and 40
/// workers, and the cost each added worker brings. The grange's cap is raised for these runs so that
/// no farmer stops at a full grange (nobody collects it): they keep farming, carrying and storing.
/// "balance": see <see cref="WorkersBalance"/>. Usage: <c>workers [all|frame|scale|balance|alloc] [frames]</c>.
/// </summary>
public static class WorkersBench
{
    public static int Run(string[] args)
    {
        var what = args.Length > 0 ? args[0] : "all";
        if (what == "alloc")
        {
            // Which types the steady frames allocate, sampled by the runtime about every 100 KB.
            using var listener = new AllocationListener();
            var (stats, _, _, _) = Measure(40, 6000);
            Console.WriteLine("  " + stats);
            foreach (var (type, samples) in listener.Counts.OrderByDescending(p => p.Value).Take(15))
            {
                Console.WriteLine($"  {samples,5} samples  {type}");
            }

            return 0;
        }

        if (what == "balance")
        {
            return WorkersBalance.Run();
        }

        if (what is not ("all" or "frame" or "scale"))
        {
            Console.Error.WriteLine("usage: workers [all|frame|scale|balance|alloc] [frames]");
            return 2;
        }

        var frames = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 3000;
        if (what is "all" or "frame")
        {
            var (stats, kinds, deliveries, seconds) = Measure(40, frames);
            Console.WriteLine($"first level, every tile unlocked, 40 workers ({kinds}); {FrameSampler.JitMode}:");
            Console.WriteLine("  " + stats);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {deliveries} units stored at the grange or delivered in {seconds:F0} s of game time"));
        }

        if (what is "all" or "scale")
        {
            var medians = new List<(int Workers, double Median)>();
            foreach (var count in new[] { 0, 10, 20, 40 })
            {
                var (stats, _, _, _) = Measure(count, Math.Min(frames, 2000));
                medians.Add((count, stats.Median));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {count,2} workers: {stats}"));
            }

            var baseMedian = medians[0].Median;
            foreach (var (count, median) in medians.Skip(1))
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {count,2} workers: {(median - baseMedian) / count:F1} µs per worker over the empty estate (median against median)"));
            }
        }

        return 0;
    }

    /// <summary>
    /// Hires <paramref name="count"/> workers of levels 1 to 5, in turn of every kind whose site is on the
    /// land, and raises the grange's cap so that no farmer waits at a full grange.
    /// </summary>
    internal static (List<AIWorker> Workers, List<WorkerData> Kinds) Hire(Furrow.Engine.Scenes.Scene scene, int count)
    {
        var grange = scene.FindFirst<GrangeElement>()!;
        grange.m_maxCapacity = int.MaxValue / 4;

        // No rain is offered: it opens its pop-up and stops the estate until a player answers it, and
        // nobody here does; these frames are the workers' steady ones.
        WeatherManager.In(scene)?.CancelScheduled(WeatherManager.c_triggerRain);
        var manager = AIManager.In(scene)!;
        var plants = PlantsManager.In(scene)!;
        var kinds = manager.WorkersConfig.Workers.Where(w => plants.IsResourceAvailable(w.Resource)).ToList();
        var roster = CharactersManager.In(scene)!;
        var workers = new List<AIWorker>();
        for (var i = 0; i < count && kinds.Count > 0; i++)
        {
            workers.Add(roster.AddWorker(kinds[i % kinds.Count], 1 + (i % 5), false)!);
        }

        return (workers, kinds);
    }

    private sealed class AllocationListener : System.Diagnostics.Tracing.EventListener
    {
        public Dictionary<string, int> Counts { get; } = [];

        public bool Measuring { get; set; }

        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
            }
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            if (e.EventName == "GCAllocationTick_V4" && e.Payload is { } p && e.PayloadNames is { } names)
            {
                var type = p[names.IndexOf("TypeName")]?.ToString() ?? "?";
                lock (Counts)
                {
                    Counts[type] = Counts.GetValueOrDefault(type) + 1;
                }
            }
        }
    }

    private static (FrameStats Stats, string Kinds, int Deliveries, float Seconds) Measure(int count, int frames)
    {
        // The game's log goes nowhere here: a test's capture of every line would be counted as the game's.
        var rig = new GameRig(name: "workers-bench");
        rig.Scene.Log.RemoveSink(rig.Log);
        var scene = rig.Scene;
        scene.Random.Seed(1234);
        var refs = rig.BuildGame();
        var host = rig.Host;
        host.RunFor(0.5f);
        refs.States.ChangeState("game");
        GameRig.UnlockEverything(refs);
        var (workers, kinds) = Hire(scene, count);

        // The miners' stone never finishes the monument here: its end (the celebration's pop-up) is a
        // moment of its own, not one of the steady frames measured.
        if (scene.FindFirst<MonumentElement>() is { } monument)
        {
            monument.m_currencyAmount = int.MaxValue / 4;
            monument.UpdateBuildState(monument.m_currencyAmount, false);
        }

        var delivered = new int[workers.Count];
        var last = new int[workers.Count];
        var start = scene.Clock.Time;
        void Frame()
        {
            host.Step();
            for (var i = 0; i < workers.Count; i++)
            {
                var load = workers[i].Load;
                if (load < last[i])
                {
                    delivered[i] += last[i] - load;
                }

                last[i] = load;
            }
        }

        // Steady state: every worker has unloaded twice its capacity, so its pools and lists have their size.
        var stats = FrameSampler.Run(Frame, frames, () => workers.Count == 0 || workers.Select((w, i) => delivered[i] >= 2 * w.MaxCapacity).All(b => b), scene);
        var names = string.Join(", ", kinds.Select(k => $"{k.Resource} {workers.Count(w => w.CollectedResource == k.Resource)}"));
        return (stats, names, delivered.Sum(), scene.Clock.Time - start);
    }
}
