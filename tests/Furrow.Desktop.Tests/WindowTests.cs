using System.Diagnostics;

namespace Furrow.Desktop.Tests;

/// <summary>Opens the real window on the X display (tools/test.sh provides a private Xvfb one).</summary>
public class WindowTests
{
    [Fact]
    public async Task A_click_on_the_tap_area_with_the_real_pointer_enters_the_game()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "This test needs an X display: run it through tools/test.sh, which starts Xvfb");
        var data = FurrowProcess.TempFolder();
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { FurrowProcess.Dll, "--frames", "420", "--window", "540x960", "--data-dir", data })
            {
                psi.ArgumentList.Add(a);
            }

            using var game = Process.Start(psi)!;
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();

            var window = await WaitForWindow("Furrow", attempts: 120);
            Assert.False(window is null, "the Furrow window never appeared: " + (game.HasExited ? await errors : "still running"));

            // Give start-up time to reach the menu, then click in the middle of the window with the X pointer.
            await Task.Delay(2500);
            Xdotool("mousemove", "--window", window!, "270", "480");
            // A press held for a few frames, as a finger or a mouse button is.
            Xdotool("mousedown", "--window", window!, "1");
            await Task.Delay(150);
            Xdotool("mouseup", "--window", window!, "1");

            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await game.WaitForExitAsync(timeout.Token);
            var text = await output;
            Assert.True(game.ExitCode == 0, await errors);
            Assert.Contains("Final state : game", text, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    private static async Task<string?> WaitForWindow(string name, int attempts)
    {
        for (var i = 0; i < attempts; i++)
        {
            var (code, output) = Xdotool("search", "--name", name);
            if (code == 0 && output.Split('\n', StringSplitOptions.RemoveEmptyEntries) is [.., var last])
            {
                return last.Trim();
            }

            await Task.Delay(250);
        }

        return null;
    }

    private static (int Code, string Output) Xdotool(params string[] args)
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
