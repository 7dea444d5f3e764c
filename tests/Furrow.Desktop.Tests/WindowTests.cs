using System.Diagnostics;

namespace Furrow.Desktop.Tests;

/// <summary>Opens the real window on the X display (tools/test.sh provides a private Xvfb one).</summary>
[Collection(WindowInput.Name)]
public class WindowTests
{
    /// <summary>
    /// Upper limit given to each single wait on the game, not to a whole test.
    /// </summary>
    private static readonly TimeSpan s_bound = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task An_instant_click_on_the_tap_area_with_the_real_pointer_enters_the_game()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "This test needs an X display: run it through tools/test.sh, which starts Xvfb");
        var data = FurrowProcess.TempFolder();
        try
        {
            using var game = FurrowProcess.Start("--frames", "420", "--window", "540x960", "--data-dir", data);
            var window = await WaitForWindow(game, attempts: 120);
            Assert.False(window is null, "the Furrow window never appeared: " + (game.Process.HasExited ? game.Err : "still running"));

            // The menu takes input once its fade-in is over, which the log says.
            Assert.True(game.WaitForLine(l => l == "View opened : menu", s_bound), "the menu never came: " + game.Out + game.Err);
            Xdotool("mousemove", "--window", window!, "270", "480");
            // An instant click: the press and the release reach the window between two frames, as a
            // touchpad tap does; the game must still see the press.
            Xdotool("click", "--window", window!, "1");

            Assert.True(game.WaitForExit(s_bound), "the game did not end after its 420 frames");
            Assert.True(game.Process.ExitCode == 0, game.Err);
            Assert.Contains("Final state : game", game.Out, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public async Task Leaving_the_window_pauses_and_saves_and_SIGTERM_quits_through_the_normal_path()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "This test needs an X display: run it through tools/test.sh, which starts Xvfb");
        var data = FurrowProcess.TempFolder();
        try
        {
            using var game = FurrowProcess.Start("--window", "540x960", "--data-dir", data);
            var window = await WaitForWindow(game, attempts: 120);
            Assert.False(window is null, "the Furrow window never appeared: " + (game.Process.HasExited ? game.Err : "still running"));
            Assert.True(game.WaitForLine(l => l == "Operation Stack Complete", s_bound), game.Out + game.Err);

            // The window has the focus first (another test's pointer or window may have left it unfocused,
            // and so paused already), then is hidden (as when minimised or switched away from): it loses
            // the focus and the game pauses.
            Xdotool("mousemove", "--window", window!, "270", "480");
            Xdotool("windowfocus", "--sync", window!);
            await Task.Delay(300);
            Xdotool("windowunmap", window!);
            Assert.True(game.WaitForLine(l => l == "SAVING WORLD---", s_bound), "no pause: " + game.Out + game.Err);
            Xdotool("windowmap", window!);

            FurrowProcess.Signal(game.Process, "TERM");
            Assert.True(game.WaitForExit(s_bound), "the window game did not quit on SIGTERM");
            Assert.True(game.Process.ExitCode == 0, game.Err);
            Assert.Contains("Quitting on SIGTERM\n", game.Out, StringComparison.Ordinal);
            Assert.EndsWith("Final state : menu\n", game.Out, StringComparison.Ordinal);
            using var store = Furrow.Engine.Storage.SqlitePreferenceStore.Open(data, new Furrow.Engine.Diagnostics.Log());
            Assert.Equal(1, store.GetInt("session_count"));
            Assert.NotEqual(string.Empty, store.GetString("w_tiles"));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void Without_a_size_the_window_opens_landscape_and_the_next_run_opens_as_the_last_one_left_it()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "This test needs an X display: run it through tools/test.sh, which starts Xvfb");
        var data = FurrowProcess.TempFolder();
        try
        {
            var first = Path.Combine(data, "first.png");
            using (var game = FurrowProcess.Start("--frames", "15", "--data-dir", data, "--screenshot", first))
            {
                Assert.True(game.WaitForExit(s_bound), "the first run did not end");
                Assert.True(game.Process.ExitCode == 0, game.Err);
            }

            var (width, height) = PngSize(first);
            Assert.True(width > height, $"the first window was {width}x{height}, not landscape");
            Assert.InRange(width * 9, (height * 16) - 16, (height * 16) + 16);
            var kept = Furrow.Desktop.Window.WindowPlacement.Read(Furrow.Desktop.Window.WindowPlacement.FileIn(data));
            Assert.Equal(width, kept?.Width);
            Assert.Equal(height, kept?.Height);
            // Centred: on tools/test.sh's 1280-wide display the 1280x720 window spans the width (x is 0), so
            // the margin shows on the other side.
            var (savedX, savedY) = (kept?.X ?? -1, kept?.Y ?? -1);
            var centred = savedX >= 0 && savedY >= 0 && (savedX > 0 || savedY > 0);
            // As if the player had made it smaller and moved it.
            File.WriteAllText(Furrow.Desktop.Window.WindowPlacement.FileIn(data), "700 500 40 30");
            Assert.True(centred, $"a first window is centred on the display (it was at {savedX}, {savedY})");
            var second = Path.Combine(data, "second.png");
            using (var game = FurrowProcess.Start("--frames", "15", "--data-dir", data, "--screenshot", second))
            {
                Assert.True(game.WaitForExit(s_bound), "the second run did not end");
            }

            Assert.Equal((700, 500), PngSize(second));

            // A size given on the command line is used and not remembered.
            var portrait = Path.Combine(data, "portrait.png");
            using (var game = FurrowProcess.Start("--frames", "15", "--window", "540x960", "--data-dir", data, "--screenshot", portrait))
            {
                Assert.True(game.WaitForExit(s_bound), "the portrait run did not end");
            }

            Assert.Equal((540, 960), PngSize(portrait));
            Assert.Equal(700, Furrow.Desktop.Window.WindowPlacement.Read(Furrow.Desktop.Window.WindowPlacement.FileIn(data))?.Width);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    private static (int Width, int Height) PngSize(string path)
    {
        var bytes = File.ReadAllBytes(path);
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }

    /// <summary>The window of <paramref name="game"/> (found by its process, so that another test's window is never taken).</summary>
    internal static Task<string?> WaitForWindow(Running game, int attempts) =>
        WaitForWindow("Furrow", attempts, game.Process.Id);

    internal static async Task<string?> WaitForWindow(string name, int attempts, int? pid = null)
    {
        for (var i = 0; i < attempts; i++)
        {
            // The whole title: other windows on the display (the tours' "Furrow tour") must not match.
            var title = "^" + System.Text.RegularExpressions.Regex.Escape(name) + "$";
            var (code, output) = pid is { } id
                ? Xdotool("search", "--pid", id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", title)
                : Xdotool("search", "--name", title);
            if (code == 0 && output.Split('\n', StringSplitOptions.RemoveEmptyEntries) is [.., var last])
            {
                return last.Trim();
            }

            await Task.Delay(250);
        }

        return null;
    }

    internal static (int Code, string Output) Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }
}
