using System.Diagnostics;
using System.Globalization;
using Furrow.Engine.Randomness;
using Xunit.Abstractions;
using Host = Furrow.PlayHost.Program;

namespace Furrow.Desktop.Tests;

/// <summary>
/// The whole game played by the bot inside the program's own session (data folder, lock, save file: the
/// play host), killed with SIGKILL at random moments and launched again on the same folder, until the
/// monument is finished. Each launch must open the save, hold at least what the last completed flush
/// held (nothing flushed is ever lost) and play on from there.
/// </summary>
public sealed class CrashPlayTests(ITestOutputHelper output)
{
    private const int Kills = 50;

    // The first level's free tiles: unlocked from the start, they drop no bloc.
    private const int FreeTiles = 4;

    // A tick is 300 frames, 5 s of game time: 50 kills spread over about an hour of play.
    private const int MaxTicksBeforeKill = 28;

    [Fact]
    public async Task The_play_survives_50_kills_at_random_moments_and_finishes_the_monument()
    {
        var folder = FurrowProcess.TempFolder();
        var random = new EngineRandom(17);
        var kills = 0;
        var exact = 0;
        var later = 0;
        var duringStart = 0;
        var launches = 0;
        Dictionary<string, string>? lastFlushed = null;
        string? done = null;
        try
        {
            while (done is null)
            {
                Assert.True(launches < Kills + 10, $"still not done after {launches} launches; last flushed: {Describe(lastFlushed)}");
                launches++;
                var kill = kills < Kills;
                var ticks = kill ? random.Range(0, MaxTicksBeforeKill + 1) : int.MaxValue;
                using var child = Start(folder);
                var err = child.StandardError.ReadToEndAsync();
                try
                {
                    var opened = false;
                    var seen = 0;
                    while (true)
                    {
                        var line = await child.StandardOutput.ReadLineAsync();
                        if (line is null)
                        {
                            await child.WaitForExitAsync();
                            Assert.Fail($"launch {launches}: the play host ended (exit {child.ExitCode}) without finishing; {await err}");
                        }

                        if (line.StartsWith(Host.Opened, StringComparison.Ordinal))
                        {
                            // The save opened: it must hold all that the last completed flush held.
                            opened = true;
                            var now = Parse(line[Host.Opened.Length..]);
                            if (lastFlushed is not null)
                            {
                                if (Compare(lastFlushed, now, launches))
                                {
                                    exact++;
                                }
                                else
                                {
                                    later++;
                                }
                            }

                            if (kill && ticks == 0)
                            {
                                duringStart++;
                                break;
                            }
                        }
                        else if (line.StartsWith(Host.Flushed, StringComparison.Ordinal))
                        {
                            lastFlushed = Parse(line[Host.Flushed.Length..]);
                        }
                        else if (line.StartsWith(Host.Tick, StringComparison.Ordinal))
                        {
                            if (++seen >= ticks)
                            {
                                break;
                            }
                        }
                        else if (line.StartsWith(Host.Done, StringComparison.Ordinal))
                        {
                            done = line;
                            break;
                        }
                        else if (line.StartsWith(Host.Stuck, StringComparison.Ordinal))
                        {
                            Assert.Fail($"launch {launches}: the bot gave up: {line}");
                        }
                    }

                    Assert.True(opened, $"launch {launches}: the save never opened");
                    if (done is null)
                    {
                        // A little further on than the line just read, so kills land anywhere in a frame.
                        Thread.SpinWait(random.Range(0, 200_000));
                        child.Kill(); // SIGKILL: nothing runs on the way out
                        kills++;
                    }

                    await child.WaitForExitAsync();

                    // What it printed before it died: a flush reported there did complete.
                    foreach (var line in (await child.StandardOutput.ReadToEndAsync()).Split('\n'))
                    {
                        if (line.StartsWith(Host.Flushed, StringComparison.Ordinal))
                        {
                            lastFlushed = Parse(line[Host.Flushed.Length..]);
                        }
                    }
                }
                finally
                {
                    if (!child.HasExited)
                    {
                        child.Kill(true);
                    }
                }
            }

            var end = Parse(done[Host.Done.Length..]);
            var lost = int.Parse(end["tiles"], CultureInfo.InvariantCulture) - FreeTiles - int.Parse(end["bloc"], CultureInfo.InvariantCulture);
            output.WriteLine($"blocs lost: {lost} (a kill while a bought tile's bloc is still in the air loses it)");
            output.WriteLine($"{launches} launches, {kills} kills ({duringStart} right after the save opened), {exact} relaunches on exactly the last flush, {later} on a later one the host had not reported yet; {done}");
            Assert.True(kills >= Kills);
            Assert.Contains("monument=0", done, StringComparison.Ordinal);
            Assert.Contains("tuto=", done, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Checks that <paramref name="opened"/> lost nothing of <paramref name="flushed"/>: land, tiles and the
    /// tutorial never fall, the monument's amount left never rises. True when it is that very flush
    /// (coins and workers equal as well), false when it is a later flush the host did not get to report.
    /// </summary>
    private static bool Compare(Dictionary<string, string> flushed, Dictionary<string, string> opened, int launch)
    {
        string Context() => $"launch {launch}: opened {Describe(opened)} after the last flush {Describe(flushed)}";
        var same = true;
        foreach (var key in new[] { "bloc", "tiles", "tuto" })
        {
            var (was, now) = (int.Parse(flushed[key], CultureInfo.InvariantCulture), int.Parse(opened[key], CultureInfo.InvariantCulture));
            Assert.True(now >= was, $"{key} fell: " + Context());
            same &= now == was;
        }

        var (left, leftNow) = (Left(flushed["monument"]), Left(opened["monument"]));
        Assert.True(leftNow <= left, "the monument lost stone: " + Context());
        same &= left == leftNow;
        if (same)
        {
            Assert.True(flushed["coin"] == opened["coin"] && flushed["workers"] == opened["workers"], "coins or workers differ from the last flush: " + Context());
        }

        return same;
    }

    private static int Left(string monument) => monument == "none" ? int.MaxValue : int.Parse(monument, CultureInfo.InvariantCulture);

    private static Dictionary<string, string> Parse(string progress) =>
        progress.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);

    private static string Describe(Dictionary<string, string>? progress) =>
        progress is null ? "none" : string.Join(' ', progress.Select(p => p.Key + "=" + p.Value));

    private static Process Start(string folder)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Furrow.PlayHost.dll"));
        psi.ArgumentList.Add(Path.Combine(folder, "data"));
        psi.ArgumentList.Add("7");
        return Process.Start(psi)!;
    }
}
