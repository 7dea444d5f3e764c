using System.Diagnostics;
using System.Numerics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;
using Furrow.Engine.Storage;
using Nerva.Inventory;

namespace Furrow.Bench;

/// <summary>
/// The farm's costs and pace on the first level. "frame": every tile unlocked, every field worked by a
/// farmer sweeping over it through the whole sow, water and harvest cycle (plants leaning, seeds
/// flying, crops dropping and homing): the per-frame cost, headless. "cycle": the game time one farmer
/// with the shipped tuning takes to run a field's cycle, alone and merged, which sets the balance.
/// </summary>
public static class FarmBench
{
    public static int Run(string[] args)
    {
        var what = args.Length > 0 ? args[0] : "all";
        if (what is "all" or "frame")
        {
            var frames = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 3000;
            FrameCost(frames, worked: false);
            FrameCost(frames, worked: true);
        }

        if (what is "all" or "cycle")
        {
            CycleTimes();
        }

        return 0;
    }

    private static (Scene Scene, HeadlessHost Host, GameSceneRefs Refs) Game()
    {
        var scene = new Scene("farm-bench") { Store = new MemoryPreferenceStore() };
        scene.Random.Seed(1234);
        var refs = GameScene.Build(scene);
        var host = new HeadlessHost(scene);
        host.RunFor(0.5f);
        refs.States.ChangeState("game");
        return (scene, host, refs);
    }

    private static void UnlockEverything(GameSceneRefs refs)
    {
        foreach (var tile in refs.World.Tiles)
        {
            tile.UpdateUnlockState(0, false);
        }

        foreach (var element in refs.World.Elements)
        {
            element.Show(false);
        }

        refs.World.MergeContiguousFarmFields();
        refs.World.Surface?.Bake();
    }

    private static List<FarmFieldElement> Owners(GameSceneRefs refs) =>
        [.. refs.World.Elements.OfType<FarmFieldElement>().Where(f => f.Active && !f.Merged)];

    private static BenchFarmer Farmer(Scene scene, FarmFieldElement field)
    {
        var template = CharacterPrefabs.BuildFarmerTemplate<BenchFarmer>("Farmer", Color.FromHex("#3D8BE8"), CharacterAnimatorController.Create());
        var farmer = (BenchFarmer)CharactersManager.Instance!.AddWorker(template, c => ((BenchFarmer)c).Field = field, false)!;
        farmer.WarpTo(BenchFarmer.Lane(field, 0f));
        return farmer;
    }

    private static void FrameCost(int frames, bool worked)
    {
        var (scene, host, refs) = Game();
        UnlockEverything(refs);
        var fields = Owners(refs);
        foreach (var field in fields)
        {
            if (worked)
            {
                Farmer(scene, field);
            }
            else
            {
                // Grown and waiting for the harvest: every plant up and leaning, nothing happening.
                field.ForceState(2);
            }
        }

        host.RunFor(20f); // warm up: JIT, pools filled, every field well into its cycle
        var samples = new double[frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        var cycles = fields.Sum(f => f.CurrentActionIndex);
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            host.Step();
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(samples);
        var zones = fields.Sum(f => f.Zones.Count);
        var plants = scene.FindAll<Plant>().Count;
        var how = worked ? "each worked by a farmer" : "grown, nobody working";
        Console.WriteLine($"first level, all {refs.World.Tiles.Count} tiles unlocked, {fields.Count} field groups ({zones} zones) {how}, {plants} plants up at the end:");
        Console.WriteLine($"  median {samples[frames / 2]:F1} µs, p95 {samples[frames * 95 / 100]:F1} µs, max {samples[^1]:F1} µs per frame; {allocated / (double)frames:F1} bytes allocated per frame over {frames} frames");
        _ = cycles;
    }

    private static void CycleTimes()
    {
        var (scene, host, refs) = Game();
        UnlockEverything(refs);
        foreach (var id in new[] { "field_weat_1", "field_weat_3" })
        {
            var field = Owners(refs).Single(f => f.Name == id);
            var farmer = Farmer(scene, field);
            var start = scene.Clock.Time;
            var steps = new List<float>();
            var last = field.CurrentActionIndex;
            var harvested = 0;
            var inventory = InventoryManager.Instance!;
            var ok = host.RunUntil(
                () =>
                {
                    if (field.CurrentActionIndex != last)
                    {
                        steps.Add(scene.Clock.Time - start);
                        last = field.CurrentActionIndex;
                    }

                    return steps.Count == 3;
                },
                60 * 300);
            harvested = field.Zones.Count;
            var split = string.Join(", ", steps.Select((t, i) => $"{(i == 0 ? "sown" : i == 1 ? "watered" : "harvested")} at {t:F1} s"));
            Console.WriteLine($"{id}: {field.Zones.Count} zones, {(ok ? split : "did not finish in 300 s")}; {harvested} crops per cycle");
            farmer.Field = null;
            farmer.WarpTo(new Vector3(-40f, 0f, -40f));
            host.RunFor(1f);
            _ = inventory;
        }
    }

    /// <summary>A farm worker that sweeps its field lane by lane at its current speed, facing where it walks.</summary>
    private sealed class BenchFarmer : Character, IFarmWorker
    {
        private float m_along;
        private int m_lane;
        private int m_direction = 1;
        private FarmFieldElement? m_boundsOf;
        private Vector3 m_min;
        private Vector3 m_max;

        public FarmFieldElement? Field { get; set; }

        public string CollectedResource => Field?.Culture ?? string.Empty;

        public void StartWork()
        {
        }

        /// <summary>A point of the sweep: lanes across the group's zones, <paramref name="along"/> in [0, 1].</summary>
        public static Vector3 Lane(FarmFieldElement field, float along, int lane = 0)
        {
            var (min, max) = Bounds(field);
            return Lane(min, max, along, lane);
        }

        private static (Vector3 Min, Vector3 Max) Bounds(FarmFieldElement field)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var zone in field.Zones)
            {
                min = Vector3.Min(min, zone.Transform.Position);
                max = Vector3.Max(max, zone.Transform.Position);
            }

            return (min, max);
        }

        private static Vector3 Lane(Vector3 min, Vector3 max, float along, int lane)
        {
            var x = lane % 2 == 0 ? MathUtil.Lerp(min.X, max.X, 0.25f) : MathUtil.Lerp(min.X, max.X, 0.75f);
            var z = MathUtil.Lerp(min.Z - 1.5f, max.Z + 1.5f, along);
            return new Vector3(x, 0f, z);
        }

        protected override void Update()
        {
            if (Field is null)
            {
                return;
            }

            if (!ReferenceEquals(m_boundsOf, Field))
            {
                m_boundsOf = Field;
                (m_min, m_max) = Bounds(Field);
            }

            var dt = Scene.Clock.DeltaTime;
            var target = Lane(m_min, m_max, m_along, m_lane);
            var offset = target - Transform.Position;
            offset.Y = 0f;
            var step = MoveSpeed * dt;
            if (offset.Length() <= step)
            {
                m_along += m_direction * 0.1f;
                if (m_along is > 1f or < 0f)
                {
                    m_direction = -m_direction;
                    m_along = Math.Clamp(m_along, 0f, 1f);
                    m_lane++;
                }

                return;
            }

            Move(Vector3.Normalize(offset) * step, true);
        }
    }
}
