/*
 * Checks the start-up frame numbers written in README.md against real runs of the program. Number
 * takes three of them from the text by regular expression, and Run starts the program for a given
 * frame count and reports the state it ended in and whether the menu view opened. Running both
 * sides of each boundary pins the exact frame, since a number too high or too low fails one of the
 * two runs.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Furrow.Desktop.Tests.Docs;

/// <summary>
/// The README's `--frames N` row tells a reader which frame reaches the menu and which one lets it take
/// input; this runs the program headless just before and on each of those frames, so that the row is
/// corrected whenever the start-up changes.
/// </summary>
public partial class ReadmeFrameTests
{
    [Fact]
    public async Task The_README_frames_of_the_menu_are_those_of_a_headless_run()
    {
        var readme = Repository.Read("README.md");
        var menu = Number(StateRegex(), readme, "reaches the state `menu` on frame N");
        var loading = Number(LoadingRegex(), readme, "`--frames N` still ends in `loading`");
        var input = Number(InputRegex(), readme, "takes input from frame N on");
        // Checked before any run, so that the run of menu - 1 frames below also proves the
        // `loading` number: with the menu on frame 40, the row must give 39.
        Assert.True(loading == menu - 1, $"README.md says the state `menu` comes on frame {menu} but that `--frames {loading}` still ends in `loading`: the second number is one less than the first");

        // WhenAll returns results in the order of the tasks, not of their completion, so runs[0]
        // to runs[3] match the four frame counts as listed. Run blocks until its child process
        // ends, hence Task.Run.
        var runs = await Task.WhenAll(new[] { menu - 1, menu, input - 1, input }.Select(frames => Task.Run(() => Run(frames))));
        var fix = " Correct the numbers in README.md's `--frames N` row.";
        Assert.True(runs[0].FinalState == "loading", $"README.md says `--frames {menu - 1}` still ends in `loading`; it ended in `{runs[0].FinalState}`.{fix}");
        Assert.True(runs[1].FinalState == "menu", $"README.md says the start-up reaches the state `menu` on frame {menu}; `--frames {menu}` ended in `{runs[1].FinalState}`.{fix}");
        Assert.False(runs[2].MenuOpened, $"README.md says the menu takes input from frame {input}; `--frames {input - 1}` already logged `View opened : menu`.{fix}");
        Assert.True(runs[3].MenuOpened, $"README.md says the menu takes input from frame {input}; `--frames {input}` did not log `View opened : menu`.{fix}");
    }

    private static (string FinalState, bool MenuOpened) Run(int frames)
    {
        var data = FurrowProcess.TempFolder();
        try
        {
            var (code, output, err) = FurrowProcess.Run(null, "--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", data);
            Assert.True(code == 0, $"--frames {frames} exited with {code}: {err}");
            // Trimming also drops a '\r', and without empty entries lines[^1] is the last line
            // with text; Contains below then compares whole lines.
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            const string Final = "Final state : ";
            Assert.StartsWith(Final, lines[^1], StringComparison.Ordinal);
            return (lines[^1][Final.Length..], lines.Contains("View opened : menu"));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// The wording serves only the failure message; the number is group 1 of the first match.
    /// </summary>
    private static int Number(Regex regex, string readme, string wording)
    {
        var match = regex.Match(readme);
        Assert.True(match.Success, $"README.md's `--frames N` row no longer says \"{wording}\"; keep that wording (this test reads the number from it)");
        return int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"reaches the state `menu` on frame (\d+)")]
    private static partial Regex StateRegex();

    [GeneratedRegex(@"`--frames (\d+)` still ends in `loading`")]
    private static partial Regex LoadingRegex();

    [GeneratedRegex(@"takes input from frame (\d+) on")]
    private static partial Regex InputRegex();
}
