namespace Furrow.Desktop.Tests;

public class HeadlessProgramTests
{
    [Fact]
    public void Start_up_runs_the_stack_in_order_and_ends_in_the_menu()
    {
        var data = FurrowProcess.TempFolder();
        try
        {
            var (code, output, err) = FurrowProcess.Run(null, "--headless", "--frames", "30", "--data-dir", data);
            Assert.True(code == 0, err);
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            string[] expected =
            [
                "Starting : InitWorld", "Operation Complete : InitWorld", "Starting : WaitSeconds",
                "Operation Complete : WaitSeconds", "Operation Stack Complete",
            ];
            var positions = expected.Select(e => Array.IndexOf(lines, e)).ToArray();
            Assert.All(positions, p => Assert.True(p >= 0, output));
            Assert.Equal(positions.Order(), positions);
            Assert.Equal("Final state : menu", lines[^1]);
            Assert.True(File.Exists(Path.Combine(data, "furrow.log")));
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
}
