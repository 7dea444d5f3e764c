using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Scenes;
using Furrow.Engine.Storage;

namespace Furrow.Bench;

/// <summary>
/// Hours of game time headless on the first level with every tile unlocked and every site revealed, 40
/// workers (a farmer per crop at level 5 and 37 miners) and the play-through bot farming every field,
/// selling, mining and delivering to a monument that never ends,
/// saving to a real save file (SQLite in a temporary folder) with a pause every 5 game minutes as a
/// phone gives. Every 10 game minutes it prints the managed heap after a full collection, the scene's
/// objects and updating behaviours, the pools' clones, the collectibles alive, the save's size, and
/// the frame time and bytes allocated per frame since the last line (in the frames, and by the bot
/// between them), then the pools that grew since
/// the line before (a pool keeps as many objects as were ever out at once); at the end the log's
/// errors and warnings, the haptic requests made and the bot's gathering. Usage: <c>soak [game-minutes] [frame-rate]</c> (defaults 240 and 60).
/// </summary>
public static class SoakBench
{
    public static int Run(string[] args)
    {
        var minutes = args.Length > 0 ? float.Parse(args[0], CultureInfo.InvariantCulture) : 240f;
        var rate = args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 60f;
        var folder = Path.Combine(Path.GetTempPath(), "furrow-soak-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        try
        {
            return Soak(minutes, rate, folder);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static int Soak(float minutes, float rate, string folder)
    {
        var counter = new CountingSink();
        var scene = new Scene("soak") { ExceptionPolicy = ExceptionPolicy.Log };
        scene.Log.AddSink(counter);
        using var store = SqlitePreferenceStore.Open(folder, scene.Log);
        scene.Store = store;
        scene.Random.Seed(4242);
        var screen = new Vector2(540, 960);
        scene.Input.SetScreenSize(screen);
        var game = GameScene.Build(scene);
        var rig = Scenario.Drive(scene, game, 1f / rate, rate, screen);
        var (host, pilot) = (rig.Host, rig.Pilot);

        // The frames' own allocations, apart from the bot's between them (its look-ups are test code).
        var frameBytes = 0L;
        var before = 0L;
        rig.BeforeStep = () => before = GC.GetAllocatedBytesForCurrentThread();
        rig.AfterStep = () => frameBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        host.RunUntil(() => game.States.CurrentState == "menu", (int)(10 * rate));
        GameRig.UnlockEverything(game);
        var monument = scene.FindFirst<ArchitectElement>()!.Monument!;
        monument.m_currencyAmount = 100_000_000;
        monument.UpdateBuildState(-1, false);

        // Forty workers: a farmer for each crop (one worker per crop, its level raised) and 37 miners.
        var ai = AIManager.In(scene)!;
        foreach (var crop in new[] { ResourceIds.Weat, ResourceIds.Carrot, ResourceIds.Corn })
        {
            for (var level = 0; level < 5; level++)
            {
                ai.UpgradeWorkerLevel(crop);
            }
        }

        for (var i = 0; i < 37; i++)
        {
            ai.UpgradeWorkerLevel(ResourceIds.Stone);
        }

        var workers = CharactersManager.In(scene)!.Characters.Count;
        var bot = new PlayBot(pilot, 4242) { Finished = _ => false, KeepFarming = true, HireWorkers = false };
        var start = Stopwatch.GetTimestamp();
        var end = minutes * 60f;
        var nextLine = 0f;
        var nextPause = 300f;
        var frames = 0L;
        var lastFrames = 0L;
        var lastWall = 0.0;
        var lastBytes = GC.GetAllocatedBytesForCurrentThread();
        var lastFrameBytes = 0L;
        var flushes = new List<double>();
        var heaps = new List<long>();
        var objects = new List<int>();
        var failures = 0;
        var pools = new Dictionary<string, int>();
        host.Driver.FeedInput += _ => frames++;
        Console.WriteLine($"soak: every tile unlocked, every site, {workers} workers, the bot playing; {minutes:F0} game minutes at {rate:F0} frames a second; {FrameSampler.JitMode}");
        Console.WriteLine($"  {"game min",8} {"wall s",7} {"heap MB",8} {"objects",8} {"updating",8} {"clones",7} {"flying",7} {"save B",7} {"file+WAL kB",11} {"µs/frame",9} {"B/frame",8} {"bot B/f",8} {"errors",6}");
        bot.AfterDecision = b =>
        {
            var t = b.PlayTime;
            if (t >= nextPause)
            {
                // A pause saves the land and the characters and flushes the store.
                nextPause += 300f;
                var t0 = Stopwatch.GetTimestamp();
                scene.NotifyApplicationPause(true);
                flushes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                scene.NotifyApplicationPause(false);
            }

            if (t < nextLine)
            {
                return;
            }

            nextLine += 600f;
            var wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var perFrame = frames > lastFrames ? (wall - lastWall) * 1E6 / (frames - lastFrames) : 0;
            var inFrames = frameBytes - lastFrameBytes;
            var allocated = frames > lastFrames ? inFrames / (double)(frames - lastFrames) : 0;
            var byBot = frames > lastFrames ? (bytes - lastBytes - inFrames) / (double)(frames - lastFrames) : 0;
            var heap = GC.GetTotalMemory(forceFullCollection: true);
            var all = scene.RootObjects.Sum(o => Count(o.Transform));
            var flying = scene.FindAll<Collectible>().Count;
            var clones = Nerva.Tools.Pool.Pool.In(scene)?.m_indexClones ?? 0;
            heaps.Add(heap);
            objects.Add(all);
            Console.WriteLine($"  {t / 60f,8:F0} {wall,7:F0} {heap / 1048576.0,8:F1} {all,8} {scene.UpdatingBehaviourCount,8} {clones,7} {flying,7} {SaveSize(store),7} {FileKb(store.FilePath),11:F0} {perFrame,9:F1} {allocated,8:F0} {byBot,8:F0} {counter.Errors,6}");

            // A pool grows to the most of its objects out at once and keeps them: say which one grew.
            var grew = PoolSizes(scene).Where(p => pools.Count > 0 && p.Value > pools.GetValueOrDefault(p.Key)).Select(p => $"{p.Key} {pools.GetValueOrDefault(p.Key)} to {p.Value}").ToList();
            if (grew.Count > 0)
            {
                Console.WriteLine("           pools grew: " + string.Join(", ", grew));
            }

            pools = PoolSizes(scene);
            (lastFrames, lastWall) = (frames, wall);
            lastBytes = GC.GetAllocatedBytesForCurrentThread();
            lastFrameBytes = frameBytes;
        };

        while (bot.PlayTime < end)
        {
            if (!bot.Play(end - bot.PlayTime) && bot.PlayTime < end)
            {
                failures++;
                Console.WriteLine("  the bot stopped: " + bot.Failure);
                if (failures > 5)
                {
                    break;
                }
            }
        }

        var totalWall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        flushes.Sort();
        Console.WriteLine($"{bot.PlayTime / 60f:F0} game minutes in {totalWall:F0} s of wall time ({frames} frames, {totalWall * 1E6 / Math.Max(1, frames):F1} µs a frame on average)");
        Console.WriteLine($"  log: {counter.Errors} errors, {counter.Warnings} warnings, {counter.Lines} lines in all" + (counter.First.Count > 0 ? "; first errors: " + string.Join(" | ", counter.First) : string.Empty));
        if (counter.FirstWarnings.Count > 0)
        {
            Console.WriteLine("  first warnings: " + string.Join(" | ", counter.FirstWarnings));
        }
        if (heaps.Count > 2)
        {
            Console.WriteLine($"  heap after warm-up (from the second line): {heaps.Skip(1).Min() / 1048576.0:F1} to {heaps.Skip(1).Max() / 1048576.0:F1} MB; scene objects {objects.Skip(1).Min()} to {objects.Skip(1).Max()}");
        }

        if (flushes.Count > 0)
        {
            Console.WriteLine($"  {flushes.Count} pause saves: {flushes[0]:F1} / {flushes[flushes.Count / 2]:F1} / {flushes[^1]:F1} ms (min/median/max); the save {SaveSize(store)} B, the file {FileKb(store.FilePath):F0} kB");
        }

        var lying = scene.FindAll<Collectible>().GroupBy(c => $"{c.m_resource} {(c.TargetCharacter is null ? "with no one to fly to" : "flying to " + (c.TargetCharacter.IsPlayer ? "the player" : "a worker"))}{(c.Cancollect ? string.Empty : ", not collectable")}");
        Console.WriteLine("  collectibles alive at the end: " + string.Join("; ", lying.Select(g => $"{g.Count()} {g.Key} (e.g. at {g.First().Transform.Position})")));
        Console.WriteLine($"  workers at the end: {CharactersManager.In(scene)!.Characters.Count}; the grange holds {string.Join(", ", scene.FindFirst<GrangeElement>()?.StoredResources.Select(r => $"{r.Value} {r.Key}") ?? [])}");
        Console.WriteLine($"  haptic requests: {scene.Haptics.RequestCount} made, {scene.Haptics.Requests.Count} kept; the bot's gathering: {bot.SpawnerVisits} spawner visits, {bot.GroundPickUps} pick-ups, {bot.GoodsGathered} goods in {bot.GatherSeconds:F0} s");
        Console.WriteLine($"  the bot: {bot.Coins} coin, {monument.CurrencyAmountRequired - monument.CurrencyAmountLeft} stone delivered; pop-ups answered: {string.Join(", ", bot.PopUpsAnswered.Select(p => $"{p.Key} {p.Value}"))}");
        return counter.Errors == 0 ? 0 : 1;
    }

    /// <summary>The objects of each pool id, in the pool or out of it.</summary>
    private static Dictionary<string, int> PoolSizes(Scene scene) =>
        scene.FindAll<Nerva.Tools.Pool.Poolable>(includeInactive: true).GroupBy(p => p.GetPoolId()).ToDictionary(g => g.Key, g => g.Count());

    private static int Count(Transform t)
    {
        var n = 1;
        foreach (var c in t.Children)
        {
            n += Count(c);
        }

        return n;
    }

    /// <summary>The stored keys and values as text: what a full save writes.</summary>
    private static int SaveSize(PreferenceStore store) =>
        store.GetEntries().Sum(e => e.Key.Length + (Convert.ToString(e.Value, CultureInfo.InvariantCulture)?.Length ?? 0));

    private static double FileKb(string path)
    {
        var bytes = 0L;
        foreach (var f in new[] { path, path + "-wal", path + "-shm" })
        {
            if (File.Exists(f))
            {
                bytes += new FileInfo(f).Length;
            }
        }

        return bytes / 1024.0;
    }

    /// <summary>Counts the log's lines by level and keeps the first few errors, without keeping every line of hours of play.</summary>
    private sealed class CountingSink : ILogSink
    {
        public int Errors { get; private set; }

        public int Warnings { get; private set; }

        public long Lines { get; private set; }

        public List<string> First { get; } = [];

        public List<string> FirstWarnings { get; } = [];

        public void Write(in LogEntry entry)
        {
            Lines++;
            if (entry.Level == LogLevel.Error)
            {
                Errors++;
                if (First.Count < 5)
                {
                    First.Add(entry.Message);
                }
            }
            else if (entry.Level == LogLevel.Warning)
            {
                Warnings++;
                if (FirstWarnings.Count < 5)
                {
                    FirstWarnings.Add(entry.Message);
                }
            }
        }
    }
}
