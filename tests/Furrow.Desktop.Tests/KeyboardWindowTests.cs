using System.Numerics;
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Scenes;
using Furrow.Engine.Storage;
using Furrow.Sdk;
using Furrow.Testing;
using static Furrow.Desktop.Tests.WindowTests;

namespace Furrow.Desktop.Tests;

/// <summary>The real window played with the keyboard alone, driven by xdotool under the test's X display.</summary>
[Collection(WindowInput.Name)]
public class KeyboardWindowTests
{
    private static readonly TimeSpan s_bound = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task Enter_starts_Space_acts_in_a_field_D_walks_east_and_Escape_opens_and_closes_the_settings()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "This test needs an X display: run it through tools/test.sh, which starts Xvfb");
        var data = FurrowProcess.TempFolder();
        try
        {
            // A save whose player stands in the first field, so that the field offers its work at once.
            var field = Prepare(data, refs =>
            {
                var element = refs.World.Elements.OfType<FarmFieldElement>().FirstOrDefault(e => e.Active && refs.World.GetTileAt(refs.World.CellOf(e.Transform.Position).X, refs.World.CellOf(e.Transform.Position).Y) is { Unlocked: true });
                Assert.False(element is null, "no field on the land a new farm starts with");
                return element!.Transform.Position;
            });

            using var game = FurrowProcess.Start("--window", "540x960", "--data-dir", data);
            var window = await WaitForWindow(game, attempts: 120);
            Assert.False(window is null, "the Furrow window never appeared: " + (game.Process.HasExited ? game.Err : "still running"));
            Assert.True(game.WaitForLine(l => l == "View opened : menu", s_bound), "the menu never came: " + game.Out + game.Err);

            // The field offered its work while the game loaded; the bar shows it once the game view is open.
            Assert.Contains("SHOW ACTION : ", game.Out, StringComparison.Ordinal);
            Xdotool("key", "--window", window!, "Return");
            Assert.True(game.WaitForLine(l => l == "View opened : game", s_bound), "Enter did not start the game: " + game.Out);

            Xdotool("key", "--window", window!, "space");
            Assert.True(game.WaitForLine(l => l.StartsWith("Offered action pressed : ", StringComparison.Ordinal), s_bound), "Space did not press the offered action: " + game.Out);

            Xdotool("keydown", "--window", window!, "d");
            await Task.Delay(1200);
            Xdotool("keyup", "--window", window!, "d");

            Xdotool("key", "--window", window!, "Escape");
            Assert.True(game.WaitForLine(l => l == "View opened : settings", s_bound), "Escape did not open the settings: " + game.Out);
            Xdotool("key", "--window", window!, "Escape");
            Assert.True(game.WaitForLine(l => l == "View closed : settings", s_bound), "a second Escape did not close the settings: " + game.Out);

            FurrowProcess.Signal(game.Process, "TERM");
            Assert.True(game.WaitForExit(s_bound), "the game did not quit on SIGTERM");
            Assert.True(game.Process.ExitCode == 0, game.Err);
            Assert.EndsWith("Final state : game\n", game.Out, StringComparison.Ordinal);
            using var store = SqlitePreferenceStore.Open(data, new Log());
            Assert.True(CharacterPositionText.TryParse(store.GetString("c_position_player"), out var end), store.GetString("c_position_player"));
            Assert.True(end.X > field.X + 1f, $"holding D did not walk the farmer east: from {field} to {end}");
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public async Task A_hiring_card_is_bought_with_the_arrow_keys_and_Enter()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "This test needs an X display: run it through tools/test.sh, which starts Xvfb");
        var data = FurrowProcess.TempFolder();
        try
        {
            // The whole land bought, coins to spend, and the player at the grange's door.
            Prepare(data, refs =>
            {
                GameRig.UnlockEverything(refs);
                refs.World.SaveWorld();
                refs.Inventory.AddCurrency("coin", 100000);
                var grange = refs.World.Elements.OfType<GrangeElement>().First();
                return grange.GetDropPosition();
            });

            using var game = FurrowProcess.Start("--window", "540x960", "--data-dir", data);
            var window = await WaitForWindow(game, attempts: 120);
            Assert.False(window is null, "the Furrow window never appeared: " + (game.Process.HasExited ? game.Err : "still running"));
            Assert.True(game.WaitForLine(l => l == "View opened : menu", s_bound), "the menu never came: " + game.Out + game.Err);
            // Standing at the grange, the player meets the hiring screen: the game is started with a click
            // on the top of the screen, clear of the hiring panel that may already be up over the menu.
            Xdotool("mousemove", "--window", window!, "270", "200");
            Xdotool("click", "--window", window!, "1");
            Assert.True(game.WaitForLine(l => l == "View opened : game", s_bound), "the click did not start the game: " + game.Out);
            Assert.True(game.Out.Contains("View opened : grange", StringComparison.Ordinal) || game.WaitForLine(l => l == "View opened : grange", s_bound), "the hiring screen did not open at the grange: " + game.Out);

            // Down shows the focus on the first card, Enter buys its first level.
            Xdotool("key", "--window", window!, "Down");
            await Task.Delay(150);
            Xdotool("key", "--window", window!, "Return");
            Assert.True(game.WaitForLine(l => l.StartsWith("Track ", StringComparison.Ordinal) && l.Contains(" worker level 1 ", StringComparison.Ordinal), s_bound), "Enter did not hire a worker: " + game.Out);

            FurrowProcess.Signal(game.Process, "TERM");
            Assert.True(game.WaitForExit(s_bound), "the game did not quit on SIGTERM");
            Assert.True(game.Process.ExitCode == 0, game.Err);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// Plays a first launch headless into the data folder's save (it ends on the menu), lets
    /// <paramref name="arrange"/> change the farm, saves as a quit does, and puts the player where
    /// <paramref name="arrange"/> says. Returns that place.
    /// </summary>
    private static Vector3 Prepare(string data, Func<GameSceneRefs, Vector3> arrange)
    {
        using var store = SqlitePreferenceStore.Open(data, new Log());
        var scene = new Scene("prepare") { ExceptionPolicy = ExceptionPolicy.Rethrow, Store = store };
        LocalServices.In(scene).Config = TestServices.All();
        var refs = GameScene.Build(scene);
        var host = new HeadlessHost(scene);
        host.RunFor(7f);
        Assert.Equal("menu", refs.States.CurrentState);
        var place = arrange(refs);
        scene.NotifyApplicationQuit();
        store.SetString("c_position_player", CharacterPositionText.Format(place));
        Assert.True(store.Flush(), store.LastError);
        return place;
    }
}
