using Furrow.Engine.Hosting;

namespace Furrow.Desktop.Tests;

public class HeadlessProgramTests
{
    private static readonly string[] s_startUpLines =
    [
        "Starting : InitWorld", "Operation Complete : InitWorld", "Starting : WaitSeconds",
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
            Assert.Equal("Final state : menu", lines[^1]);
            Assert.True(File.Exists(Path.Combine(data, "furrow.log")));
        }
        finally
        {
            Directory.Delete(data, true);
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
            var host = new HeadlessHost(session.Scene, HeadlessRunner.FrameTime);
            var steps = new List<string>();
            host.Driver.Draw += _ => steps.Add("draw " + host.Driver.FramesRun);
            host.Driver.AfterFrame += _ => steps.Add("after " + host.Driver.FramesRun);

            Assert.Equal(0, HeadlessRunner.Run(session, options, host));

            Assert.Equal(Enumerable.Range(0, 30).SelectMany(i => new[] { "draw " + i, "after " + (i + 1) }), steps);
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

    private static void AssertInOrder(string[] expected, string[] lines, string output)
    {
        var positions = expected.Select(e => Array.IndexOf(lines, e)).ToArray();
        Assert.All(positions, p => Assert.True(p >= 0, output));
        Assert.Equal(positions.Order(), positions);
    }
}
