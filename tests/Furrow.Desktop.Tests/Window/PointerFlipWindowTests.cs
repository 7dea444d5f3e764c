using System.Globalization;
using System.Numerics;
using Furrow.Engine.Hosting;
using Furrow.Engine.UI;

namespace Furrow.Desktop.Tests.Window;

/// <summary>
/// The window counts the pointer's pixels from its top, the engine's screen from its bottom: the input
/// bridge flips Y. A click at the window's centre is the same either way, so this one clicks the HUD's
/// gear, near the top, with the real pointer.
/// </summary>
[Collection(WindowInput.Name)]
public class PointerFlipWindowTests
{
    private const int Width = 540;
    private const int Height = 960;
    private static readonly TimeSpan s_bound = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task A_real_click_on_the_gear_near_the_top_of_the_window_opens_the_settings()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "This test needs an X display: run it through tools/test.sh, which starts Xvfb");
        var gear = GearOnScreen();
        // Where the window's pointer must be: same X, Y counted from the top.
        var click = new Vector2(gear.Center.X, Height - gear.Center.Y);
        // Unflipped, the same pixel would be read at the mirrored height, which must miss the gear, or this
        // test could not tell a missing flip.
        Assert.False(gear.Contains(click), $"the gear {gear} is too near the middle of the screen to tell a flipped click from an unflipped one");

        var data = FurrowProcess.TempFolder();
        try
        {
            using var game = FurrowProcess.Start("--frames", "1200", "--window", $"{Width}x{Height}", "--data-dir", data);
            var window = await WindowTests.WaitForWindow(game, attempts: 120);
            Assert.False(window is null, "the Furrow window never appeared: " + (game.Process.HasExited ? game.Err : "still running"));
            Assert.True(game.WaitForLine(l => l == "View opened : menu", s_bound), "the menu never came: " + game.Out + game.Err);
            WindowTests.Xdotool("mousemove", "--window", window!, (Width / 2).ToString(CultureInfo.InvariantCulture), (Height / 2).ToString(CultureInfo.InvariantCulture));
            WindowTests.Xdotool("click", "--window", window!, "1");
            Assert.True(game.WaitForLine(l => l == "View opened : game", s_bound), "the click at the centre did not start the game: " + game.Out);

            WindowTests.Xdotool("mousemove", "--window", window!, Pixel(click.X), Pixel(click.Y));
            WindowTests.Xdotool("click", "--window", window!, "1");
            Assert.True(
                game.WaitForLine(l => l == "View opened : settings", s_bound),
                $"a click at ({Pixel(click.X)}, {Pixel(click.Y)}) from the window's top left, on the gear, did not open the settings: " + game.Out);

            FurrowProcess.Signal(game.Process, "TERM");
            Assert.True(game.WaitForExit(s_bound), "the game did not quit on SIGTERM");
            Assert.True(game.Process.ExitCode == 0, game.Err);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    private static string Pixel(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>The gear's rectangle on a 540×960 screen (engine pixels, Y up from the bottom), laid out by the game itself, headless.</summary>
    private static Rect GearOnScreen()
    {
        var data = FurrowProcess.TempFolder();
        try
        {
            using var session = GameSession.Start(new GameOptions { Headless = true, DataDir = data }, TextWriter.Null);
            session.Scene.Input.SetScreenSize(new Vector2(Width, Height));
            var host = new HeadlessHost(session.Scene);
            Assert.True(host.RunUntil(() => session.Game.States.CurrentState == "menu", 600));
            session.Game.States.ChangeState("game");
            host.RunFor(1f);
            var gear = session.Scene.FindFirst<Nerva.UI.SettingsButton>();
            Assert.True(gear is not null && gear.GameObject.ActiveInHierarchy, "the HUD has no gear in play");
            return gear.GetComponent<RectTransform>()!.ScreenRect;
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
