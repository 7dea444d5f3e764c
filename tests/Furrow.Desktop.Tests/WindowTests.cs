using System.Diagnostics;

namespace Furrow.Desktop.Tests;

/// <summary>Opens the real window on the X display (tools/test.sh provides a private Xvfb one).</summary>
[Collection(WindowInput.Name)]
public class WindowTests
{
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

    /// <summary>The window of <paramref name="game"/> (found by its process, so that another test's window is never taken).</summary>
    internal static Task<string?> WaitForWindow(Running game, int attempts) =>
        WaitForWindow("Furrow", attempts, game.Process.Id);

    internal static async Task<string?> WaitForWindow(string name, int attempts, int? pid = null)
    {
        for (var i = 0; i < attempts; i++)
        {
            var (code, output) = pid is { } id
                ? Xdotool("search", "--pid", id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", name)
                : Xdotool("search", "--name", name);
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
