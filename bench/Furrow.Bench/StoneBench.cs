/*
 * Measures the first level's stone loop in four modes, chosen by the first argument, and prints
 * the figures to the console. Three modes run on a game with every tile unlocked. One adds miners
 * and then carriers to a running scene and samples its frames after each addition, one counts the
 * bytes of single calls, and one samples carriers that never leave the zone. The fourth starts
 * from a prepared save and drives the player through the autopilot against the game clock. The two
 * private characters at the end stand in for workers: the miner only accumulates stone, while the
 * carrier runs a small walk, wait and reload cycle in its update.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;
using Furrow.Engine.Storage;

namespace Furrow.Bench;

/// <summary>
/// The stone loop's costs and pace on the first level. "frame": every tile unlocked, 10 stone workers
/// swinging pickaxes at the quarries' blocs (stone dropping and homing, blocs emptying and growing
/// back) while 10 others walk in and out of the architect's zone delivering loads: the per-frame cost
/// headless and the bytes allocated per frame. "pace": the player alone, played through the input by
/// the autopilot on a save with the first quarry and the architect bought, mining every bloc of the
/// quarry and delivering, for a stretch of game time: the stone delivered per minute, which sets the
/// monument's amount. "hit": what one hit on a bloc allocates; "build": 10 carriers delivering without
/// leaving the zone. Usage: <c>stone [all|frame|pace|hit|build] [frames|minutes]</c>.
/// </summary>
public static class StoneBench
{
    public static int Run(string[] args)
    {
        // "all" covers the frame and pace modes only; hit and build run when named. The second
        // argument is read only beside a named frame or pace, so "all 500" still samples 3000
        // frames and plays 20 minutes. An unknown mode measures nothing and returns 0.
        var what = args.Length > 0 ? args[0] : "all";
        if (what is "all" or "frame")
        {
            FrameCost(args.Length > 1 && what == "frame" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3000);
        }

        if (what == "hit")
        {
            HitCost();
        }

        if (what == "build")
        {
            BuildCost();
        }

        if (what is "all" or "pace")
        {
            Pace(args.Length > 1 && what == "pace" ? float.Parse(args[1], CultureInfo.InvariantCulture) : 20f);
        }

        return 0;
    }

    /// <summary>
    /// Takes three samples on one scene, each adding to the load of the one before: nobody, then
    /// miners, then miners and carriers. The order matters, because nothing is removed between
    /// samples and the first is the baseline for the last.
    /// </summary>
    private static void FrameCost(int frames)
    {
        var (scene, host, refs) = FarmBench.Game();
        GameRig.UnlockEverything(refs);
        var blocs = refs.World.Elements.OfType<StoneCareerElement>().SelectMany(q => q.Blocs).ToList();
        var architect = refs.World.Elements.OfType<ArchitectElement>().Single();
        var monument = architect.Monument!;
        // An amount far beyond what ten carriers with loads of 40 bring during the run, so that
        // the monument still wants stone through the last sample.
        monument.m_currencyAmount = 100_000_000;
        monument.UpdateBuildState(-1, false);
        host.RunFor(10f);
        var idle = FrameSampler.Run(() => host.Step(), frames, scene: scene);
        Console.WriteLine($"first level, all tiles unlocked, nobody at the {blocs.Count} blocs nor at the architect; {FrameSampler.JitMode}:");
        Console.WriteLine("  " + idle);

        var miners = new List<BenchMiner>();
        var minerTemplate = CharacterPrefabs.BuildFarmerTemplate<BenchMiner>(scene, "Miner", Color.FromHex("#8E6CE8"), CharacterAnimatorController.Create());
        for (var i = 0; i < 10; i++)
        {
            // Miners go round the blocs in turn. With four blocs, miners 0 to 3 stand on the near
            // side, 4 to 7 on the other, and 8 and 9 share the places of 4 and 5.
            var bloc = blocs[i % blocs.Count];
            var miner = (BenchMiner)CharactersManager.In(scene)!.AddWorker(minerTemplate, null, false)!;

            // Second miners of a bloc work it from the other side.
            var side = i < blocs.Count ? -1f : 1f;
            miner.Face(bloc.Transform.Position + new Vector3(0f, 0f, side * 0.7f), bloc.Transform.Position);
            miners.Add(miner);
        }

        host.RunFor(30f); // warm up: JIT, pools grown, every bloc emptied and grown back at least once
        // Collected never restarts, so the stone of a sample is the difference between two sums.
        // The sampler's own warm-up frames fall between them too, which is why the printed
        // duration adds WarmupFrames to Frames.
        var mined = miners.Sum(m => m.Collected);
        var mining = FrameSampler.Run(() => host.Step(), frames, scene: scene);

        Console.WriteLine($"the same with 10 miners swinging at the blocs ({miners.Sum(m => m.Collected) - mined} stone collected over {(mining.Frames + mining.WarmupFrames) / 60f:F0} s of game time):");
        Console.WriteLine("  " + mining);

        var carrierTemplate = CharacterPrefabs.BuildFarmerTemplate<BenchCarrier>(scene, "Carrier", Color.FromHex("#E8A23D"), CharacterAnimatorController.Create());
        var drop = architect.GetDropPosition();
        for (var i = 0; i < 10; i++)
        {
            var carrier = (BenchCarrier)CharactersManager.In(scene)!.AddWorker(carrierTemplate, null, false)!;
            // A grid of three columns and four rows around the drop position. As 3 and 4 share no
            // factor, the ten carriers get ten different places: carrier 5 has column 2 and row 1,
            // so +0.45 in X and -0.2 in Z.
            var inside = new Vector3(drop.X - 0.45f + (i % 3 * 0.45f), 0f, drop.Z - 0.5f + (i % 4 * 0.3f));
            // The waiting place is 3 units back along Z, and the starts are spread from 0 to 3.6 s
            // so that the carriers do not all arrive in the same frame.
            carrier.Setup(inside, inside + new Vector3(0f, 0f, -3f), i * 0.4f);
        }

        host.RunFor(20f);
        var left = monument.CurrencyAmountLeft;
        mined = miners.Sum(m => m.Collected);
        var both = FrameSampler.Run(() => host.Step(), frames, scene: scene);
        Console.WriteLine($"and 10 carriers walking in and out of the architect's zone ({left - monument.CurrencyAmountLeft} stone delivered, {miners.Sum(m => m.Collected) - mined} mined):");
        Console.WriteLine("  " + both);
        // Both medians come from the same scene, so the difference holds the miners and the
        // carriers together, not the carriers alone.
        Console.WriteLine($"  the stone loop's share: {both.Median - idle.Median:F1} µs per frame at the median");

        var surface = refs.World.Surface!.Surface!;
        var bakes = new double[20];
        for (var i = 0; i < bakes.Length; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            surface.Bake();
            bakes[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }

        Array.Sort(bakes);
        // Index 10 of 20 sorted times is the upper of the two middle values.
        Console.WriteLine($"  a bake of the whole level's walkable surface (as a bloc that empties or grows back asks): median {bakes[10]:F0} µs");
    }

    /// <summary>What one hit allocates, by part: the bloc's own work, the drop, the homing.</summary>
    private static void HitCost()
    {
        var (scene, host, refs) = FarmBench.Game();
        GameRig.UnlockEverything(refs);
        var bloc = refs.World.Elements.OfType<StoneCareerElement>().SelectMany(q => q.Blocs).First();
        var player = CharactersManager.In(scene)!.Player!;
        // The rounds are printed apart, so that what is allocated only at first use shows in round
        // 0 and does not blur the later ones.
        for (var round = 0; round < 3; round++)
        {
            long mine = 0;
            for (var i = 0; i < 20; i++)
            {
                // The thread's allocation counter is read right around the call. The 20 frames
                // stepped afterwards let the game move on between hits without their bytes being
                // counted.
                var b0 = GC.GetAllocatedBytesForCurrentThread();
                bloc.Mine(1, bloc.Transform.Position, player.Transform.Position, player);
                mine += GC.GetAllocatedBytesForCurrentThread() - b0;
                host.Step(20);
            }

            // The next part and the next round must not start from the bloc as these 20 hits left
            // it.
            bloc.Repop();
            host.Step(200);
            var pool = Nerva.Tools.Pool.Pool.In(scene)!;
            long drop = 0;
            long homing = 0;
            for (var i = 0; i < 20; i++)
            {
                // Taken from the pool before the first reading, so an instance the pool has to
                // make is charged to neither the drop nor the homing.
                var c = (Collectible)pool.GetObject(ResourceIds.CollectibleOf(ResourceIds.Stone))!;
                var b0 = GC.GetAllocatedBytesForCurrentThread();
                c.Drop(bloc.Transform.Position, player.Transform.Position, 1.2f);
                // This one reading closes the drop and opens the homing, so the two figures
                // neither overlap nor leave a gap.
                var b1 = GC.GetAllocatedBytesForCurrentThread();
                c.AutoMoveToPlayer(player, 1f);
                homing += GC.GetAllocatedBytesForCurrentThread() - b1;
                drop += b1 - b0;
                host.Step(10);
            }

            host.Step(300);
            // The drop and homing figures come from the separate calls above, not from inside
            // Mine; each is an average over 20 calls.
            Console.WriteLine($"round {round}: a hit (Mine with one stone) {mine / 20.0:F0} B; of which a drop {drop / 20.0:F0} B and its homing {homing / 20.0:F0} B");
        }
    }

    /// <summary>What delivering costs once the carriers stand in the zone: 10 carriers with loads that never run out.</summary>
    private static void BuildCost()
    {
        var (scene, host, refs) = FarmBench.Game();
        GameRig.UnlockEverything(refs);
        var architect = refs.World.Elements.OfType<ArchitectElement>().Single();
        architect.Monument!.m_currencyAmount = 100_000_000;
        architect.Monument.UpdateBuildState(-1, false);
        var template = CharacterPrefabs.BuildFarmerTemplate<BenchCarrier>(scene, "Carrier", Color.FromHex("#E8A23D"), CharacterAnimatorController.Create());
        for (var i = 0; i < 10; i++)
        {
            var carrier = (BenchCarrier)CharactersManager.In(scene)!.AddWorker(template, null, false)!;
            var inside = architect.GetDropPosition() + new Vector3(-0.45f + (i % 3 * 0.45f), 0f, -0.5f + (i % 4 * 0.3f));
            inside.Y = 0f;
            // The same point serves as inside and outside and the delay is zero, so the carrier
            // has nowhere to walk and stays in the zone.
            carrier.Setup(inside, inside, 0f);
            // Must follow Setup, which sets the load to 40; added before it, the large load would
            // be overwritten.
            carrier.AddResourceAmount("stone", 50_000_000);
        }
        host.RunFor(10f);
        var m = FrameSampler.Run(() => host.Step(), 3000);
        Console.WriteLine($"10 carriers standing at the architect, delivering steadily ({architect.Monument.CurrencyAmountRequired - architect.Monument.CurrencyAmountLeft} stone so far):");
        Console.WriteLine("  " + m);
    }

    /// <summary>The player alone through the input: mine each bloc of the first quarry empty, deliver, again.</summary>
    private static void Pace(float minutes)
    {
        var store = new MemoryPreferenceStore();
        PreparedSaves.StoneLoop(store);
        var rig = Scenario.Start("stone-pace", store, seed: 7);
        var (scene, game, p) = (rig.Scene, rig.Game, rig.Pilot);
        // The tap needs the menu both current and fully opened, hence the wait before it.
        p.Until(() => game.States.CurrentState == "menu" && game.Ui.GetView("menu")!.IsOpened, 5f);
        p.Frames(40);
        p.TapToStart();

        var quarry = scene.FindAll<StoneCareerElement>().First(q => q.Active);
        var architect = scene.FindAll<ArchitectElement>().Single();
        var monument = architect.Monument!;
        monument.m_currencyAmount = 1_000_000;
        monument.UpdateBuildState(-1, false);
        var center = quarry.Transform.Position;
        var start = scene.Clock.Time;
        // The limit is in game time: 20 minutes are 1200 s of the scene's clock. It is checked
        // before each trip and each bloc, but work already begun is finished, so the rate below
        // divides by the time really played.
        var end = start + (minutes * 60f);
        var trips = 0;
        var blocTimes = new List<float>();
        var idle = 0f;
        while (scene.Clock.Time < end)
        {
            foreach (var bloc in quarry.Blocs)
            {
                if (scene.Clock.Time >= end)
                {
                    break;
                }

                // From the quarry's middle towards the bloc, then a step at it to face it.
                var b = bloc.Transform.Position;
                // A level unit vector from the quarry's middle to the bloc. With the middle at X 0
                // and a bloc at X 3, the farmer first stops at 1.85, then takes a short step
                // towards 3, which leaves him facing it. A bloc exactly at the middle would give
                // no direction.
                var toward = Vector3.Normalize(new Vector3(b.X - center.X, 0f, b.Z - center.Z));
                p.WalkTo(center, within: 0.3f);
                // Read after the walk to the middle, so that only the wait for the bloc to grow
                // back counts as idle.
                var waited = scene.Clock.Time;
                p.Until(() => bloc.CanMine, 60f);
                idle += scene.Clock.Time - waited;
                p.WalkTo(b - (toward * 1.15f), within: 0.2f);
                p.WalkTo(b, within: 0.2f, seconds: 0.35f);
                var t0 = scene.Clock.Time;
                var player = CharactersManager.In(scene)!.Player!;

                // Stepping from one bloc into the next within the grace, the pickaxe stays in hand.
                var mining = player.GetComponent<MineAction>() is { IsCompleted: false };
                // The button is pressed only when no mining is under way. If it is not offered,
                // the bloc is skipped for this trip and adds no time to the list.
                if (!mining && !p.PressOffered(ActionList.Mine))
                {
                    Console.WriteLine($"  the HUD did not offer mining at {bloc.Name} (stock {bloc.Stock}); farmer at {p.PlayerPosition}");
                    continue;
                }

                // The time runs from standing at the bloc until it can no longer be mined, the
                // press included; a wait that reaches its limit is recorded as well.
                p.Until(() => !bloc.CanMine, 90f);
                blocTimes.Add(scene.Clock.Time - t0);
            }

            // Stone still flying to a character is not yet in the load; leaving at once would
            // start the delivery without it.
            p.Until(() => !scene.FindAll<Collectible>().Any(c => c.TargetCharacter is not null), 3f);
            p.WalkTo(center, within: 0.3f);
            p.WalkTo(architect.GetDropPosition(), within: 0.3f);
            p.Until(() => p.Total("stone") == 0, 30f);
            trips++;
        }

        var played = (scene.Clock.Time - start) / 60f;
        var delivered = monument.CurrencyAmountRequired - monument.CurrencyAmountLeft;
        var rate = delivered / played;
        Console.WriteLine($"the player alone through the input, {played:F1} min of game time: {delivered} stone delivered in {trips} trips to the architect ({rate:F0} a minute), {p.Total("stone")} still carried;");
        // The defaults keep an empty list from throwing and print zeros. The median is the element
        // at half the count: the third of five, and also the third of four.
        Console.WriteLine($"  a bloc of {quarry.Blocs[0].FullStock} mined in {blocTimes.DefaultIfEmpty(0f).Min():F1} to {blocTimes.DefaultIfEmpty(0f).Max():F1} s (median {blocTimes.Order().ElementAtOrDefault(blocTimes.Count / 2):F1} s); {idle:F0} s spent waiting for blocs to grow back");
        Console.WriteLine($"  the level's monument ({monument.CurrencyAmountRequired} stone) at this pace alone: {monument.CurrencyAmountRequired / rate:F0} min");
    }

    /// <summary>A stone worker that stands at a bloc facing it and keeps what it collects.</summary>
    private sealed class BenchMiner : Character, IStoneWorker
    {
        public int Collected { get; private set; }

        public string CollectedResource => "stone";

        public void StartWork()
        {
        }

        public void Face(Vector3 at, Vector3 target)
        {
            WarpTo(at);
            Transform.Position = at;
            var forward = target - at;
            // Flattened so that the model turns about the vertical only. The two points must
            // differ in X or Z, or there is no direction to normalize.
            forward.Y = 0f;
            if (ModelPivot is not null)
            {
                ModelPivot.Rotation = MathUtil.LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
            }
        }

        public override int GetResourceAmount(string resource) => resource == "stone" ? Collected : 0;

        public override void AddResourceAmount(string resource, int amount)
        {
            if (resource == "stone")
            {
                Collected += amount;
            }
        }
    }

    /// <summary>A stone worker that walks into the architect's zone with a load, waits until it is taken, walks out, reloads.</summary>
    private sealed class BenchCarrier : Character, IStoneWorker
    {
        private Vector3 m_inside;
        private Vector3 m_outside;
        /// <summary>
        /// With m_delay and m_load this is the carrier's whole state: true while heading for or
        /// waiting at the inside point, false on the way out.
        /// </summary>
        private bool m_goingIn;
        private float m_delay;
        private int m_load;

        public string CollectedResource => "stone";

        public void StartWork()
        {
        }

        public void Setup(Vector3 inside, Vector3 outside, float delay)
        {
            m_inside = inside;
            m_outside = outside;
            m_delay = delay;
            m_load = 40;
            m_goingIn = true;
            WarpTo(outside);
            Transform.Position = outside;
        }

        public override int GetResourceAmount(string resource) => resource == "stone" ? m_load : 0;

        public override void AddResourceAmount(string resource, int amount)
        {
            if (resource == "stone")
            {
                // A negative amount takes stone away and the load stops at zero: 3 with -5 gives
                // 0. Update relies on this, as it leaves the zone only on a load of exactly 0.
                m_load = Math.Max(0, m_load + amount);
            }
        }

        protected override void Update()
        {
            // Holds back the first walk only; nothing sets the delay again on later trips.
            if (m_delay > 0f)
            {
                m_delay -= Scene.Clock.DeltaTime;
                return;
            }

            var target = m_goingIn ? m_inside : m_outside;
            var offset = target - Transform.Position;
            offset.Y = 0f;
            var step = 4f * Scene.Clock.DeltaTime;
            // One frame covers 4 units a second times the frame's time, about 0.067 at 1/60 s.
            // Anything nearer counts as arrived, which prevents overshooting and keeps a zero
            // offset from being normalized.
            if (offset.Length() > step)
            {
                Move(Vector3.Normalize(offset) * step, true);
                return;
            }

            // On arrival inside, a carrier with stone left does nothing and checks again next
            // frame. Once empty it turns back, and on reaching the outside point it takes 40 again
            // and heads in.
            if (m_goingIn && m_load == 0)
            {
                m_goingIn = false;
            }
            else if (!m_goingIn)
            {
                m_load = 40;
                m_goingIn = true;
            }
        }
    }
}
