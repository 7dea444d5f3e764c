using System.Diagnostics;
using Furrow.Desktop;
using Furrow.Desktop.Replay;

namespace Furrow.Bench;

/// <summary>
/// What recording costs and what a replay gives back. The play-through bot plays a fresh save headless
/// for the given game minutes (default 10) at 60 frames a second, through the input alone, while the
/// program's recorder writes the session down: the file's size, per minute of play. Then the recorded
/// frames are written again into a second recording, timed and counted for the bytes they allocate, all
/// of them and the steady ones (input and time step as the frame before); and the recording is replayed
/// headless in a new session as <c>furrow --replay</c> does, timed (frames per second) and checked against
/// the recorded save. Usage: <c>replay [game-minutes]</c>.
/// </summary>
public static class ReplayBench
{
    public static int Run(string[] args)
    {
        var minutes = args.Length > 0 && float.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var m) ? m : 10f;
        var root = Path.Combine(Path.GetTempPath(), "furrow-replay-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var file = Path.Combine(root, "session" + RecordingFormat.Extension);
            var (recordedSeconds, digest) = Record(file, Path.Combine(root, "played"), minutes);
            var recording = RecordingReader.Read(file);
            var played = recording.Seconds / 60.0;
            Console.WriteLine($"recorded: {recording.Frames.Count} frames, {played:F1} min of play in {recordedSeconds:F1} s (bot and recorder)");
            Console.WriteLine($"file: {recording.Size} bytes, {recording.Size / played / 1024.0:F1} KiB per minute of play ({recording.Size / (double)recording.Frames.Count:F2} bytes a frame)");

            WriteCost(recording, Path.Combine(root, "again" + RecordingFormat.Extension));
            Replay(recording, Path.Combine(root, "replayed"), digest);
            return 0;
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    private static (double Seconds, string Digest) Record(string file, string data, float minutes)
    {
        var options = new GameOptions { Headless = true, Seed = 7, DataDir = data };
        using var session = GameSession.Start(options, TextWriter.Null);
        using var recorder = SessionRecorder.Start(file, session, options);
        var rig = Scenario.Drive(session.Scene, session.Game, HeadlessRunner.FrameTime);
        var pilot = rig.Pilot;
        recorder.Attach(rig.Host.Driver);
        var clock = Stopwatch.StartNew();
        var bot = new PlayBot(pilot, 7) { Finished = _ => false };
        bot.Play(minutes * 60f);
        session.Shutdown();
        recorder.Finish("the bench's end", session);
        return (clock.Elapsed.TotalSeconds, SaveDigest.Of(session.SavedKeys));
    }

    /// <summary>The recorder's own work per frame, on the recorded input: time and bytes allocated.</summary>
    private static void WriteCost(RecordingReader recording, string file)
    {
        var frames = recording.Frames;
        var steady = new bool[frames.Count];
        for (var i = 1; i < frames.Count; i++)
        {
            steady[i] = frames[i].Input == frames[i - 1].Input && frames[i].Step == frames[i - 1].Step;
        }

        using var writer = new RecordingWriter(file, recording.Header);
        // Warm: the first pass compiles the writer.
        for (var i = 0; i < Math.Min(2000, frames.Count); i++)
        {
            writer.WriteFrame(frames[i].Step, frames[i].Input);
        }

        long steadyBytes = 0, allBytes = 0, steadyTicks = 0, allTicks = 0;
        var steadyCount = 0;
        for (var i = 0; i < frames.Count; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t = Stopwatch.GetTimestamp();
            writer.WriteFrame(frames[i].Step, frames[i].Input);
            var ticks = Stopwatch.GetTimestamp() - t;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            allBytes += bytes;
            allTicks += ticks;
            if (steady[i])
            {
                steadyBytes += bytes;
                steadyTicks += ticks;
                steadyCount++;
            }
        }

        double Us(long ticks, int n) => n == 0 ? 0 : ticks * 1e6 / Stopwatch.Frequency / n;
        Console.WriteLine($"recorder per frame: {Us(allTicks, frames.Count):F2} µs and {allBytes / (double)frames.Count:F1} B allocated over all {frames.Count} frames; "
            + $"{Us(steadyTicks, steadyCount):F2} µs and {steadyBytes / (double)Math.Max(1, steadyCount):F1} B over the {steadyCount} steady ones (each a write to the file)");
    }

    private static void Replay(RecordingReader recording, string data, string digest)
    {
        var options = new GameOptions { Headless = true, Seed = recording.Header.Seed, DataDir = data };
        using var session = GameSession.Start(options, TextWriter.Null);
        var replay = new SessionReplay(recording);
        var clock = Stopwatch.StartNew();
        HeadlessRunner.Run(session, options, replay);
        var seconds = clock.Elapsed.TotalSeconds;
        var same = SaveDigest.Of(session.SavedKeys) == digest;
        Console.WriteLine($"replay headless: {replay.FramesPlayed} frames in {seconds:F1} s, {replay.FramesPlayed / seconds:F0} frames per second ({recording.Seconds / seconds:F1}× real time); the save {(same ? "equals" : "DIFFERS FROM")} the recorded one");
    }
}
