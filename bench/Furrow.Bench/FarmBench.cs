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
/// with the shipped tuning takes to run a field's cycle, alone and merged; "balance": those times fed
/// into the level's prices and trades, the land that farming alone buys over time.
/// Usage: <c>farm [all|frame|cycle|balance] [frames]</c>.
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

        if (what is "all" or "cycle" or "balance")
        {
            var (small, merged) = CycleTimes();
            Balance(small, merged);
        }

        return 0;
    }

    internal static (Scene Scene, HeadlessHost Host, GameSceneRefs Refs) Game()
    {
        var scene = new Scene("farm-bench") { Store = new MemoryPreferenceStore() };
        scene.Random.Seed(1234);
        var refs = GameScene.Build(scene);
        var host = new HeadlessHost(scene);
        host.RunFor(0.5f);
        refs.States.ChangeState("game");
        return (scene, host, refs);
    }

    internal static void UnlockEverything(GameSceneRefs refs)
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

    internal static List<FarmFieldElement> Owners(GameSceneRefs refs) =>
        [.. refs.World.Elements.OfType<FarmFieldElement>().Where(f => f.Active && !f.Merged)];

    /// <summary>A farmer that keeps working <paramref name="field"/> (for the window tour).</summary>
    internal static Character AddFarmer(Scene scene, FarmFieldElement field) => Farmer(scene, field);

    private static BenchFarmer Farmer(Scene scene, FarmFieldElement field)
    {
        var template = CharacterPrefabs.BuildFarmerTemplate<BenchFarmer>(scene, "Farmer", Color.FromHex("#3D8BE8"), CharacterAnimatorController.Create());
        var farmer = (BenchFarmer)CharactersManager.In(scene)!.AddWorker(template, c => ((BenchFarmer)c).Field = field, false)!;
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

    /// <summary>The game time one farmer takes for a full cycle of a 25-zone field and of a merged 50-zone group.</summary>
    private static (float Small, float Merged) CycleTimes()
    {
        var small = 0f;
        var merged = 0f;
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
            var inventory = InventoryManager.In(scene)!;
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
            if (ok)
            {
                if (field.Zones.Count > 25)
                {
                    merged = steps[^1];
                }
                else
                {
                    small = steps[^1];
                }
            }
        }

        return (small, merged);
    }

    /// <summary>
    /// The land bought by farming alone on the first level: a player who farms the best field group it
    /// owns (crops × merchant price per cycle time), sells, and buys the cheapest buyable tiles it can
    /// afford after each sale, starting from the first-launch coins. A human is slower than the bench's
    /// farmer by a factor and walks to the merchant and back once per cycle.
    /// </summary>
    private static void Balance(float small, float merged)
    {
        if (small <= 0f || merged <= 0f)
        {
            return;
        }

        var level = LevelLoader.Load("farm");
        var trades = MerchantBuilder.Trades(level.Elements.Single(e => e.Kind == "merchant").Settings)
            .ToDictionary(t => t.CurrencyTaken, t => t.GivenAmountPerPack);
        var groups = new List<(string Crop, (int X, int Y)[] Tiles)>();
        var fields = level.Elements.Where(e => e.Kind == "farm_field").ToList();
        var seen = new HashSet<string>();
        foreach (var f in fields)
        {
            if (!seen.Add(f.Id))
            {
                continue;
            }

            var group = new List<(int, int)> { f.Tile!.Value };
            foreach (var n in f.Settings.GetStringList("neighbours"))
            {
                if (seen.Add(n))
                {
                    group.Add(level.ElementById(n)!.Tile!.Value);
                }
            }

            groups.Add((f.Settings.GetString("culture"), [.. group]));
        }

        Console.WriteLine($"balance, farming alone (25-zone cycle {small:F1} s, 50-zone cycle {merged:F1} s for the bench farmer; trades {string.Join(", ", trades.Select(t => t.Key + " " + t.Value))}):");
        foreach (var (factor, trip) in new[] { (1.0f, 8f), (1.6f, 15f), (2.5f, 20f) })
        {
            Simulate(level, groups, trades, small * factor, merged * factor, trip, factor);
        }
    }

    private static void Simulate(LevelData level, List<(string Crop, (int X, int Y)[] Tiles)> groups, Dictionary<string, int> trades, float small, float merged, float trip, float factor)
    {
        var unlocked = level.Tiles.Where(t => t.Mode == GroundUnlockMode.Free).Select(t => (t.X, t.Y)).ToHashSet();
        var time = 0f;
        var coins = 10;
        var blocs = 0;
        var bought = new List<float>();
        while (unlocked.Count < level.Tiles.Count && time < 7200f)
        {
            var best = (Rate: -1f, Crops: 0, Crop: string.Empty, Cycle: 0f);
            foreach (var (crop, tiles) in groups)
            {
                var zones = 25 * tiles.Count(unlocked.Contains);
                if (zones == 0)
                {
                    continue;
                }

                var cycle = (zones > 25 ? merged : small) + trip;
                var rate = zones * trades.GetValueOrDefault(crop) / cycle;
                if (rate > best.Rate)
                {
                    best = (rate, zones, crop, cycle);
                }
            }

            time += best.Cycle;
            coins += best.Crops * trades.GetValueOrDefault(best.Crop);
            while (true)
            {
                var next = level.Tiles.Where(t => !unlocked.Contains((t.X, t.Y)) && blocs >= t.RequiredBlocs
                        && (unlocked.Contains((t.X - 1, t.Y)) || unlocked.Contains((t.X + 1, t.Y)) || unlocked.Contains((t.X, t.Y - 1)) || unlocked.Contains((t.X, t.Y + 1))))
                    .OrderBy(t => t.Price).FirstOrDefault();
                if (next is null || next.Price > coins)
                {
                    break;
                }

                coins -= next.Price;
                unlocked.Add((next.X, next.Y));
                blocs++;
                time += 3f; // stand on it while the instalments run
                bought.Add(time);
            }
        }

        var byMinute = string.Join(", ", new[] { 2, 3, 5, 10, 20, 30 }.Select(m => $"{bought.Count(b => b <= m * 60f)} by {m} min"));
        Console.WriteLine($"  player {factor:F1}x slower, {trip:F0} s to sell: first land after the first sale at {bought[0]:F0} s; {byMinute}; all {level.Tiles.Count} tiles at {time / 60f:F1} min");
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
