/*
 * Times four land operations and prints one line of figures for each. Run takes ready-made
 * delegates from the two setup helpers, so building a level stays outside their samples; the
 * start-up case passes StartupOnce itself, because there the building is what is measured. The
 * levels are either a grid written here as JSON or the "farm" level, and CreateWold runs on each
 * world before its tiles or surface are used.
 */
using System.Numerics;
using Furrow.Engine.Scenes;
using Furrow.Engine.Storage;

namespace Furrow.Bench;

/// <summary>
/// The land's costs: a buyability refresh over a 20x20 grid (400 tiles), the start-up of the first level,
/// the navigation bake with every tile unlocked and a path corner to corner across it.
/// </summary>
public static class LandBench
{
    public static void Run(string[] args)
    {
        // A missing or non-numeric first argument gives 200 rounds, which means 20 start-ups
        // (never fewer than 5) and 2,000 paths.
        var rounds = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 200;
        Console.WriteLine(FrameSampler.JitMode);
        Report("buyability refresh, 400 tiles", ("refresh", "refreshes"), FrameSampler.Run(RefreshSetup(20), rounds));
        Report("first level start-up (build + CreateWold)", ("start-up", "start-ups"), FrameSampler.Run(StartupOnce, Math.Max(5, rounds / 10)));
        var (bake, path) = NavSetup();
        Report("nav bake, first level all unlocked", ("bake", "bakes"), FrameSampler.Run(bake, rounds));
        Report("nav path across the first level", ("path", "paths"), FrameSampler.Run(path, rounds * 10));
    }

    private static Action RefreshSetup(int side)
    {
        var tiles = new List<string>();
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                // A 2 x 2 corner is free, so with side 20 there are 4 free tiles and 396 priced at
                // 10.
                var free = x < 2 && y < 2;
                tiles.Add($"{{ \"cell\": [{x}, {y}], \"mode\": \"{(free ? "Free" : "Currency")}\", \"price\": 10 }}");
            }
        }

        var level = LevelLoader.Parse("{ \"cellSize\": 4, \"tiles\": [" + string.Join(",", tiles) + "] }", "bench.json");
        var scene = NewScene();
        var world = LevelBuilder.Build(scene, level, SiteBuilderRegistry.CreateDefault());
        world.CreateWold();
        // Only this loop is sampled; the closure keeps the built world between calls.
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

    private static (Action Bake, Action Path) NavSetup()
    {
        var scene = NewScene();
        var world = LevelBuilder.Build(scene, LevelLoader.Load("farm"), SiteBuilderRegistry.CreateDefault());
        world.CreateWold();
        // The tiles are unlocked ahead of the bake, so the surface is baked with the whole level
        // open.
        foreach (var tile in world.Tiles)
        {
            tile.UpdateUnlockState(0, false);
        }

        world.Surface!.Bake();
        var surface = world.Surface.Surface!;
        var corners = new List<Vector3>(64);
        var from = new Vector3(-13.5f, 0f, -13.5f);
        var to = new Vector3(17.5f, 0f, 17.5f);
        // One search up front proves the route exists, since the sampled delegate ignores the
        // result. The same corners list is reused there.
        if (!surface.CalculatePath(from, to, corners))
        {
            throw new InvalidOperationException("no path across the first level");
        }

        Console.WriteLine($"surface: {surface.WalkableCellCount} walkable cells of {surface.CellSize} m, path of {corners.Count} corners");
        return (() => world.Surface.Bake(), () => surface.CalculatePath(from, to, corners));
    }

    private static Scene NewScene()
    {
        var scene = new Scene("bench") { ExceptionPolicy = ExceptionPolicy.Rethrow, Store = new MemoryPreferenceStore() };
        scene.CreateObject("SaveManager").AddComponent<Nerva.Core.SaveManager>();
        return scene;
    }

    private static void Report(string name, (string One, string Many) what, FrameStats stats) => Console.WriteLine($"{name}: {stats.Describe(what.One, what.Many)}");
}
