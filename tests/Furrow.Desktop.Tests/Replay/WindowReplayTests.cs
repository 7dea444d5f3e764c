using Furrow.Desktop.Replay;
using static Furrow.Desktop.Tests.WindowTests;

namespace Furrow.Desktop.Tests.Replay;

/// <summary>
/// A session played in the real window (tools/test.sh provides a private Xvfb display) by a person's
/// devices, as xdotool drives them, and recorded; replayed headless on a fresh data folder it leaves the
/// same save: the player's position, the coins and the land.
/// </summary>
[Collection(WindowInput.Name)]
public class WindowReplayTests
{
    private static readonly TimeSpan s_bound = TimeSpan.FromSeconds(60);
    private static readonly string[] s_keys = ["c_position_player", "Currencycoin", "w_tiles", "w_elements", "tuto_step"];

    [Theory]
    [InlineData("TERM")]
    [InlineData("KILL")]
    public async Task A_window_session_ended_by_a_signal_replays_headless_to_the_same_save(string signal)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "This test needs an X display: run it through tools/test.sh, which starts Xvfb");
        var root = FurrowProcess.TempFolder();
        var played = Path.Combine(root, "played");
        var replayed = Path.Combine(root, "replayed");
        var file = Path.Combine(root, "session" + RecordingFormat.Extension);
        try
        {
            using (var game = FurrowProcess.Start("--window", "540x960", "--data-dir", played, "--record", file))
            {
                var window = await WaitForWindow(game, attempts: 120);
                Assert.False(window is null, "the Furrow window never appeared: " + (game.Process.HasExited ? game.Err : "still running"));
                Assert.True(game.WaitForLine(l => l == "View opened : menu", s_bound), "the menu never came: " + game.Out + game.Err);
                // A tap on the menu (again, while a slow machine's menu still fades in and takes none).
                var started = false;
                for (var attempt = 0; attempt < 30 && !started; attempt++)
                {
                    Xdotool("mousemove", "--window", window!, "270", "480", "click", "1");
                    started = game.WaitForLine(l => l == "View opened : game", TimeSpan.FromSeconds(2));
                }

                Assert.True(started, "the taps did not start the game: " + game.Out);

                // The stick: pressed below the farmer and dragged up and to the right, held a while.
                Xdotool("mousemove", "--window", window!, "270", "620", "mousedown", "1");
                for (var s = 1; s <= 8; s++)
                {
                    Xdotool("mousemove", "--window", window!, (270 + (s * 7)).ToString(System.Globalization.CultureInfo.InvariantCulture), (620 - (s * 9)).ToString(System.Globalization.CultureInfo.InvariantCulture));
                    await Task.Delay(80);
                }

                await Task.Delay(900);
                Xdotool("mouseup", "1");

                // The keys: left, then down.
                Xdotool("windowfocus", window!);
                Xdotool("keydown", "Left");
                await Task.Delay(700);
                Xdotool("keyup", "Left");
                Xdotool("keydown", "Down");
                await Task.Delay(500);
                Xdotool("keyup", "Down");

                // Left and come back: the game pauses and saves, so a kill after it leaves a save of the walk.
                Xdotool("windowunmap", window!);
                Assert.True(game.WaitForLine(l => l == "SAVING WORLD---", s_bound), "no pause: " + game.Out);
                Xdotool("windowmap", window!);
                Xdotool("windowfocus", window!);
                Xdotool("keydown", "Right");
                await Task.Delay(600);
                Xdotool("keyup", "Right");
                await Task.Delay(300);

                FurrowProcess.Signal(game.Process, signal);
                Assert.True(game.WaitForExit(s_bound), "the game did not end on SIG" + signal);
                if (signal == "TERM")
                {
                    Assert.True(game.Process.ExitCode == 0, game.Err);
                }
            }

            var (code, output, err) = FurrowProcess.Run(null, "--replay", file, "--data-dir", replayed);
            Assert.True(code == 0, err + output);
            Assert.Contains(signal == "KILL" ? "the recording was cut short" : "Replayed : ", output, StringComparison.Ordinal);
            if (signal == "TERM")
            {
                Assert.Equal(0, FurrowProcess.Run(null, "--replay", file, "--check").ExitCode);
            }

            foreach (var key in s_keys)
            {
                var expected = FurrowProcess.Run(null, "save", "get", key, "--data-dir", played);
                var actual = FurrowProcess.Run(null, "save", "get", key, "--data-dir", replayed);
                Assert.True(expected.ExitCode == 0, $"the played session saved no {key}: {expected.Err}");
                Assert.Equal((key, expected.Out), (key, actual.Out));
            }

            // The farmer really walked: the saved position is not where a session without input leaves him.
            var still = Path.Combine(root, "still");
            Assert.Equal(0, FurrowProcess.Run(null, "--headless", "--frames", "120", "--data-dir", still).ExitCode);
            var spawn = FurrowProcess.Run(null, "save", "get", "c_position_player", "--data-dir", still).Out.Trim();
            var position = FurrowProcess.Run(null, "save", "get", "c_position_player", "--data-dir", played).Out.Trim();
            Assert.NotEqual(string.Empty, spawn);
            Assert.NotEqual(spawn, position);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
