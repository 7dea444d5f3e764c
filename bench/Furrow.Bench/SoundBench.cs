using System.Diagnostics;
using System.Numerics;
using Furrow.Desktop.Audio;
using Furrow.Engine.Audio;
using Furrow.Engine.Storage;

namespace Furrow.Bench;

/// <summary>
/// The sound's cost and its mixes. <c>sound frame [frames]</c>: every tile unlocked and 40 workers at
/// work with the sound on (the mix handed to a sink every frame, the play music and the workers'
/// effects): the whole frame through <see cref="FrameSampler"/> (bytes allocated per steady frame
/// included), then the mixer alone on a frame's 735 samples with the voices the workers left sounding,
/// and the same game frames with and without a sink, in alternating blocks, so the difference is paired.
/// <c>sound listen DIR</c>: writes what the game plays, headless at 1/60 s a frame, for four moments
/// worth listening to: the first loop (first-loop.wav), a rain (rain.wav), hiring a worker (hire.wav)
/// and the monument's finish (monument.wav), and prints each file's peak and loudness.
/// </summary>
public static class SoundBench
{
    private const int Workers = 40;

    public static int Run(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "frame";
        return mode switch
        {
            "frame" => Frame(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3000),
            "listen" => Listen(args.Length > 1 ? args[1] : "sound-listen"),
            _ => Usage(),
        };
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: sound [frame [frames] | listen DIR]");
        return 2;
    }

    private static int Frame(int frames)
    {
        var rig = new GameRig(name: "sound-bench");
        rig.Scene.Log.RemoveSink(rig.Log);
        var scene = rig.Scene;
        scene.Random.Seed(1234);
        var refs = rig.BuildGame();
        var audio = scene.GetSystem<AudioSystem>();
        var sink = new CountingSink();
        audio.AddSink(sink);
        audio.Mixer.WaitForMusic = true;
        rig.Host.RunFor(0.5f);
        refs.States.ChangeState("game");
        GameRig.UnlockEverything(refs);
        WorkersBench.Hire(scene, Workers);
        void Step() => rig.Host.Step();

        // Steady once the workers are spread over their loops and the effects have all been made.
        rig.Host.RunFor(30f);
        var stats = FrameSampler.Run(Step, frames, scene: scene);
        Console.WriteLine($"first level, every tile unlocked, {Workers} workers at work, sound on ({audio.Mixer.ActiveVoices} voices sounding at the end, music '{audio.CurrentMusic}'); {FrameSampler.JitMode}:");
        Console.WriteLine("  " + stats);
        Console.WriteLine($"  effects asked for per second: {EffectsPerSecond(audio, rig, 10f):F1}, of which dropped by the copy limits {audio.Events.Count(e => e.Kind == AudioEventKind.Limited)} in the last {audio.Events.Count} requests");

        // The mixer alone, on a frame's samples, with what is sounding now (advanced as it renders).
        var block = new float[AudioMixer.SampleRate / 60];
        var timings = new double[2000];
        long mixerBytes = 0;
        var voices = 0;
        for (var i = 0; i < timings.Length; i++)
        {
            if (i % 30 == 0)
            {
                rig.Host.Step(); // the workers go on asking for sounds
            }

            voices += audio.Mixer.ActiveVoices;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var t = Stopwatch.GetTimestamp();
            audio.Mixer.Render(block);
            timings[i] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
            mixerBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        }

        Array.Sort(timings);
        Console.WriteLine($"  mixer alone, {block.Length} samples (one frame), {voices / (float)timings.Length:F1} voices on average: median {timings[timings.Length / 2]:F1} µs, p95 {timings[(int)(timings.Length * 0.95)]:F1} µs, max {timings[^1]:F1} µs; {mixerBytes} bytes allocated in {timings.Length} renders");

        // Paired: blocks of frames with the sink and without it, alternating, so that drift hits both.
        double with = 0, without = 0;
        long withBytes = 0, withoutBytes = 0;
        audio.RemoveSink(sink);
        for (var round = 0; round < 10; round++)
        {
            var (t0, b0) = TimeFrames(rig, 100);
            audio.AddSink(sink);
            var (t1, b1) = TimeFrames(rig, 100);
            audio.RemoveSink(sink);
            (without, withoutBytes, with, withBytes) = (without + t0, withoutBytes + b0, with + t1, withBytes + b1);
        }

        Console.WriteLine($"  paired frames, 10 x 100 each: with the mix {with / 1000:F1} µs and {withBytes / 1000.0:F1} B per frame, without {without / 1000:F1} µs and {withoutBytes / 1000.0:F1} B per frame (difference {(with - without) / 1000:F1} µs and {(withBytes - withoutBytes) / 1000.0:F1} B; the time is noisy on a shared machine)");
        return 0;
    }

    private static (double Microseconds, long Bytes) TimeFrames(GameRig rig, int frames)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var t = Stopwatch.GetTimestamp();
        rig.Host.Step(frames);
        return (Stopwatch.GetElapsedTime(t).TotalMicroseconds, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    private static float EffectsPerSecond(AudioSystem audio, GameRig rig, float seconds)
    {
        var before = audio.EventCount;
        rig.Host.RunFor(seconds);
        return (audio.EventCount - before) / seconds;
    }

    private static int Listen(string folder)
    {
        Directory.CreateDirectory(folder);
        var failures = 0;
        failures += Record(folder, "first-loop", GameRig.VersionedStore(), (pilot, _) =>
        {
            var loop = new FirstLoop(pilot);
            return loop.Play() ? null : loop.Failure;
        });
        failures += Record(folder, "rain", GameRig.VersionedStore(), (pilot, game) =>
        {
            EnterGame(pilot);
            pilot.Frames(300);
            var sound = SoundManager.In(pilot.Scene)!;
            sound.SetRaining(true);
            pilot.Frames(60 * 20);
            sound.SetRaining(false);
            pilot.Frames(60 * 6);
            return null;
        });
        var grange = new MemoryPreferenceStore();
        PreparedSaves.GrangeLoop(grange, coins: 300, stone: true);
        failures += Record(folder, "hire", grange, (pilot, game) =>
        {
            EnterGame(pilot);
            var scene = pilot.Scene;
            var view = scene.FindFirst<GrangeView>(includeInactive: true)!;
            var door = scene.FindFirst<GrangeElement>()!.GetDropPosition();
            var lane = door.X + 2.3f;
            pilot.WalkTo(new Vector3(lane, 0f, 2.6f));
            pilot.WalkTo(new Vector3(lane, 0f, door.Z - 0.3f));
            if (!pilot.WalkTo(door, within: 0.3f, stopWhen: () => view.IsOpened) || !pilot.Until(() => view.IsOpened, 3f))
            {
                return "the hiring screen did not open";
            }

            pilot.Frames(60);
            var card = view.Carts.First(c => c.WorkerData?.Resource == ResourceIds.Weat);
            pilot.Tap(card.PriceButton!);
            pilot.Frames(90);
            pilot.Tap(card.PriceButton!);
            pilot.Frames(90);

            // Short of coins now: the press is refused.
            game.Inventory.SetCurrency(ResourceIds.Coin, 0);
            pilot.Tap(card.PriceButton!);
            pilot.Frames(120);
            pilot.WalkTo(new Vector3(lane, 0f, 2.6f));
            pilot.Frames(180);
            return null;
        });
        var stone = new MemoryPreferenceStore();
        PreparedSaves.StoneLoop(stone);
        failures += Record(folder, "monument", stone, (pilot, game) =>
        {
            EnterGame(pilot);
            pilot.Frames(120);
            var monument = pilot.Scene.FindFirst<MonumentElement>()!;
            var step = Math.Max(1, monument.CurrencyAmountLeft / 6);
            for (var left = monument.CurrencyAmountLeft - step; left > 0; left -= step)
            {
                monument.UpdateBuildState(left, true);
                pilot.Frames(45);
            }

            monument.UpdateBuildState(0, true);
            pilot.Frames(60 * 6);
            return null;
        });
        return failures == 0 ? 0 : 1;
    }

    private static void EnterGame(Autopilot pilot)
    {
        pilot.Until(() => pilot.Game.States.CurrentState == "menu" && pilot.Game.Ui.GetView("menu")!.IsOpened, 5f);
        pilot.Frames(30);
        pilot.TapToStart();
    }

    private static int Record(string folder, string name, MemoryPreferenceStore store, Func<Autopilot, GameSceneRefs, string?> play)
    {
        var path = Path.Combine(folder, name + ".wav");
        var rig = Scenario.Start("sound-" + name, store, seed: 7, services: TestServices.All());
        var (scene, game, pilot) = (rig.Scene, rig.Game, rig.Pilot);
        var audio = scene.GetSystem<AudioSystem>();
        audio.Mixer.WaitForMusic = true;
        string? failure;
        using (var wav = WavFileSink.Create(path))
        {
            audio.AddSink(wav);
            failure = play(pilot, game);
            audio.RemoveSink(wav);
        }

        var effects = audio.Events.Where(e => e.Kind == AudioEventKind.Played).GroupBy(e => e.Id).Select(g => $"{g.Key} {g.Count()}");
        Console.WriteLine($"{path}: {scene.Clock.RealTime:F1} s, peak {audio.Mixer.PeakOut:F3} ({20 * Math.Log10(audio.Mixer.PeakOut + 1e-9):F1} dBFS), limited samples {audio.Mixer.LimitedSamples}; effects: {string.Join(", ", effects)}");
        if (failure is not null)
        {
            Console.WriteLine($"  {name} failed: {failure}");
            return 1;
        }

        return 0;
    }

    private sealed class CountingSink : IAudioSink
    {
        public long Samples { get; private set; }

        public void Write(ReadOnlySpan<float> samples) => Samples += samples.Length;
    }
}
