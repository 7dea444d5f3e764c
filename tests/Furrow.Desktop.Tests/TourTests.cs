using System.Diagnostics;

namespace Furrow.Desktop.Tests;

/// <summary>
/// Every window tour of the bench (bench/Furrow.Bench, `tour NAME DIR --short`) played in a real window on
/// the X display, so that a change of tuning or of a screen cannot break one unseen. Each tour checks its
/// own steps and exits 1 when one fails; here each must exit 0, say that it played through, and leave a
/// screenshot of every step. The tours run all at once, one process and window each, started together
/// by the fixture: the suite waits for the slowest alone.
/// </summary>
public sealed class TourTests : IClassFixture<TourTests.AllTours>
{
    private readonly AllTours m_tours;

    public TourTests(AllTours tours) => m_tours = tours;

    // Each tour: what it prints when it has played through, and how many screenshots its steps leave.
    private static readonly Dictionary<string, (string[] Args, string PlayedLine, int Shots)> s_tours = new(StringComparer.Ordinal)
    {
        ["loop"] = ([], "first loop played in ", 14),
        ["tutorial"] = ([], "relaunched: step 6,", 6),
        ["stone"] = ([], "stone tour: ", 12),
        ["workers"] = ([], "workers tour played", 13),
        ["spawners"] = ([], "relaunched: the pond holds ", 9),
        ["services"] = ([], "services tour played", 10),
        ["screens"] = ([], "every screen opened and did its job", 15),
        ["farm"] = (["0.5"], "whole estate unlocked, every field worked", 1),
    };

    [Theory]
    [InlineData("loop")]
    [InlineData("tutorial")]
    [InlineData("stone")]
    [InlineData("workers")]
    [InlineData("spawners")]
    [InlineData("services")]
    [InlineData("screens")]
    [InlineData("farm")]
    public async Task The_tour_plays_through_its_checks_in_a_real_window(string tour)
    {
        var (code, output, folder) = await m_tours.Result(tour);
        var expected = s_tours[tour];
        Assert.True(code == 0, $"tour {tour} exited {code}:\n{Tail(output)}");
        Assert.DoesNotContain("FAILED", output, StringComparison.Ordinal);
        Assert.Contains(expected.PlayedLine, output, StringComparison.Ordinal);

        // A frame with the world and the interface on it is no near-empty picture.
        var shots = Directory.GetFiles(folder, "*.png");
        Assert.True(shots.Length >= expected.Shots, $"tour {tour} left {shots.Length} screenshots, not {expected.Shots}:\n{Tail(output)}");
        Assert.All(shots, s => Assert.True(new FileInfo(s).Length > 8 * 1024, s + " is nearly empty"));
    }

    private static string Tail(string output) => string.Join('\n', output.Split('\n').TakeLast(30));

    /// <summary>Starts every tour at once when the class's tests begin; each test waits for its own.</summary>
    public sealed class AllTours : IDisposable
    {
        private static readonly TimeSpan s_bound = TimeSpan.FromMinutes(5);

        private readonly string m_root = FurrowProcess.TempFolder();
        private readonly Dictionary<string, Task<(int Code, string Output, string Folder)>> m_runs = new(StringComparer.Ordinal);

        public AllTours()
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                return;
            }

            foreach (var (tour, (args, _, _)) in s_tours)
            {
                var folder = Path.Combine(m_root, tour);
                m_runs[tour] = Run(["tour", tour, .. args, folder, "--short", .. tour == "farm" ? new[] { "--warmup", "60" } : []], folder);
            }
        }

        public Task<(int Code, string Output, string Folder)> Result(string tour)
        {
            Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "The tours need an X display: run them through tools/test.sh, which starts Xvfb");
            return m_runs[tour];
        }

        public void Dispose()
        {
            try
            {
                Task.WaitAll([.. m_runs.Values], s_bound);
            }
            catch (AggregateException)
            {
                // Each failure is its test's to report.
            }

            Directory.Delete(m_root, true);
        }

        private static async Task<(int Code, string Output, string Folder)> Run(string[] args, string folder)
        {
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Furrow.Bench.dll"));
            foreach (var a in args)
            {
                psi.ArgumentList.Add(a);
            }

            using var process = Process.Start(psi)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(s_bound);
            try
            {
                await process.WaitForExitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                process.Kill(true);
                return (-1, $"did not finish within {s_bound.TotalMinutes} minutes\n" + await output + await errors, folder);
            }

            return (process.ExitCode, await output + await errors, folder);
        }
    }
}
