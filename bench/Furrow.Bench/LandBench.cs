using System.Diagnostics;
using Furrow.Engine.Scenes;
using Furrow.Engine.Storage;

namespace Furrow.Bench;

/// <summary>
/// The land's costs: a buyability refresh over a 20x20 grid (400 tiles), the start-up of the first level,
/// and the navigation bake with every tile unlocked (while the engine's navigation surface is missing,
/// only the land's bake call is measured).
/// </summary>
public static class LandBench
{
    public static void Run(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 200;
        Report("buyability refresh, 400 tiles", Measure(rounds, RefreshSetup(20)));
        Report("first level start-up (build + CreateWold)", Measure(Math.Max(5, rounds / 10), StartupOnce));
        Report("nav bake, first level all unlocked", Measure(rounds, BakeSetup()));
    }

    private static Action RefreshSetup(int side)
    {
        var tiles = new List<string>();
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var free = x < 2 && y < 2;
                tiles.Add($"{{ \"cell\": [{x}, {y}], \"mode\": \"{(free ? "Free" : "Currency")}\", \"price\": 10 }}");
            }
        }

        var level = LevelLoader.Parse("{ \"cellSize\": 4, \"tiles\": [" + string.Join(",", tiles) + "] }", "bench.json");
        var scene = NewScene();
        var world = LevelBuilder.Build(scene, level, SiteBuilderRegistry.CreateDefault());
        world.CreateWold();
        return () =>
        {
            foreach (var tile in world.Tiles)
            {
                tile.UpdateBuyable();
            }
        };
    }

    private static void StartupOnce()
    {
        var scene = NewScene();
        var world = LevelBuilder.Build(scene, LevelLoader.Load("farm"), SiteBuilderRegistry.CreateDefault());
        world.CreateWold();
    }

    private static Action BakeSetup()
    {
        var scene = NewScene();
        var world = LevelBuilder.Build(scene, LevelLoader.Load("farm"), SiteBuilderRegistry.CreateDefault());
        world.CreateWold();
        foreach (var tile in world.Tiles)
        {
            tile.UpdateUnlockState(0, false);
        }

        return () => world.Surface!.Bake();
    }

    private static Scene NewScene()
    {
        var scene = new Scene("bench") { ExceptionPolicy = ExceptionPolicy.Rethrow, Store = new MemoryPreferenceStore() };
        scene.MakeCurrent();
        scene.CreateObject("SaveManager").AddComponent<Nerva.Core.SaveManager>();
        return scene;
    }

    private static double[] Measure(int rounds, Action action)
    {
        for (var i = 0; i < Math.Min(rounds, 20); i++)
        {
            action();
        }

        var times = new double[rounds];
        for (var i = 0; i < rounds; i++)
        {
            var sw = Stopwatch.StartNew();
            action();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }

        Array.Sort(times);
        return times;
    }

    private static void Report(string name, double[] sorted) =>
        Console.WriteLine($"{name}: median {sorted[sorted.Length / 2]:0.0000} ms, p95 {sorted[(int)(sorted.Length * 0.95)]:0.0000} ms, n={sorted.Length}");
}
