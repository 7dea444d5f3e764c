using System.Diagnostics;
using System.Globalization;
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Storage;

namespace Furrow.Engine.Tests.Storage;

/// <summary>
/// Kills a child process that flushes the save in a loop and checks that the save still opens and holds
/// exactly one completed flush, never a mix of two.
/// </summary>
public sealed class StoreCrashTests
{
    private const string FlushedPrefix = "flushed ";

    [Theory]
    [InlineData(1, 0)]
    [InlineData(4, 3_000)]
    [InlineData(17, 40_000)]
    [InlineData(40, 500)]
    public void A_writer_killed_mid_flush_leaves_the_last_completed_flush(int flushesBeforeKill, int spinBeforeKill)
    {
        using var folder = new TempFolder();
        // Twice on the same folder: the second writer starts from a save a kill interrupted.
        for (var round = 0; round < 2; round++)
        {
            var reported = RunAndKill(folder.Path, flushesBeforeKill + round * 3, spinBeforeKill);

            var sink = new CaptureSink();
            var log = new Log();
            log.AddSink(sink);
            using var store = SqlitePreferenceStore.Open(folder.Path, log);
            Assert.Empty(sink.Entries);

            var iteration = store.GetInt("k0");
            // The child may have committed one more flush than it got to print.
            Assert.InRange(iteration, reported, reported + 1);
            for (var k = 0; k < StoreProbe.Program.IntKeys; k++)
            {
                Assert.Equal(iteration, store.GetInt("k" + k, -1));
            }
            Assert.Equal(iteration, store.GetFloat("f", -1f));
            Assert.StartsWith(iteration + ":", store.GetString("s"), StringComparison.Ordinal);
            Assert.Equal(StoreProbe.Program.IntKeys + 2, store.GetEntries().Count);
        }
    }

    /// <summary>Starts the probe, kills it after it reported <paramref name="flushes"/> flushes and a short
    /// spin, and returns the last flush it reported as completed.</summary>
    private static int RunAndKill(string folder, int flushes, int spin)
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "Furrow.StoreProbe.dll");
        var start = new ProcessStartInfo(System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(probe);
        start.ArgumentList.Add("write-loop");
        start.ArgumentList.Add(folder);

        using var child = Process.Start(start)!;
        var reported = 0;
        try
        {
            while (reported < flushes)
            {
                var line = child.StandardOutput.ReadLine()
                    ?? throw new InvalidOperationException("The probe stopped early: " + child.StandardError.ReadToEnd());
                reported = ParseFlushed(line);
            }
            Thread.SpinWait(spin);
        }
        finally
        {
            child.Kill(); // SIGKILL on Unix: no handler runs, nothing is flushed on the way out
            child.WaitForExit();
        }

        // Lines already in the pipe were printed after completed flushes too.
        while (child.StandardOutput.ReadLine() is { } rest)
        {
            reported = ParseFlushed(rest);
        }
        return reported;
    }

    private static int ParseFlushed(string line)
    {
        Assert.StartsWith(FlushedPrefix, line, StringComparison.Ordinal);
        return int.Parse(line.AsSpan(FlushedPrefix.Length), CultureInfo.InvariantCulture);
    }
}
