/*
 * Runs the game against blocked, full or locked save and log files and against quit signals, then
 * checks the exit code, the error lines and what reached the database. The cases launch the
 * program through FurrowProcess, except the banner case, which drives a GameSession inside the
 * test process so that it can inspect the scene. They share one temporary data folder field, in
 * which a case sets its obstacle before the launch or holds SQLite's write lock through a second
 * connection.
 */
using Furrow.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Furrow.Desktop.Tests;

/// <summary>The real program against a hostile data folder, and how it stops.</summary>
public sealed class ProgramStorageTests : IDisposable
{
    /// <summary>
    /// An upper limit for a wait, not a delay: the test goes on as soon as the awaited line or exit
    /// comes.
    /// </summary>
    private static readonly TimeSpan s_bound = TimeSpan.FromSeconds(60);

    /// <summary>
    /// xUnit creates a new instance for each case, each InlineData row included, so a case starts
    /// with its own folder and no save from another.
    /// </summary>
    private readonly string m_data = FurrowProcess.TempFolder();

    private string SaveFile => Path.Combine(m_data, "save.db");

    /// <summary>
    /// Runs after the test method has disposed its own connections, stores and processes, so they
    /// have let go of the folder by then.
    /// </summary>
    public void Dispose() => Directory.Delete(m_data, true);

    [Theory]
    [InlineData("folder", "it is a folder")]
    [InlineData("dangling link", "which does not exist")]
    public void A_save_file_that_cannot_be_opened_stops_the_game_in_one_line_with_code_2(string kind, string cause)
    {
        if (kind == "folder")
        {
            Directory.CreateDirectory(SaveFile);
        }
        else
        {
            // The target's parent folder is not created either, so opening through the link cannot
            // simply create a new database there.
            File.CreateSymbolicLink(SaveFile, Path.Combine(m_data, "nowhere", "save.db"));
        }

        var (code, output, err) = FurrowProcess.Run(null, "--headless", "--frames", "30", "--data-dir", m_data);

        Assert.Equal(2, code);
        // Single demands a message and also rules out a stack trace, which would take more lines.
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("furrow: ", line, StringComparison.Ordinal);
        Assert.Contains(SaveFile, line, StringComparison.Ordinal);
        Assert.Contains(cause, line, StringComparison.Ordinal);
        // A run that gets as far as playing ends its output with this line, so its absence shows
        // the game stopped before that.
        Assert.DoesNotContain("Final state", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("folder", "it is a folder")]
    // Opens, but every write fails as on a full disk.
    [InlineData("full disk", "No space left on device")]
    public void A_log_that_cannot_be_written_is_reported_once_and_the_game_plays_on(string kind, string cause)
    {
        var log = Path.Combine(m_data, "furrow.log");
        if (kind == "folder")
        {
            Directory.CreateDirectory(log);
        }
        else
        {
            // /dev/full is a Linux device that accepts the open and answers writes with ENOSPC,
            // whose system text is the cause expected here.
            File.CreateSymbolicLink(log, "/dev/full");
        }

        var (code, output, err) = FurrowProcess.Run(null, "--headless", "--frames", "30", "--data-dir", m_data);

        Assert.True(code == 0, err);
        Assert.EndsWith("Final state : menu\n", output, StringComparison.Ordinal);
        // One line for the whole run: a report for each failed write would break this.
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(log, line, StringComparison.Ordinal);
        Assert.Contains(cause, line, StringComparison.Ordinal);
        using var store = SqlitePreferenceStore.Open(m_data, new Engine.Diagnostics.Log());
        // The folder was new, so a count of 1 shows that this session was saved although its log
        // was not.
        Assert.Equal(1, store.GetInt("session_count"));
    }

    [Fact]
    public void A_final_save_that_fails_is_said_plainly_before_the_last_line_and_exits_3()
    {
        // This first run creates the database and the session_count row which the UPDATE below
        // needs.
        Assert.Equal(0, FurrowProcess.Run(null, "--headless", "--frames", "30", "--data-dir", m_data).ExitCode);

        // Another program holds the save's write lock for the whole run.
        using var other = new SqliteConnection($"Data Source={SaveFile};Pooling=False");
        other.Open();
        // With deferred: false the transaction takes the write lock at once, not at its first
        // write.
        using var hold = other.BeginTransaction(deferred: false);
        using (var write = other.CreateCommand())
        {
            write.CommandText = "UPDATE prefs SET ivalue = 7 WHERE key = 'session_count'";
            write.ExecuteNonQuery();
        }

        var (code, output, err) = FurrowProcess.Run(null, "--headless", "--frames", "30", "--data-dir", m_data);

        // Code 3 differs from the 2 of a save that cannot be opened: here the game ran to its end
        // and only the saving failed.
        Assert.Equal(3, code);
        Assert.EndsWith("Final state : menu\n", output, StringComparison.Ordinal);
        Assert.Contains($"furrow: the game could not be saved to {SaveFile}: the file is locked by another program. Progress since the last save is lost.", err, StringComparison.Ordinal);
        hold.Rollback();
    }

    [Fact]
    public void A_save_that_fails_in_play_is_told_in_the_window_and_the_banner_goes_when_a_retry_succeeds()
    {
        // Run in this process, so the test can read the banner's alpha and text directly; the
        // game's output is discarded.
        using var session = GameSession.Start(new GameOptions { Headless = true, DataDir = m_data }, TextWriter.Null);
        var host = new Engine.Hosting.HeadlessHost(session.Scene);
        Assert.True(host.RunUntil(() => session.Game.States.CurrentState == "menu", 600));
        session.Game.States.ChangeState("game");
        var banner = session.Scene.Find("UICanvas")!.Transform.Find("SaveErrorBanner")!.GameObject;
        var group = banner.GetComponent<Engine.UI.CanvasGroup>()!;
        var label = banner.Transform.Find("Text")!.GameObject.GetComponent<Engine.UI.Text>()!;
        host.RunFor(0.5f);
        // The baseline: without a failure the banner is invisible, so the 1 found later must come
        // from the locked save.
        Assert.Equal(0f, group.Alpha);

        // Another program takes the save's write lock during play.
        using (var other = new SqliteConnection($"Data Source={SaveFile};Pooling=False"))
        {
            other.Open();
            using var hold = other.BeginTransaction(deferred: false);
            // Changes a saved value, so that the forced save has something to write while the lock
            // is held.
            session.Game.Inventory.AddCurrency("coin", 5);
            Nerva.Core.SaveManager.In(session.Scene)!.ForceSave();
            // Half a second stays short of the retry at 1 s, so the banner is checked after the
            // first failure alone.
            host.RunFor(0.5f);
            Assert.Equal(1f, group.Alpha);
            Assert.Contains("The file is locked by another program", label.Content, StringComparison.Ordinal);
            hold.Rollback();
        }

        // Retried as before (1 s after the failure), and the banner goes with the first save that works.
        host.RunFor(1.5f);
        // By now 0.5 + 1.5 = 2 s have run since the failure: the retry at 1 s is past, with about
        // a second left for the banner to go.
        Assert.Equal(0f, group.Alpha);
        // A separate connection sees only committed data, so the coins are shown to be in the file
        // and not just in the session's memory.
        using var reader = new SqliteConnection($"Data Source={SaveFile};Pooling=False;Mode=ReadOnly");
        reader.Open();
        using var read = reader.CreateCommand();
        read.CommandText = "SELECT ivalue FROM prefs WHERE key = 'Currencycoin'";
        Assert.Equal(session.Game.Inventory.GetCurrency("coin"), Convert.ToInt32(read.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_quit_signal_takes_the_normal_quit_path_and_saves_and_a_second_game_is_refused(string signal)
    {
        // Started without --frames, so it keeps running until the signal ends it.
        using var first = FurrowProcess.Start("--headless", "--data-dir", m_data);
        // Waiting for this line makes sure the first game is well under way before the second
        // tries the same folder.
        Assert.True(first.WaitForLine(l => l == "Operation Stack Complete", s_bound), first.Out + first.Err);

        // The same folder while the first game runs: refused in one line, nothing touched.
        var (code, output, err) = FurrowProcess.Run(null, "--headless", "--frames", "30", "--data-dir", m_data);
        Assert.Equal(2, code);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"furrow: Another Furrow game is already using the data folder {m_data}. Quit it first, or choose another folder with --data-dir.", line);
        Assert.Empty(output);

        FurrowProcess.Signal(first.Process, signal);
        Assert.True(first.WaitForExit(s_bound), "the game did not quit on SIG" + signal);
        Assert.True(first.Process.ExitCode == 0, first.Err);
        Assert.Contains("Quitting on SIG" + signal + "\n", first.Out, StringComparison.Ordinal);
        Assert.Contains("Total Play Time : ", first.Out, StringComparison.Ordinal);
        Assert.EndsWith("Final state : menu\n", first.Out, StringComparison.Ordinal);

        // A block rather than a using declaration, so the store is closed before the last launch
        // needs the folder.
        using (var store = SqlitePreferenceStore.Open(m_data, new Engine.Diagnostics.Log()))
        {
            Assert.True(store.GetFloat("play_time") > 0f);
            Assert.NotEqual(string.Empty, store.GetString("w_tiles"));
        }

        // Once it is gone the folder is free again.
        Assert.Equal(0, FurrowProcess.Run(null, "--headless", "--frames", "30", "--data-dir", m_data).ExitCode);
    }
}
