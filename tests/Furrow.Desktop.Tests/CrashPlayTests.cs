using System.Diagnostics;
using System.Globalization;
using Furrow.Engine.Randomness;
using Furrow.PlayHost;
using Xunit.Abstractions;
using Host = Furrow.PlayHost.Program;

namespace Furrow.Desktop.Tests;

/// <summary>
/// The whole game played by the bot inside the program's own session (data folder, lock, save file: the
/// play host), killed with SIGKILL at random moments and launched again on the same folder, until the
/// monument is finished. Each launch must open the save, hold at least what the last completed flush
/// held (nothing flushed is ever lost) and play on from there. Every other kill comes within half a
/// second of a tile's purchase, while its bloc is still in the air; the land counter (with the blocs a
/// save owes) must equal the land bought in every save the play leaves.
/// </summary>
/// <remarks>
/// The play is cut into stretches that run side by side, each on its own folder: the first from a fresh
/// save, every later one from the save a whole play held when it reached the stretch's start (the
/// fixtures in PlaySaves, recorded by <c>Furrow.PlayHost record</c>, see <see cref="s_starts"/>), each
/// played until the save reaches where the next one starts, the last until the monument is finished.
/// The 50 kills are shared out evenly among them.
/// </remarks>
public sealed class CrashPlayTests(ITestOutputHelper output)
{
    private const int Kills = 50;

    // The first level's free tiles: unlocked from the start, they drop no bloc.
    private const int FreeTiles = 4;

    // A tick is 300 frames, 5 s of game time: kills spread over the whole play.
    private const int MaxTicksBeforeKill = 28;

    // Where each stretch starts (a fixture, none for a fresh save), cut at about even play times. Record
    // them again after a change to the level or the save, from the repository's root:
    // dotnet tests/Furrow.Desktop.Tests/bin/Release/net10.0/Furrow.PlayHost.dll record /tmp/rec 7 tests/Furrow.Desktop.Tests/PlaySaves 'tiles>=17' 'tiles>=26' …
    private static readonly string?[] s_starts = [null, "tiles>=17", "tiles>=26", "tiles>=36", "tiles>=37", "tiles>=40", "tiles>=46", "tiles>=51", "tiles>=55", "tiles>=58"];

    [Fact]
    public void The_stretches_share_out_the_50_kills_and_each_fixture_starts_where_the_stretch_before_ends()
    {
        Assert.Equal(0, Kills % s_starts.Length);
        for (var i = 1; i < s_starts.Length; i++)
        {
            var goal = ProgressGoal.Parse(s_starts[i]!);
            var progress = Fixture(goal).Progress;
            Assert.True(goal.Met(progress), $"{goal.FileName}.json holds {progress}, before the point it is named after");
            if (i > 1)
            {
                Assert.False(goal.Met(Fixture(ProgressGoal.Parse(s_starts[i - 1]!)).Progress), $"the stretch to {goal} starts at or beyond it");
            }
        }
    }

    [Fact]
    public async Task The_play_survives_50_kills_at_random_moments_and_finishes_the_monument()
    {
        // Every stretch at once, each in its own child processes; a failure names its stretch.
        var results = await Task.WhenAll(Enumerable.Range(0, s_starts.Length).Select(i => Task.Run(async () =>
        {
            try
            {
                return (Line: await PlayStretch(i), Failure: (Exception?)null);
            }
            catch (Exception e)
            {
                return (Line: $"stretch {i} from {s_starts[i] ?? "a fresh save"} failed", Failure: e);
            }
        })));
        foreach (var (line, _) in results)
        {
            output.WriteLine(line);
        }

        var failed = results.Where(r => r.Failure is not null).ToList();
        Assert.True(failed.Count == 0, string.Join("\n", failed.Select(f => f.Line + ": " + f.Failure!.Message)));
    }

    /// <summary>Plays stretch <paramref name="stretch"/> with its share of the kills and returns a line of what happened.</summary>
    private static async Task<string> PlayStretch(int stretch)
    {
        var folder = FurrowProcess.TempFolder();
        var random = new EngineRandom(17 + stretch);
        var from = s_starts[stretch] is { } start ? ProgressGoal.Parse(start) : null;
        var until = stretch + 1 < s_starts.Length ? ProgressGoal.Parse(s_starts[stretch + 1]!) : null;
        var killsHere = Kills / s_starts.Length;
        var kills = 0;
        var atPurchase = 0;
        var lostAtStart = 0;
        var exact = 0;
        var later = 0;
        var duringStart = 0;
        var launches = 0;
        Dictionary<string, string>? lastFlushed = null;
        string? done = null;
        try
        {
            if (from is not null)
            {
                // The fixture's save was flushed as a whole: the first launch must hold all of it.
                var (json, progress) = Fixture(from);
                var restored = SaveFixture.Restore(json, Path.Combine(folder, "data"));
                Assert.Equal(progress, restored);
                lastFlushed = Parse(progress);
                lostAtStart = Lost(lastFlushed);
            }

            while (done is null)
            {
                Assert.True(launches < killsHere + 10, $"still not done after {launches} launches; last flushed: {Describe(lastFlushed)}");
                launches++;
                var kill = kills < killsHere;
                var ticks = kill ? random.Range(0, MaxTicksBeforeKill + 1) : int.MaxValue;

                // Every other kill waits for a purchase (or, with no purchase, the ticks), then lands
                // within the half second after it.
                var purchaseKill = kill && kills % 2 == 1;
                var framesAfterPurchase = purchaseKill ? random.Range(0, Host.FramesAfterPurchase) : -1;
                var purchased = false;
                // Only the last launch, never killed, stops at the stretch's end: the others play on until killed.
                using var child = Start(folder, kill ? null : until);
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
                            Assert.True(Lost(now) == lostAtStart, $"launch {launches}: the land counter is not the land bought: {line}");
                            if (launches == 1 && from is not null)
                            {
                                Assert.True(Compare(lastFlushed!, now, launches), $"the fixture {from.FileName}.json no longer opens as it was recorded ({line}); record the fixtures again (see {nameof(s_starts)})");
                            }
                            else if (lastFlushed is not null)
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
                            Assert.True(Lost(lastFlushed) == lostAtStart, $"launch {launches}: a save holds a land counter that is not the land bought: {line}");
                        }
                        else if (line.StartsWith(Host.Tick, StringComparison.Ordinal))
                        {
                            if (++seen >= ticks && !purchased)
                            {
                                break;
                            }
                        }
                        else if (purchaseKill && line.StartsWith(Host.Bought, StringComparison.Ordinal))
                        {
                            purchased = true;
                            if (framesAfterPurchase == 0)
                            {
                                atPurchase++;
                                break;
                            }
                        }
                        else if (purchased && line.StartsWith(Host.AfterPurchase, StringComparison.Ordinal) && --framesAfterPurchase <= 0)
                        {
                            atPurchase++;
                            break;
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
                            Assert.True(Lost(lastFlushed) == lostAtStart, $"launch {launches}: a save holds a land counter that is not the land bought: {line}");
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
            var lost = Lost(end) - lostAtStart;
            var summary = $"stretch {stretch} from {from?.ToString() ?? "a fresh save"}: {launches} launches, {kills} kills ({duringStart} right after the save opened, {atPurchase} within 0.5 s of a purchase), {exact} relaunches on exactly the last flush, {later} on a later one the host had not reported yet; {done}; blocs lost: {lost}";
            Assert.True(kills >= killsHere);
            Assert.Equal(0, lost);
            if (until is null)
            {
                Assert.Contains("monument=0", done, StringComparison.Ordinal);
                Assert.Contains("tuto=", done, StringComparison.Ordinal);
            }
            else
            {
                Assert.True(until.Met(done), $"the stretch ended before {until}: {done}");
            }

            return summary;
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

    // A fresh save holds no land yet: nothing bought, nothing lost.
    private static int Lost(Dictionary<string, string> progress) =>
        progress["tiles"] == "0" ? 0 : int.Parse(progress["tiles"], CultureInfo.InvariantCulture) - FreeTiles - int.Parse(progress["bloc"], CultureInfo.InvariantCulture);

    private static int Left(string monument) => monument == "none" ? int.MaxValue : int.Parse(monument, CultureInfo.InvariantCulture);

    private static Dictionary<string, string> Parse(string progress) =>
        progress.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);

    private static string Describe(Dictionary<string, string>? progress) =>
        progress is null ? "none" : string.Join(' ', progress.Select(p => p.Key + "=" + p.Value));

    private static (string Json, string Progress) Fixture(ProgressGoal start)
    {
        var json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "PlaySaves", start.FileName + ".json"));
        using var document = System.Text.Json.JsonDocument.Parse(json);
        return (json, document.RootElement.GetProperty("progress").GetString()!);
    }

    private static Process Start(string folder, ProgressGoal? until)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

        // A launch lives a few thousand frames: the instrumented tier would only slow it down (about a third of its time).
        FurrowProcess.ForShortRuns(psi);
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Furrow.PlayHost.dll"));
        psi.ArgumentList.Add(Path.Combine(folder, "data"));
        psi.ArgumentList.Add("7");
        if (until is not null)
        {
            psi.ArgumentList.Add("--until");
            psi.ArgumentList.Add(until.Text);
        }

        return Process.Start(psi)!;
    }
}
