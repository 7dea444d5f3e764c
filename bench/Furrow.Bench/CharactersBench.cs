using System.Numerics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Navigation;
using Furrow.Engine.Scenes;
using Furrow.Engine.Storage;
using Nerva.Core;
using Nerva.Tools.Pool;

namespace Furrow.Bench;

/// <summary>
/// Per-frame cost of the characters' simulation headless: 500 collectibles always in flight (bursting
/// out, settling, attracted and homing, credited, then dropped again from the pool) while 10
/// characters walk paths on a baked surface. Arguments: [frames] [collectibles] [characters], then
/// switches that take one part away to see its share: --no-labels, --no-trails, --no-attraction,
/// --no-poses.
/// </summary>
public static class CharactersBench
{
    public static int Run(string[] args)
    {
        var numbers = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        var switches = args.Where(a => a.StartsWith("--", StringComparison.Ordinal)).ToHashSet(StringComparer.Ordinal);
        var frames = numbers.Length > 0 ? int.Parse(numbers[0], System.Globalization.CultureInfo.InvariantCulture) : 3000;
        var collectibles = numbers.Length > 1 ? int.Parse(numbers[1], System.Globalization.CultureInfo.InvariantCulture) : 500;
        var walkers = numbers.Length > 2 ? int.Parse(numbers[2], System.Globalization.CultureInfo.InvariantCulture) : 10;

        var scene = new Scene("characters-bench") { Store = new MemoryPreferenceStore() };
        scene.Random.Seed(7);
        var managers = scene.CreateObject("Managers");
        scene.CreateObject("SaveManager", managers.Transform).AddComponent<SaveManager>();
        scene.CreateObject("HapticManager", managers.Transform).AddComponent<HapticManager>();
        CharactersContent.BuildManagers(scene, managers.Transform);
        var land = scene.CreateObject("Land");
        land.AddComponent<NavWalkable>().Size = new Vector3(60f, 0f, 60f);
        land.AddComponent<NavSurface>().Bake();
        var roster = CharactersContent.BuildRoster(scene, managers.Transform);
        roster.Init();

        var controller = CharacterAnimatorController.Create();
        var template = CharacterPrefabs.BuildFarmerTemplate<Walker>(scene, "Walker", Furrow.Engine.Mathematics.Color.FromHex("#3DA5E8"), controller);
        var characters = new List<Walker>();
        for (var i = 0; i < walkers; i++)
        {
            characters.Add((Walker)roster.AddWorker(template, null, false)!);
        }

        if (switches.Contains("--no-trails"))
        {
            Pool.In(scene)!.GetTemplate("collectible_weat")!.GetComponent<Furrow.Engine.Particles.ParticleSystem>()!.Enabled = false;
        }

        if (switches.Contains("--no-labels"))
        {
            // Labels are then asked for and not found: the pool logs it (a little allocation per credit).
            Pool.In(scene)!.DestroyPool(CollectPicto.c_poolId);
        }

        foreach (var w in characters)
        {
            if (switches.Contains("--no-attraction"))
            {
                w.AttractionZone!.SetRadius(0.01f);
            }

            if (switches.Contains("--no-poses"))
            {
                w.GameObject.GetComponentInChildren<CharacterPose>()!.Enabled = false;
            }
        }

        var driver = scene.CreateObject("Driver").AddComponent<FlightDriver>();
        driver.Characters = characters;
        driver.Target = collectibles;
        var host = new HeadlessHost(scene);
        // Warm-up: the JIT, and 600 frames at least for the pools of collectibles and labels and the paths.
        var warmed = 0;
        var collectedBefore = 0L;
        var stats = FrameSampler.Run(
            () =>
            {
                host.Step();
                if (++warmed == 600)
                {
                    collectedBefore = driver.Collected;
                    driver.DriverBytes = 0;
                }
            },
            frames,
            () => warmed >= 600,
            scene);
        var collected = driver.Collected - collectedBefore;
        var counted = warmed - 600; // frames since the counters were reset
        Console.WriteLine($"{collectibles} collectibles in flight + {walkers} walkers ({FrameSampler.JitMode}): {stats}");
        Console.WriteLine(
            $"  {collected / (counted / 60.0):F0} credits per second, {driver.Homing} homing at the end, {Pool.In(scene)!.IdleCount(CollectPicto.c_poolId)} idle labels; the bench's own dropping {driver.DriverBytes / (double)counted:F0} bytes per frame");
        return 0;
    }

    /// <summary>A worker that walks from one random point of the land to the next and collects crops.</summary>
    private sealed class Walker : Character, IWorkerCharacter
    {
        public int Load;

        public string CollectedResource => ResourceIds.Weat;

        public void StartWork()
        {
            m_attractionZone?.SetRadius(10f);
            NextLeg();
        }

        public override void AddResourceAmount(string resource, int amount) => Load += amount;

        protected override void Update()
        {
            var agent = m_agent!;
            m_animator?.SetMoveSpeed(agent.Velocity.Length());
            if (!agent.HasPath || agent.RemainingDistance < 0.5f)
            {
                NextLeg();
            }
        }

        private void NextLeg()
        {
            var r = Scene.Random;
            MoveTo(new Vector3(r.Range(-25f, 25f), 0f, r.Range(-25f, 25f)));
        }
    }

    /// <summary>Keeps the wanted number of collectibles out of the pool: each credited one is dropped again near a walker.</summary>
    private sealed class FlightDriver : Behaviour
    {
        public List<Walker> Characters = [];
        public int Target;
        public long Collected;
        public int Homing;

        private readonly List<Collectible> m_live = [];
        private int m_next;

        // What the re-dropping itself allocates (taking from the pool, enabling), to tell it from the simulation's.
        public long DriverBytes;

        protected override void Update()
        {
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            Body();
            DriverBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }

        private void Body()
        {
            Homing = 0;
            for (var i = m_live.Count - 1; i >= 0; i--)
            {
                var c = m_live[i];
                if (c.Taken)
                {
                    m_live.RemoveAt(i);
                    Collected++;
                }
                else if (c.TargetCharacter is not null)
                {
                    Homing++;
                }
            }

            // At most 40 new drops a frame, so the first frames ramp up instead of bursting 500 at once.
            for (var n = 0; n < 40 && m_live.Count < Target; n++)
            {
                var who = Characters[m_next++ % Characters.Count];
                var c = PlantsManager.In(Scene)!.GetResourceFromCulture(ResourceIds.Weat)!;
                var around = who.Transform.Position;
                var r = Scene.Random;
                var from = around + new Vector3(r.Range(-6f, 6f), 1.5f, r.Range(-6f, 6f));
                c.Drop(from, around, 0.5f);
                m_live.Add(c);
            }
        }
    }
}
