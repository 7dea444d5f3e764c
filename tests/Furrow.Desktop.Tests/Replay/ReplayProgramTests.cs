/*
 * Runs the program as a separate process and judges its replay by exit code, output and the save
 * it leaves. The fixture plays and records one session inside the test process, then exposes the
 * recording's path, frame count, coins and digest as the expected values. Tests that need a
 * differing recording read that file and have Rewrite write an altered copy, so the shared one
 * stays as it was. Data folders and copies are temporary and removed in finally blocks.
 */
using Furrow.Desktop.Replay;
using Furrow.Testing;

namespace Furrow.Desktop.Tests.Replay;

/// <summary>
/// The program's replay: the first loop recorded as a player's session would be, replayed by another
/// process to the same save; recordings of another build or content refused; a save that differs found.
/// </summary>
public class ReplayProgramTests : IClassFixture<ReplayProgramTests.FirstLoopRecording>
{
    /// <summary>
    /// xUnit builds the fixture once for the class but a new test object for each test, so this
    /// recording is shared: a test that altered its file would change what the others see.
    /// </summary>
    private readonly FirstLoopRecording m_loop;

    public ReplayProgramTests(FirstLoopRecording loop) => m_loop = loop;

    [Fact]
    public void The_first_loop_replays_in_another_process_to_the_recorded_save_and_digest()
    {
        // An empty folder of its own, so the save queried further down can only come from this
        // replay.
        var data = FurrowProcess.TempFolder();
        try
        {
            var (code, output, err) = FurrowProcess.Run(null, "--replay", m_loop.Path, "--check", "--data-dir", data);
            Assert.True(code == 0, err + output);
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Contains("Final state : game", lines);
            // Searched for in the whole output, so more text may follow on that line. The checks
            // against lines need a full line to match.
            Assert.Contains($"Replayed : {m_loop.Frames} of {m_loop.Frames} frames", output, StringComparison.Ordinal);
            Assert.Contains(ReplayRun.DigestLine + m_loop.Digest, lines);
            Assert.Equal("Check : the replay ends with the recorded save", lines[^1]);

            // The loop's outcome is in the replayed save: the coins after the sale, less the tile bought.
            var coins = FurrowProcess.Run(null, "save", "get", "Currencycoin", "--data-dir", data);
            Assert.Equal(m_loop.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture), coins.Out.Trim());
            var info = FurrowProcess.Run(null, "replay", "info", m_loop.Path);
            Assert.Contains($"Length : {m_loop.Frames} frames", info.Out, StringComparison.Ordinal);
            Assert.Contains("Ended : quit on", info.Out, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    // Another build or other content would play other rules: refused in one line naming both sides.
    [Theory]
    [InlineData("0.0.1", null, "was recorded by Furrow 0.0.1 with content ")]
    [InlineData(null, "0123456789abcdef0123456789abcdef", "with content 0123456789abcdef0123456789abcdef; this is Furrow ")]
    public void A_recording_of_another_version_or_content_is_refused_naming_both(string? version, string? content, string expected)
    {
        // Null in the test data keeps the recording's own value, so each case changes either the
        // version or the content and the refusal can only be due to that one.
        var recording = RecordingReader.Read(m_loop.Path);
        var path = Rewrite(recording, recording.Header with
        {
            GameVersion = version ?? recording.Header.GameVersion,
            ContentHash = content ?? recording.Header.ContentHash,
        }, recording.End);
        try
        {
            var (code, output, err) = FurrowProcess.Run(null, "--replay", path);
            Assert.Equal(Program.CannotRun, code);
            // Single also fails on a second line, such as a stack trace after the message.
            var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(expected, line, StringComparison.Ordinal);
            // The fixture was recorded by this same build, so the untouched header's hash is the
            // one the program must report as its own.
            Assert.Contains($"this is Furrow {GameVersion.Current} with content {recording.Header.ContentHash}", line, StringComparison.Ordinal);
            Assert.DoesNotContain("Final state", output, StringComparison.Ordinal);
        }
        finally
        {
            // Rewrite makes a new folder for its file, so the parent can be deleted whole.
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }
    }

    [Fact]
    public void Check_names_the_first_key_that_differs_from_the_recorded_save()
    {
        var recording = RecordingReader.Read(m_loop.Path);
        var end = recording.End!;
        // Adds one coin to the recorded final save only. If the loop ended with N coins, the file
        // now claims N + 1 while its frames still lead to N.
        var changed = end.FinalSave.Select(e => e.Key == "Currencycoin" ? e with { Value = (int)e.Value + 1 } : e).ToList();
        // The digest is computed anew from the changed entries, so the end record agrees with
        // itself and the mismatch lies between recording and replay.
        var path = Rewrite(recording, recording.Header, end with { FinalSave = changed, Digest = SaveDigest.Of(changed) });
        var data = FurrowProcess.TempFolder();
        try
        {
            var (code, output, err) = FurrowProcess.Run(null, "--replay", path, "--check", "--data-dir", data);
            Assert.Equal(ReplayRun.Differs, code);
            // The program prints the digest of what it replayed, not the one stored in the file:
            // the frames are unchanged, so it is still the fixture's.
            Assert.Contains(ReplayRun.DigestLine + m_loop.Digest, output, StringComparison.Ordinal);
            Assert.Equal(
                $"furrow: the replay of {path} differs from the recording at key 'Currencycoin': recorded int {m_loop.Coins + 1}, replayed int {m_loop.Coins}",
                err.Trim());

            // Without --check the same replay is no failure.
            Assert.Equal(0, FurrowProcess.Run(null, "--replay", path).ExitCode);
        }
        finally
        {
            Directory.Delete(data, true);
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }
    }

    [Fact]
    public void A_recording_that_cannot_be_written_stops_the_start_naming_it_and_leaves_the_save_alone()
    {
        var data = FurrowProcess.TempFolder();
        try
        {
            // The missing parent folder is what makes the file impossible to write; creating it
            // here would defeat the test.
            var file = Path.Combine(data, "no-such-folder", "x" + RecordingFormat.Extension);
            var (code, output, err) = FurrowProcess.Run(null, "--headless", "--frames", "5", "--data-dir", data, "--record", file);
            Assert.Equal(Program.CannotRun, code);
            Assert.StartsWith($"furrow: the recording {file} cannot be written (", Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
            Assert.DoesNotContain("Final state", output, StringComparison.Ordinal);
            // The data folder started empty, so a save.db in it would mean that the program had
            // opened the save before finding out that it cannot record.
            Assert.False(File.Exists(Path.Combine(data, "save.db")), "the save was opened");
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>Writes the recording anew with another header or end (its frames as they were).</summary>
    private static string Rewrite(RecordingReader recording, RecordingHeader header, RecordingEnd? end)
    {
        // Each call gets a new folder, which the caller has to delete. The writer is disposed on
        // return, before the caller can use the path, so the file is closed by the time another
        // process opens it.
        var path = Path.Combine(FurrowProcess.TempFolder(), "changed" + RecordingFormat.Extension);
        using var writer = new RecordingWriter(path, header);
        foreach (var frame in recording.Frames)
        {
            // Copies step and input only, which suits a recording without pause or fullscreen
            // events.
            writer.WriteFrame(frame.Step, frame.Input);
        }

        // With a null end the copy has no end record, like a recording that was cut off.
        if (end is not null)
        {
            writer.WriteEnd(end);
        }

        return path;
    }

    /// <summary>
    /// A new player's first loop (<see cref="FirstLoop"/>: menu, sow, water, harvest, sell, buy a tile),
    /// played headless by the autopilot through the input alone in a session of the program's own, and
    /// recorded as <c>--record</c> records: the fixture the tests replay.
    /// </summary>
    public sealed class FirstLoopRecording : IDisposable
    {
        /// <summary>
        /// The order of the steps counts: the recorder is attached before the first frame is
        /// played, the session is shut down before the recorder finishes, and the expected values
        /// are read last. A failed assertion here fails the tests that depend on the fixture.
        /// </summary>
        public FirstLoopRecording()
        {
            Folder = FurrowProcess.TempFolder();
            // System.IO is spelled out because the Path property of this class hides the type's
            // name.
            Path = System.IO.Path.Combine(Folder, "first-loop" + RecordingFormat.Extension);
            // The seed is fixed so that each run of the tests starts the same game. The data
            // folder lies inside Folder and is deleted together with the recording.
            var options = new GameOptions { Headless = true, Seed = 1234, DataDir = System.IO.Path.Combine(Folder, "data") };
            using var session = GameSession.Start(options, TextWriter.Null);
            using var recorder = SessionRecorder.Start(Path, session, options);
            var rig = Scenario.Drive(session.Scene, session.Game, HeadlessRunner.FrameTime);
            // Frames driven before this call would be missing from the file, and the replay would
            // then start from another state than the recording.
            recorder.Attach(rig.Host.Driver);
            var loop = new FirstLoop(rig.Pilot);
            Assert.True(loop.Play(), loop.Failure);
            // Shutdown makes the final save, so it has to succeed before Finish takes the
            // session's state for the end record.
            Assert.True(session.Shutdown(), session.FinalSaveError);
            // The reason starts with "quit on" because the info check above looks for those words.
            recorder.Finish("quit on the test's own end", session);
            Frames = recorder.Frames;
            Coins = session.Game.Inventory.GetCurrency(ResourceIds.Coin);
            // Taken from the keys as saved after the shutdown, the state a full replay has to
            // reach.
            Digest = SaveDigest.Of(session.SavedKeys);
        }

        public string Folder { get; }

        public string Path { get; }

        public long Frames { get; }

        public int Coins { get; }

        public string Digest { get; }

        /// <summary>
        /// xUnit calls this after the last test of the class, when no test needs the recording any
        /// longer.
        /// </summary>
        public void Dispose() => Directory.Delete(Folder, true);
    }
}
