/*
 * Measures physics and navigation in two separate scenes, both seeded so that a run repeats the
 * same layout. Colliders moves 50 bodies before each fixed step and then times overlap queries
 * around them. Navigation bakes a tiled surface, searches a path across it and lets agents walk on
 * it. Whole steps and frames go through FrameSampler, while bakes, paths and queries are timed one
 * by one here and reduced to a median plus average bytes per call.
 */
using System.Diagnostics;
using System.Numerics;
using Furrow.Engine.Navigation;
using Furrow.Engine.Physics;
using Furrow.Engine.Scenes;

namespace Furrow.Bench;

/// <summary>
/// Physics and navigation costs: (a) fixed steps of 2,000 colliders over 100 x 100 m with 50 moving;
/// (b) baking an 8 x 8 grid of 4 m tiles with obstacles, a path across it, and 10 agents walking.
/// </summary>
public static class PhysicsBench
{
    public static void Run(string[] args)
    {
        var quick = args.Contains("--quick");
        var stepsAt = Array.IndexOf(args, "--steps");
        // An explicit --steps value wins over --quick, and a trailing --steps with nothing after
        // it is ignored. --quick still shortens the navigation part either way.
        var steps = stepsAt >= 0 && stepsAt + 1 < args.Length ? int.Parse(args[stepsAt + 1], System.Globalization.CultureInfo.InvariantCulture) : quick ? 200 : 2000;
        Console.WriteLine("physics bench" + (quick ? " (quick)" : string.Empty));
        Colliders(steps);
        Navigation(quick ? 20 : 200);
    }

    private static void Colliders(int steps)
    {
        var scene = new Scene("Bench") { ExceptionPolicy = ExceptionPolicy.Rethrow };
        // Positions, sizes and radii all draw from this one sequence, so adding or reordering a
        // draw changes everything placed after it and makes figures hard to compare.
        scene.Random.Seed(1);
        var world = scene.GetSystem<PhysicsWorld>();
        var zones = scene.Layers.NameToLayer("Zone");
        for (var i = 0; i < 1950; i++)
        {
            var go = scene.CreateObject($"Static{i}");
            go.Transform.Position = new Vector3(scene.Random.Range(0f, 100f), 0.5f, scene.Random.Range(0f, 100f));
            // Every third object is a trigger box on the Zone layer: 650 boxes against 1,300 solid
            // spheres.
            if (i % 3 == 0)
            {
                var box = go.AddComponent<BoxCollider>();
                box.Size = new Vector3(scene.Random.Range(0.5f, 3f), 1f, scene.Random.Range(0.5f, 3f));
                box.IsTrigger = true;
                go.Layer = zones;
            }
            else
            {
                go.AddComponent<SphereCollider>().Radius = scene.Random.Range(0.2f, 0.8f);
            }
        }

        var movers = new List<Transform>();
        var centres = new List<Vector3>();
        for (var i = 0; i < 50; i++)
        {
            var go = scene.CreateObject($"Mover{i}");
            // Centres keep 10 m from the edge, so a 5 m circle stays between 5 and 95, inside the
            // populated area.
            var p = new Vector3(scene.Random.Range(10f, 90f), 0.5f, scene.Random.Range(10f, 90f));
            go.Transform.Position = p;
            // Step writes the positions itself, so the bodies are kinematic.
            go.AddComponent<Rigidbody>().IsKinematic = true;
            var c = go.AddComponent<CapsuleCollider>();
            c.Radius = 0.4f;
            c.Height = 1.8f;
            // This is a second collider on the same object, so the 50 movers bring 100 colliders.
            go.AddComponent<SphereCollider>().IsTrigger = true;
            movers.Add(go.Transform);
            centres.Add(p);
        }

        // Both captured variables run on from warm-up into measurement, so the movers continue
        // their circles without a jump.
        var t = 0f;
        var warm = 0;

        // One whole lap first (1,100 steps), so every cell and pair table has reached its size.
        var stats = FrameSampler.Run(
            () =>
            {
                Step();
                warm++;
            },
            steps,
            () => warm >= 1100);
        Console.WriteLine($"  colliders: {world.ColliderCount} (50 moving), contacts {world.ContactCount}; {FrameSampler.JitMode}");
        Console.WriteLine($"  fixed step (the movers moved, then the step): {stats}");

        // The farming actions' query: a 1.5 m circle ahead of a character, up to 30 results.
        var results = new Collider[30];
        // The sample array is allocated before the byte counter is read, which keeps it out of the
        // bytes per query.
        var queries = new double[steps];
        var found = 0;
        var beforeQueries = GC.GetAllocatedBytesForCurrentThread();
        for (var q = 0; q < steps; q++)
        {
            // The movers stand still here and are visited in turn; 2,000 queries ask about each
            // one 40 times.
            var centre = movers[q % movers.Count].Position;
            var start = Stopwatch.GetTimestamp();
            found += world.OverlapSphere(centre, 1.5f, results, PhysicsWorld.AllLayers);
            queries[q] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }

        var queryAlloc = (GC.GetAllocatedBytesForCurrentThread() - beforeQueries) / (double)steps;
        Console.WriteLine($"  overlap sphere r 1.5: median {Median(queries):0.0} us, {found / (double)steps:0.0} hits, allocated {queryAlloc:0.0} B/query");

        void Step()
        {
            t += 0.02f;
            for (var i = 0; i < movers.Count; i++)
            {
                // Walk circles of 5 m at 1.5 m/s.
                var a = (t * 0.3f) + i;
                // The angle grows 0.3 rad/s, and 0.3 x 5 m gives the 1.5 m/s. A lap takes 2π /
                // 0.3, about 20.9 s or 1,047 steps, which the 1,100 warm-up steps cover. Adding i
                // starts each mover one radian further round.
                movers[i].Position = centres[i] + new Vector3(MathF.Cos(a) * 5f, 0f, MathF.Sin(a) * 5f);
            }

            // The step follows the moves so that it works on this step's positions.
            world.FixedStep(0.02f);
        }
    }

    private static void Navigation(int rounds)
    {
        var scene = new Scene("NavBench") { ExceptionPolicy = ExceptionPolicy.Rethrow };
        scene.Random.Seed(2);
        var surface = scene.CreateObject("Surface").AddComponent<NavSurface>();
        // Baking is left to the explicit calls below, so that adding tiles and obstacles does not
        // bring bakes of its own.
        surface.AutoRebake = false;
        for (var x = 0; x < 8; x++)
        {
            for (var z = 0; z < 8; z++)
            {
                var tile = scene.CreateObject($"Tile [{x},{z}]");
                tile.Transform.Position = new Vector3(x * 4f, 0f, z * 4f);
                // Tiles 4 m wide at 4 m spacing touch each other and cover -2 to 30 on both axes.
                tile.AddComponent<NavWalkable>().Size = new Vector3(4f, 0.2f, 4f);
            }
        }

        // A few sites standing on the land: walls and blocks to walk around.
        (float X, float Z, float W, float D)[] blocks = [(6f, 6f, 3f, 3f), (14f, 10f, 8f, 1f), (22f, 18f, 1f, 10f), (10f, 22f, 6f, 2f), (26f, 6f, 2f, 2f), (18f, 26f, 3f, 3f)];
        foreach (var (x, z, w, d) in blocks)
        {
            var o = scene.CreateObject("Block");
            o.Transform.Position = new Vector3(x, 0f, z);
            o.AddComponent<NavObstacle>().Size = new Vector3(w, 1f, d);
        }

        var bakes = new double[rounds];
        // One bake goes unrecorded, so first-time costs stay out of the samples and the byte
        // count.
        surface.Bake();
        var beforeBake = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < rounds; i++)
        {
            var start = Stopwatch.GetTimestamp();
            surface.Bake();
            bakes[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        var bakeAlloc = (GC.GetAllocatedBytesForCurrentThread() - beforeBake) / (double)rounds;
        Console.WriteLine($"  nav bake 8x8 tiles of 4 m, 6 obstacles ({surface.WalkableCellCount} walkable cells): median {Median(bakes):0.000} ms, allocated {bakeAlloc:0} B/bake");

        var corners = new List<Vector3>(64);
        // Both ends lie half a metre inside opposite corners of the land.
        var from = new Vector3(-1.5f, 0f, -1.5f);
        var to = new Vector3(29.5f, 0f, 29.5f);
        var paths = new double[rounds * 5];
        // An unrecorded search again comes first; it also lets the reused corners list grow before
        // bytes are counted.
        surface.CalculatePath(from, to, corners);
        var beforePath = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < paths.Length; i++)
        {
            var start = Stopwatch.GetTimestamp();
            surface.CalculatePath(from, to, corners);
            paths[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        var pathAlloc = (GC.GetAllocatedBytesForCurrentThread() - beforePath) / (double)paths.Length;
        // Sums the segments of the last path found; fewer than two corners leave the length at 0.
        var length = 0f;
        for (var i = 1; i < corners.Count; i++)
        {
            length += Vector3.Distance(corners[i - 1], corners[i]);
        }

        Console.WriteLine($"  path corner to corner: {corners.Count} corners, {length:0.0} m, {surface.LastSearchCellCount} cells searched, median {Median(paths):0.0000} ms, allocated {pathAlloc:0} B/path");

        var agents = new List<NavAgent>();
        for (var i = 0; i < 10; i++)
        {
            var go = scene.CreateObject($"Worker{i}");
            var agent = go.AddComponent<NavAgent>();
            agent.Warp(new Vector3(scene.Random.Range(0f, 28f), 0f, scene.Random.Range(0f, 28f)));
            agents.Add(agent);
        }

        var frames = rounds * 20;
        var arrivals = 0;
        var stats = FrameSampler.Run(Frame, frames);
        Console.WriteLine($"  10 agents walking ({arrivals} arrivals in all, each re-planned): {stats}");

        void Frame()
        {
            foreach (var a in agents)
            {
                // Agents without a path get a new random goal before the tick, so the group keeps
                // walking. Goals range over the whole land and may fall inside a block.
                if (!a.HasPath)
                {
                    arrivals++;
                    a.SetDestination(new Vector3(scene.Random.Range(-2f, 30f), 0f, scene.Random.Range(-2f, 30f)));
                }
            }

            scene.Tick(1f / 60f);
            scene.EndFrame();
        }
    }

    private static double Median(double[] values) => Percentile(values, 0.5);

    /// <summary>
    /// Sorts a copy, so the caller's samples keep their order. The index is cut down to a whole
    /// number: for 200 values and p = 0.5 it is (int)99.5 = 99, the hundredth smallest. At least
    /// one value is required, because the clamp throws on an empty array.
    /// </summary>
    private static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }
}
