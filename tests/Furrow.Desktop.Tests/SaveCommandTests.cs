/*
 * Checks the save get, list and reset commands and how a launch uses its data folder. Some tests
 * start the program as a child process through FurrowProcess, which also covers argument parsing
 * and exit codes. Others call SaveCommand directly through Run, which swaps the console for
 * in-memory text. Seeded writes a store and closes it before a command opens the same folder, and
 * Keys reopens the folder afterwards to count what is left on disk. Every test works in its own
 * temporary folder and deletes it in a finally block.
 */
using Furrow.Desktop.Commands;
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Storage;

namespace Furrow.Desktop.Tests;

public class SaveCommandTests
{
    [Fact]
    public void Two_launches_on_one_folder_count_both_and_grant_the_first_coins_once()
    {
        var data = FurrowProcess.TempFolder();
        try
        {
            var first = FurrowProcess.Run(null, "--headless", "--frames", "30", "--data-dir", data);
            Assert.True(first.ExitCode == 0, first.Err);
            Assert.Equal("1", Get(data, "session_count"));
            Assert.Equal("10", Get(data, "Currencycoin"));

            // The same folder is used again, so session_count goes from 1 to 2 while Currencycoin
            // stays at 10. A grant repeated on each launch would show up here as a different
            // amount.
            var second = FurrowProcess.Run(null, "--headless", "--frames", "30", "--data-dir", data);
            Assert.True(second.ExitCode == 0, second.Err);
            Assert.Equal("2", Get(data, "session_count"));
            Assert.Equal("10", Get(data, "Currencycoin"));
            Assert.Equal("1.0", Get(data, "v"));

            var (code, output, err) = FurrowProcess.Run(null, "save", "list", "--data-dir", data);
            Assert.True(code == 0, err);
            // Trimming the carriage return lets the exact line comparisons below hold with either
            // line ending.
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
            Assert.Contains("Currencycoin  int  10", lines);
            Assert.Contains("session_count  int  2", lines);
            Assert.Contains("v  string  1.0", lines);
            // The play time depends on the run, so only the key and the type are compared.
            Assert.Contains(lines, l => l.StartsWith("play_time  float  ", StringComparison.Ordinal));
            // Ordinal order puts capitals before small letters, so Currencycoin comes ahead of
            // session_count. A culture-aware sort could order them differently.
            Assert.Equal(lines.Order(StringComparer.Ordinal), lines);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Theory]
    [InlineData("--headless", "--frames", "1")]
    [InlineData("save", "list")]
    [InlineData("save", "reset", "--yes")]
    public void A_data_folder_under_a_regular_file_gives_exit_code_2_and_one_line_naming_it(params string[] args)
    {
        var parent = FurrowProcess.TempFolder();
        try
        {
            // No folder can be created below a regular file, so opening the store fails whatever
            // rights the user running the test has.
            var file = Path.Combine(parent, "plain-file");
            File.WriteAllText(file, "not a folder");
            var folder = Path.Combine(file, "save");
            var (code, output, err) = FurrowProcess.Run(null, [.. args, "--data-dir", folder]);
            Assert.Equal(2, code);
            var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Assert.Single returns the one element, so a stack trace or a second message on the
            // error stream fails here.
            var line = Assert.Single(lines);
            Assert.Contains(folder, line, StringComparison.Ordinal);
            Assert.Contains("--data-dir", line, StringComparison.Ordinal);
            Assert.DoesNotContain("Final state", output, StringComparison.Ordinal);
            // The failed launch must not replace or truncate the file that stands in its way.
            Assert.Equal("not a folder", File.ReadAllText(file));
        }
        finally
        {
            Directory.Delete(parent, true);
        }
    }

    [Fact]
    public void Get_prints_raw_values_and_names_a_missing_key()
    {
        var data = Seeded(store =>
        {
            store.SetString("w_tiles", "0:0:1\n1:0:1");
            store.SetFloat("play_time", 12.5f);
        });
        try
        {
            var (code, output, _) = Run(c => SaveCommand.Get(data, "w_tiles", c));
            Assert.Equal(0, code);
            // The line break inside the value comes out as it is, with one more added at the end.
            // List escapes the same value instead.
            Assert.Equal("0:0:1\n1:0:1\n", output);
            Assert.Equal("12.5\n", Run(c => SaveCommand.Get(data, "play_time", c)).Out);

            // A missing key gives exit code 1 and leaves standard output empty, so a script can't
            // mistake the message for a value.
            var missing = Run(c => SaveCommand.Get(data, "Currencygem", c));
            Assert.Equal(1, missing.Code);
            Assert.Empty(missing.Out);
            Assert.Contains("\"Currencygem\"", missing.Err, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void List_keeps_one_key_per_line_by_escaping_line_breaks()
    {
        var data = Seeded(store =>
        {
            store.SetString("w_tiles", "0:0:1\n1:0:1");
            store.SetString("path", @"a\b");
            store.SetInt("Currencybloc", -2);
        });
        try
        {
            var (code, output, _) = Run(c => SaveCommand.List(data, c));
            Assert.Equal(0, code);
            // Backslashes are doubled as well as line breaks escaped, so a stored backslash
            // followed by n can't be confused with a real break. The value a\b is therefore listed
            // with two backslashes. The keys were stored in another order, so this also checks the
            // sorting.
            Assert.Equal("Currencybloc  int  -2\npath  string  a\\\\b\nw_tiles  string  0:0:1\\n1:0:1\n", output);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// Case does not matter for a yes. A bare Enter counts as no, and so does the empty string,
    /// where the reader is at its end and has no line to give.
    /// </summary>
    [Theory]
    [InlineData("y\n", true)]
    [InlineData("YES\n", true)]
    [InlineData("n\n", false)]
    [InlineData("\n", false)]
    [InlineData("", false)]
    public void Reset_on_a_terminal_asks_and_wipes_only_on_yes(string answer, bool wiped)
    {
        var data = Seeded(store => store.SetInt("Currencycoin", 10));
        try
        {
            var (code, output, _) = Run(c => SaveCommand.Reset(data, yes: false, c), answer, interactive: true);
            Assert.StartsWith($"Delete all progress in {Path.Combine(data, SqlitePreferenceStore.FileName)}? [y/N] ", output, StringComparison.Ordinal);
            // One key was seeded, so a refusal gives exit code 1 with one key left, and a wipe
            // gives 0 and none.
            Assert.Equal(wiped ? 0 : 1, code);
            Assert.Equal(wiped ? 0 : 1, Keys(data));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void Reset_without_a_terminal_refuses_unless_told_yes()
    {
        var data = Seeded(store => store.SetInt("Currencycoin", 10));
        try
        {
            // The child's input is a pipe here, not a terminal, so the piped "y" must not count as
            // consent. Only the --yes option does.
            var refused = FurrowProcess.Run("y\n", "save", "reset", "--data-dir", data);
            Assert.Equal(1, refused.ExitCode);
            Assert.Contains("--yes", refused.Err, StringComparison.Ordinal);
            Assert.Equal(1, Keys(data));

            var done = FurrowProcess.Run(null, "save", "reset", "--yes", "--data-dir", data);
            Assert.True(done.ExitCode == 0, done.Err);
            Assert.Equal(0, Keys(data));

            // The next start begins a fresh game.
            var run = FurrowProcess.Run(null, "--headless", "--frames", "30", "--data-dir", data);
            Assert.True(run.ExitCode == 0, run.Err);
            Assert.Equal("10", Get(data, "Currencycoin"));
            Assert.Equal("1", Get(data, "session_count"));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// Reads one value through a real child process. A missing key fails the assertion with the
    /// child's error text instead of returning an empty string.
    /// </summary>
    private static string Get(string data, string key)
    {
        var (code, output, err) = FurrowProcess.Run(null, "save", "get", key, "--data-dir", data);
        Assert.True(code == 0, err);
        return output.TrimEnd('\n', '\r');
    }

    /// <summary>
    /// Runs a command in-process and returns its exit code with both outputs. The line ending is
    /// fixed so that expected texts are the same on every platform. By default the input is already
    /// at its end and the console is not interactive.
    /// </summary>
    private static (int Code, string Out, string Err) Run(Func<CommandConsole, int> command, string input = "", bool interactive = false)
    {
        using var output = new StringWriter { NewLine = "\n" };
        using var errors = new StringWriter { NewLine = "\n" };
        using var reader = new StringReader(input);
        var code = command(new CommandConsole(output, errors, reader, interactive));
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Creates a folder with a filled store and hands the folder to the caller, who must delete it.
    /// The store is disposed on return, so the command under test opens it with no other handle
    /// held here.
    /// </summary>
    private static string Seeded(Action<SqlitePreferenceStore> fill)
    {
        var data = FurrowProcess.TempFolder();
        using var store = SqlitePreferenceStore.Open(data, new Log());
        fill(store);
        Assert.True(store.Flush());
        return data;
    }

    /// <summary>
    /// Opens a new store each time, so the count comes from disk and not from a live instance.
    /// </summary>
    private static int Keys(string data)
    {
        using var store = SqlitePreferenceStore.Open(data, new Log());
        return store.Count;
    }
}
