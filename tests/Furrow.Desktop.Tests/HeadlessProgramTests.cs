/*
 * Checks that a headless start runs its operations in order, reaches the menu, and refuses faulty
 * content or options. Most tests launch the built program and judge it by exit code, printed lines
 * and the files left in a temporary data folder. One runs the session in this process instead,
 * because it has to subscribe to the frame driver's events. Tests that pass a content folder work
 * on a copy, so the content beside the test assembly is never edited.
 */
using Furrow.Engine.Hosting;

namespace Furrow.Desktop.Tests;

public class HeadlessProgramTests
{
    /// <summary>
    /// Matched as whole trimmed lines by AssertInOrder; other lines may come between them. Each
    /// entry must be distinct, since a repeated one would resolve to the same first match and prove
    /// nothing about the second.
    /// </summary>
    private static readonly string[] s_startUpLines =
    [
        "Starting : InitWorld", "Operation Complete : InitWorld", "Starting : InitAds", "ADS INITED  ! True",
        "Operation Complete : InitAds", "Starting : ResolveConsentState", "Operation Complete : ResolveConsentState",
        "Starting : InitSingular", "Operation Complete : InitSingular", "Starting : InitAnalytics",
        "Operation Complete : InitAnalytics", "Starting : InitATE", "Operation Complete : InitATE",
        "Starting : LoadFirstAds", "Operation Complete : LoadFirstAds", "Starting : WaitSeconds",
        "Operation Complete : WaitSeconds", "Operation Stack Complete",
    ];

    [Fact]
    public void Start_up_runs_the_stack_in_order_and_ends_in_the_menu()
    {
        var data = FurrowProcess.TempFolder();
        try
        {
            var (code, output, err) = FurrowProcess.Run(null, "--headless", "--frames", "30", "--data-dir", data);
            Assert.True(code == 0, err);
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            AssertInOrder(s_startUpLines, lines, output);
            // Blank lines were dropped in the split, so this is the last text the program printed.
            Assert.Equal("Final state : menu", lines[^1]);
            Assert.True(File.Exists(Path.Combine(data, "furrow.log")));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    // A misspelt field or a wrong value in the level or in any data asset stops the start with one line
    // naming the file, the JSON path and the field, exit code 2, no stack trace, and no save file touched.
    [Theory]
    [InlineData("levels/farm.json", "\"requiredBlocs\"", "\"requiredBlocz\"", "furrow: Level 'farm.json' at $.tiles[", "field 'requiredBlocz' is not a field of a tile")]
    [InlineData("levels/farm.json", "\"culture\": \"weat\"", "\"cultur\": \"weat\"", "furrow: Level 'farm.json' at $.elements[", "field 'cultur' is not a setting of a farm_field")]
    [InlineData("Resources/ActionParameters/MowParameters.json", "\"MowRadius\"", "\"MowRadiuz\"", "furrow: Asset 'ActionParameters/MowParameters.json' at $.MowRadiuz:", "field 'MowRadiuz' is not a field of MowActionParameters")]
    [InlineData("Resources/ActionParameters/SeedParameters.json", "\"SeedInterval\": 1.2", "\"SeedInterval\": \"slow\"", "furrow: Asset 'ActionParameters/SeedParameters.json' at $.SeedInterval:", "field 'SeedInterval' must be a number")]
    [InlineData("Resources/Resources.json", "\"Kind\": \"Crop\"", "\"Kind\": \"Fruit\"", "furrow: Asset 'Resources.json' at $.Resources[", "field 'Kind' must be one of Crop, Mined, Produced, Currency")]
    public void A_faulty_content_file_stops_the_start_with_one_line(string file, string find, string replace, string start, string problem)
    {
        var data = FurrowProcess.TempFolder();
        var content = FurrowProcess.TempFolder();
        try
        {
            // The edit below goes into this copy; the other tests keep reading the intact folder.
            FurrowProcess.CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), content);
            var path = Path.Combine(content, file);
            var text = File.ReadAllText(path);
            // Only the first match is replaced, so a field that occurs in many tiles is broken in
            // just one of them.
            var at = text.IndexOf(find, StringComparison.Ordinal);
            // Without this check, a search text that is no longer in the file would give -1 and
            // the slicing below would throw an error that does not name the cause.
            Assert.True(at >= 0, $"{file} holds no {find}");
            File.WriteAllText(path, string.Concat(text.AsSpan(0, at), replace, text.AsSpan(at + find.Length)));

            var (code, output, err) = FurrowProcess.Run(null, "--headless", "--frames", "30", "--data-dir", data, "--content", content);
            Assert.Equal(2, code);
            // Assert.Single fails on a second non-blank line, so a stack trace after the message
            // would be caught here.
            var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            // Where the expected start ends in an opening bracket, the index of the faulty entry
            // is left open, so reordering the level does not break the case.
            Assert.StartsWith(start, line, StringComparison.Ordinal);
            Assert.Contains(problem, line, StringComparison.Ordinal);
            Assert.DoesNotContain("Final state", output, StringComparison.Ordinal);
            Assert.False(File.Exists(Path.Combine(data, "save.db")), "the save file was opened");
        }
        finally
        {
            Directory.Delete(data, true);
            Directory.Delete(content, true);
        }
    }

    [Fact]
    public void The_shipped_content_starts_from_a_content_folder_given_on_the_command_line()
    {
        var data = FurrowProcess.TempFolder();
        var content = FurrowProcess.TempFolder();
        try
        {
            // The same copy and options as in the faulty cases but with no edit, which shows that
            // those stops come from the edit and not from using a copied folder.
            FurrowProcess.CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), content);
            var (code, output, err) = FurrowProcess.Run(null, "--headless", "--frames", "30", "--data-dir", data, "--content", content);
            Assert.True(code == 0, err);
            Assert.EndsWith("Final state : menu", output.TrimEnd(), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, true);
            Directory.Delete(content, true);
        }
    }

    [Fact]
    public void The_headless_run_goes_frame_by_frame_through_the_frame_driver()
    {
        var data = FurrowProcess.TempFolder();
        try
        {
            var options = new GameOptions { Headless = true, Frames = 30, DataDir = data, Seed = 1 };
            var console = new StringWriter();
            using var session = GameSession.Start(options, console);
            // The host is built here and passed to the runner so that the handlers below are
            // attached before the first frame.
            var host = new HeadlessHost(session.Scene, HeadlessRunner.FrameTime);
            var steps = new List<string>();
            host.Driver.Draw += _ => steps.Add("draw " + host.Driver.FramesRun);
            host.Driver.AfterFrame += _ => steps.Add("after " + host.Driver.FramesRun);

            Assert.Equal(0, HeadlessRunner.Run(session, options, host));

            // The counter rises between the two events: the first frame gives "draw 0" then "after
            // 1", the last "draw 29" then "after 30". Comparing all 60 entries catches a skipped,
            // doubled or swapped step.
            Assert.Equal(Enumerable.Range(0, 30).SelectMany(i => new[] { "draw " + i, "after " + (i + 1) }), steps);
            // The scene's clock must agree with the driver: one count per frame.
            Assert.Equal(30, session.Scene.Clock.FrameCount);
            var output = console.ToString();
            AssertInOrder(s_startUpLines, output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), output);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void Bad_options_are_refused_before_anything_runs()
    {
        var (code, _, err) = FurrowProcess.Run(null, "--headless", "--frames", "0");
        Assert.NotEqual(0, code);
        Assert.Contains("--frames", err, StringComparison.Ordinal);
    }

    /// <summary>
    /// Turns each expected line into the index of its first match in the output, then requires
    /// those indexes to be in rising order. The full output is the failure message for a missing
    /// line.
    /// </summary>
    private static void AssertInOrder(string[] expected, string[] lines, string output)
    {
        var positions = expected.Select(e => Array.IndexOf(lines, e)).ToArray();
        // Missing lines must be ruled out first: -1 sorts to the front, so positions such as -1,
        // 3, 5 would pass the order check below.
        Assert.All(positions, p => Assert.True(p >= 0, output));
        // Positions 2, 5, 4 sort to 2, 4, 5 and fail; gaps between them do not matter.
        Assert.Equal(positions.Order(), positions);
    }
}
