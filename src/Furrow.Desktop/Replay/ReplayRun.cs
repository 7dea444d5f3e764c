using Furrow.Engine.Diagnostics;
using Furrow.Engine.Storage;
using Furrow.Engine.Time;
using Furrow.Sdk.Review;

namespace Furrow.Desktop.Replay;

/// <summary>
/// <c>furrow --replay FILE [--window] [--check]</c>: refuses a recording of another build or content in
/// one line naming both, lays the recorded starting save into the data folder (a new temporary one
/// unless <c>--data-dir</c> is given; a save already there is kept aside as
/// "save.db.before-replay-&lt;UTC time&gt;"), plays the recorded frames with the recorded seed, prints the
/// state reached and the digest of the saved keys, and with <c>--check</c> compares the save with the
/// one the recording ended with: exit 1 naming the first key that differs.
/// </summary>
public static class ReplayRun
{
    public const int Same = 0;

    /// <summary>With --check: the replay ended with another save than the recording.</summary>
    public const int Differs = 1;

    public const string DigestLine = "Saved keys digest : ";

    public static int Run(GameOptions options, string file, bool inWindow, bool check)
    {
        ArgumentNullException.ThrowIfNull(options);
#pragma warning disable RS0030 // the host owns the console
        var console = Console.Out;
        var errors = Console.Error;
#pragma warning restore RS0030
        RecordingReader recording;
        try
        {
            recording = RecordingReader.Read(file);
        }
        catch (RecordingFormatException ex)
        {
            errors.WriteLine("furrow: " + ex.Message);
            return Program.CannotRun;
        }

        var header = recording.Header;
        var content = SessionRecorder.ContentRoot(options);
        var hash = ContentHash.Of(content);
        if (header.GameVersion != GameVersion.Current || header.ContentHash != hash || !recording.InputReadable)
        {
            errors.WriteLine($"furrow: {file} was recorded by Furrow {header.GameVersion} with content {header.ContentHash}; this is Furrow {GameVersion.Current} with content {hash} ({content}), so it cannot be replayed here");
            return Program.CannotRun;
        }

        if (check && recording.End is null)
        {
            errors.WriteLine($"furrow: {file} was cut short after frame {recording.Frames.Count} (the game did not quit): it holds no final save to check against");
            return Program.CannotRun;
        }

        var temporary = options.DataDir is null;
        string folder;
        try
        {
            folder = DataFolder.Prepare(options.DataDir ?? Path.Combine(Path.GetTempPath(), "furrow-replay-" + Guid.NewGuid().ToString("N")));
            LayStartingSave(folder, recording.Header);
        }
        catch (DataFolderException ex)
        {
            errors.WriteLine("furrow: " + ex.Message);
            return Program.CannotRun;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"furrow: the recorded save cannot be laid into {options.DataDir ?? "a temporary folder"}: {ex.Message.ReplaceLineEndings(" ").Trim()}");
            return Program.CannotRun;
        }

        try
        {
            var replay = new ReplayExtras(recording);
            var played = options with
            {
                DataDir = folder,
                Seed = header.Seed,
                Headless = !inWindow,
                WindowSize = header.WindowWidth > 0 && header.WindowHeight > 0 ? (header.WindowWidth, header.WindowHeight) : null,
                RecordPath = null,
            };
            var code = Program.RunGame(played, replay);
            if (code == Program.CannotRun || !replay.Played)
            {
                return code;
            }

            // The save as the file holds it now, as the recorded game left its own.
            IReadOnlyList<PreferenceEntry> saved;
            using (var store = SqlitePreferenceStore.Open(folder, new Log()))
            {
                saved = store.GetEntries();
            }

            console.WriteLine($"Replayed : {replay.FramesPlayed} of {recording.Frames.Count} frames ({recording.Seconds:F1} s){(recording.End is null ? ", the recording was cut short" : string.Empty)}");
            console.WriteLine(DigestLine + SaveDigest.Of(saved));
            if (!check)
            {
                return code;
            }

            if (SaveDigest.FirstDifference(recording.End!.FinalSave, saved) is { } difference)
            {
                errors.WriteLine($"furrow: the replay of {file} differs from the recording at key '{difference.Key}': recorded {difference.Expected}, replayed {difference.Actual}");
                return Differs;
            }

            console.WriteLine("Check : the replay ends with the recorded save");
            return code;
        }
        finally
        {
            if (temporary)
            {
                try
                {
                    Directory.Delete(folder, recursive: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A temporary folder left behind is harmless.
                }
            }
        }
    }

    /// <summary>Puts the recording's starting save (and review answer) into <paramref name="folder"/>, keeping what was there aside.</summary>
    private static void LayStartingSave(string folder, RecordingHeader header)
    {
        var stamp = WallClock.FileStamp();
        foreach (var name in new[] { SqlitePreferenceStore.FileName, SqlitePreferenceStore.FileName + "-wal", SqlitePreferenceStore.FileName + "-shm", LocalReviewService.AnswerFileName })
        {
            var path = Path.Combine(folder, name);
            if (File.Exists(path))
            {
                File.Move(path, Path.Combine(folder, name.Replace(SqlitePreferenceStore.FileName, SqlitePreferenceStore.FileName + ".before-replay-" + stamp, StringComparison.Ordinal)
                    .Replace(LocalReviewService.AnswerFileName, LocalReviewService.AnswerFileName + ".before-replay-" + stamp, StringComparison.Ordinal)));
            }
        }

        using (var store = SqlitePreferenceStore.Open(folder, new Log()))
        {
            foreach (var entry in header.StartingSave)
            {
                switch (entry.Value)
                {
                    case int i:
                        store.SetInt(entry.Key, i);
                        break;
                    case float f:
                        store.SetFloat(entry.Key, f);
                        break;
                    case string s:
                        store.SetString(entry.Key, s);
                        break;
                }
            }

            if (!store.Flush())
            {
                throw new IOException(store.LastError ?? "the save could not be written");
            }
        }

        if (header.ReviewAnswer is { } answer)
        {
            File.WriteAllText(Path.Combine(folder, LocalReviewService.AnswerFileName), answer);
        }
    }

    /// <summary>The replay's part of the run: its frames as the tap, and whether any were played.</summary>
    private sealed class ReplayExtras(RecordingReader recording) : IRunExtras
    {
        private SessionReplay? m_replay;

        public bool Played => m_replay is not null;

        public int FramesPlayed => m_replay?.FramesPlayed ?? 0;

        public ISessionTap Begin(GameSession session, GameOptions options)
        {
            m_replay = new SessionReplay(recording);
            session.Scene.Log.Debug($"Replaying {recording.Frames.Count} frames recorded {recording.Header.StartedUtc}");
            return m_replay;
        }

        public void Ended(GameSession session, string reason)
        {
        }
    }
}
