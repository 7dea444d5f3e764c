using System.Numerics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;
using Nerva.Inventory;

namespace Furrow.Bench;

/// <summary>
/// The farm's costs and pace on the first level. "frame": every tile unlocked, every field worked by a
/// farmer sweeping over it through the whole sow, water and harvest cycle (plants leaning, seeds
/// flying, crops dropping, homing and credited to the inventory): the per-frame cost, headless, in the
/// steady state (see <see cref="FrameSampler"/>). "cycle": the game time one farmer with the shipped
/// tuning takes to run a field's cycle, alone and merged, and the crops credited for it; "balance": the
/// autopilot's first loop as played, then a model (labelled so) that carries the measured figures on to
/// the land that farming alone buys over time.
/// Usage: <c>farm [all|frame|cycle|balance] [frames]</c>.
/// </summary>
public static class FarmBench
{
    private static readonly int[] s_reportMinutes = [2, 3, 5, 10, 20, 30];

    public static int Run(string[] args)
    {
        var what = args.Length > 0 ? args[0] : "all";
        if (what is not ("all" or "frame" or "cycle" or "balance"))
        {
            Console.Error.WriteLine("usage: farm [all|frame|cycle|balance] [frames]");
            return 2;
        }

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
        var rig = new GameRig(name: "farm-bench");

        // The game's log goes nowhere here: a test's capture of every line grows with the run, and its
        // growth would be counted as the game's (the window tour's workers log every step of their loop).
        rig.Scene.Log.RemoveSink(rig.Log);
        var scene = rig.Scene;
        scene.Random.Seed(1234);
        var refs = rig.BuildGame();
        var host = rig.Host;
        host.RunFor(0.5f);
        refs.States.ChangeState("game");
        return (scene, host, refs);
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
        GameRig.UnlockEverything(refs);
        var fields = Owners(refs);
        var farmers = new List<BenchFarmer>();
        foreach (var field in fields)
        {
            if (worked)
            {
                farmers.Add(Farmer(scene, field));
            }
            else
            {
                // Grown and waiting for the harvest: every plant up and leaning, nothing happening.
                field.ForceState(2);
            }
        }

        // Steady state: every field through two whole cycles, so the pools have reached their size.
        var cycles = new CycleCounter(fields);
        var stats = FrameSampler.Run(
            () =>
            {
                host.Step();
                cycles.Update();
            },
            frames,
            () => !worked || cycles.Fewest >= 2,
            scene);
        var credited = farmers.Sum(f => f.Credited);
        var zones = fields.Sum(f => f.Zones.Count);
        var plants = scene.FindAll<Plant>().Count;
        var how = worked ? "each worked by a farmer" : "grown, nobody working";
        Console.WriteLine($"first level, all {refs.World.Tiles.Count} tiles unlocked, {fields.Count} field groups ({zones} zones) {how}, {plants} plants up at the end; {FrameSampler.JitMode}:");
        Console.WriteLine("  " + stats);
        if (worked)
        {
            var seconds = (stats.WarmupFrames + stats.Frames) / 60f;
            Console.WriteLine($"  harvested and credited to the inventory: {credited} crops in {seconds:F0} s of game time ({credited / seconds * 60f:F0} a minute), {cycles.Total} field cycles completed");
        }
    }

    /// <summary>Counts the completed cycles (harvest back to sowing) of each field.</summary>
    private sealed class CycleCounter(List<FarmFieldElement> fields)
    {
        private readonly int[] m_last = [.. fields.Select(f => f.CurrentActionIndex)];
        private readonly int[] m_done = new int[fields.Count];

        public int Fewest => m_done.Min();

        public int Total => m_done.Sum();

        public void Update()
        {
            for (var i = 0; i < fields.Count; i++)
            {
                var index = fields[i].CurrentActionIndex;
                if (index != m_last[i])
                {
                    m_done[i] += index == 0 ? 1 : 0;
                    m_last[i] = index;
                }
            }
        }
    }

    /// <summary>What one bench farmer's cycle of a field group gives: its game time and the crops credited.</summary>
    private readonly record struct Cycle(int Zones, float Seconds, int Crops);

    /// <summary>
    /// The game time one bench farmer takes for a full cycle of a lone field and of a merged wheat group, and the crops it really gets credited for each (counted after the last ones have flown in).
    /// </summary>
    private static (Cycle Small, Cycle Merged) CycleTimes()
    {
        var small = default(Cycle);
        var merged = default(Cycle);
        var (scene, host, refs) = Game();
        GameRig.UnlockEverything(refs);
        foreach (var id in new[] { "field_weat_1", "field_weat_3" })
        {
            var field = Owners(refs).Single(f => f.Name == id);
            var farmer = Farmer(scene, field);
            var start = scene.Clock.Time;
            var steps = new List<float>();
            var last = field.CurrentActionIndex;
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

            // The crops of the last strokes are still in the air; the farmer stops working meanwhile.
            farmer.Field = null;
            host.RunFor(4f);
            var credited = farmer.Credited;
            var split = string.Join(", ", steps.Select((t, i) => $"{(i == 0 ? "sown" : i == 1 ? "watered" : "harvested")} at {t:F1} s"));
            Console.WriteLine($"{id}: {field.Zones.Count} zones, {(ok ? split : "did not finish in 300 s")}; {credited} crops credited for the cycle");
            farmer.WarpTo(new Vector3(-40f, 0f, -40f));
            host.RunFor(1f);
            if (ok)
            {
                var cycle = new Cycle(field.Zones.Count, steps[^1], credited);
                if (id == "field_weat_1")
                {
                    merged = cycle;
                }
                else
                {
                    small = cycle;
                }
            }
        }

        return (small, merged);
    }

    /// <summary>
    /// The autopilot plays a new player's first loop through the input (the scenario test's loop): the
    /// game times of its steps are the balance's measured figures.
    /// </summary>
    private static FirstLoop? PlayFirstLoop()
    {
        var loop = new FirstLoop(Scenario.Start("farm-balance", seed: 7, services: TestServices.All()).Pilot);
        if (!loop.Play())
        {
            Console.WriteLine("the autopilot's first loop did not go through: " + loop.Failure);
            return null;
        }

        return loop;
    }

    /// <summary>
    /// The balance of farming alone on the first level. Measured: the autopilot's first loop (each step's
    /// game time, the crops credited, the coins, the first land), and the bench farmer's cycles. Then a
    /// model, labelled so, carries those figures on to the whole estate: a player who farms the best field
    /// group it owns at the autopilot's pace, sells each harvest with the autopilot's trip and buys the
    /// cheapest buyable tiles it can afford after each sale.
    /// </summary>
    private static void Balance(Cycle small, Cycle merged)
    {
        var loop = PlayFirstLoop();
        if (loop is null || small.Seconds <= 0f || merged.Seconds <= 0f)
        {
            return;
        }

        var steps = string.Join(", ", loop.Steps.Select(s => $"{s.Step} {s.Time:F1} s"));
        Console.WriteLine($"balance, played: the autopilot's first loop on the merged wheat field: {steps}; {loop.Harvested} crops credited, sold for {loop.CoinsAfterSale - loop.CoinsAtStart} coins, first land at {loop.TimeOf("land bought"):F1} s of game time");

        // The autopilot's pace against the bench farmer's on the same merged field, and its trips, as measured.
        var pilotCycle = loop.TimeOf("harvested") - loop.TimeOf("at the field");
        var pace = pilotCycle / merged.Seconds;
        // From the harvest: the crops flying in, the walk to the merchant and the sale, then the walk back
        // (as long as the walk from the spawn to the field).
        var trip = loop.TimeOf("sold") - loop.TimeOf("harvested") + loop.TimeOf("at the field");
        var perTile = loop.TimeOf("land bought") - loop.TimeOf("sold");
        var level = LevelLoader.Load("farm");
        var trades = MerchantBuilder.Trades(level.Elements.Single(e => e.Kind == "merchant").Settings)
            .ToDictionary(t => t.CurrencyTaken, t => t.GivenAmountPerPack);
        var groups = new List<(string Crop, int ZonesPerTile, (int X, int Y)[] Tiles)>();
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

            var side = f.Settings.GetInt("zonesPerSide", 5);
            groups.Add((f.Settings.GetString("culture"), side * side, [.. group]));
        }

        var perZone = (small.Crops + merged.Crops) / (float)(small.Zones + merged.Zones);
        Console.WriteLine(
            $"balance, model (measured inputs: bench farmer's cycle {small.Seconds:F1} s for {small.Zones} zones and {merged.Seconds:F1} s for {merged.Zones}, cycles of other sizes in proportion between them, {perZone:F2} crops credited per zone; " +
            $"the autopilot {pace:F2}x the bench farmer's time, {trip:F0} s from the harvest to the sale and back, {perTile:F0} s per tile bought; trades {string.Join(", ", trades.Select(t => t.Key + " " + t.Value))}):");
        Simulate(level, groups, trades, (small.Zones, small.Seconds * pace), (merged.Zones, merged.Seconds * pace), perZone, trip, perTile);
    }

    private static void Simulate(LevelData level, List<(string Crop, int ZonesPerTile, (int X, int Y)[] Tiles)> groups, Dictionary<string, int> trades, (int Zones, float Seconds) small, (int Zones, float Seconds) merged, float perZone, float trip, float perTile)
    {
        var unlocked = level.Tiles.Where(t => t.Mode == GroundUnlockMode.Free).Select(t => (t.X, t.Y)).ToHashSet();
        var time = 0f;
        var coins = 10;
        var blocs = 0;
        var bought = new List<float>();
        while (unlocked.Count < level.Tiles.Count && time < 7200f)
        {
            var best = (Rate: -1f, Crops: 0, Crop: string.Empty, Cycle: 0f);
            foreach (var (crop, zonesPerTile, tiles) in groups)
            {
                var zones = zonesPerTile * tiles.Count(unlocked.Contains);
                if (zones == 0)
                {
                    continue;
                }

                var crops = (int)(zones * perZone);
                var perExtraZone = merged.Zones > small.Zones ? (merged.Seconds - small.Seconds) / (merged.Zones - small.Zones) : 0f;
                var cycle = small.Seconds + ((zones - small.Zones) * perExtraZone) + trip;
                var rate = crops * trades.GetValueOrDefault(crop) / cycle;
                if (rate > best.Rate)
                {
                    best = (rate, crops, crop, cycle);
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
                time += perTile;
                bought.Add(time);
            }
        }

        var byMinute = string.Join(", ", s_reportMinutes.Select(m => $"{bought.Count(b => b <= m * 60f)} by {m} min"));
        var all = unlocked.Count == level.Tiles.Count ? $"all {level.Tiles.Count} tiles at {time / 60f:F1} min" : $"{unlocked.Count} of {level.Tiles.Count} tiles after {time / 60f:F0} min";
        Console.WriteLine($"  model: first land at {(bought.Count > 0 ? bought[0] : float.NaN):F0} s; {byMinute}; {all}");
    }

    /// <summary>
    /// A farm worker that sweeps its field lane by lane at its current speed, facing where it walks. The
    /// crops that fly to it are credited to the inventory, as the player's are, and counted.
    /// </summary>
    private sealed class BenchFarmer : Character, IFarmWorker
    {
        public int Credited { get; private set; }

        public override void AddResourceAmount(string resource, int amount)
        {
            Credited += amount;
            InventoryManager.In(Scene)?.AddCurrency(resource, amount);
        }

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
