/*
 * Plays the real game on a headless host at a chosen window size and checks where the HUD lands on
 * screen. Each layout test gets a rig from Playing, which brings the game into play, then reads
 * pixel rectangles through At and compares them with fractions of the window, so a layout change
 * passes as long as the groups keep their corners. HudState tells which of the two arrangements
 * was picked. The loading screen's test stands apart: it samples the bar while the game starts up,
 * then compares the view with the menu.
 */
using System.Numerics;
using Furrow.Engine.UI;
using Nerva.UI;

namespace Furrow.Game.Tests.UI;

/// <summary>The HUD placed for the window's shape, and the interface size seen in every shape.</summary>
public class HudLayoutTests
{
    /// <summary>
    /// Builds a fresh rig for each call, so neither the window shape nor the interface size carries
    /// over from one case to the next. The size runs from 0 (Small) to 3 (Huge).
    /// </summary>
    private static ScreensRig Playing(Vector2 screen, int size = 1)
    {
        var rig = new ScreensRig(screen: screen);
        // Set before the game state is entered, so the in-game view comes up with this size
        // already chosen.
        rig.Scene.Find("UICanvas")!.GetComponent<DisplaySettings>()!.SetInterfaceSize(size);
        rig.States.ChangeState("game");
        Assert.True(rig.Host.RunUntil(() => rig.Ready("game"), 120));
        // Being ready is not enough for reading rectangles; two more frames let the HUD settle
        // first.
        rig.Host.Step(2);
        return rig;
    }

    /// <summary>
    /// The rectangle is the one from the last layout, in window pixels. After showing or moving an
    /// element, step the host before asking again.
    /// </summary>
    private static Rect At(ScreensRig rig, string name) => rig.Element("InGameView/SafeArea/" + name).ScreenRect;

    [Theory]
    [InlineData(1920f, 1080f)]
    [InlineData(2560f, 1080f)]
    [InlineData(1280f, 1024f)]
    public void Landscape_groups_the_counters_top_left_the_gear_top_right_and_the_actions_bottom_right(float width, float height)
    {
        // 1280x1024 is the narrowest of these shapes, at 1.25 to 1, and still has to count as
        // landscape.
        var rig = Playing(new Vector2(width, height));
        var wallet = At(rig, "Wallet");
        var tiles = At(rig, "TileCounter");
        var gear = At(rig, "SettingsButton");
        var hint = At(rig, "HintBanner");

        // One column at the top left: the land under the coins (y counts up from the bottom).
        Assert.Equal(wallet.X, tiles.X, 1);
        Assert.True(tiles.YMax < wallet.Y, $"land {tiles} under coins {wallet}");
        // At 1920x1080 the coins must start less than 96 px from the left and reach above 972 px.
        Assert.True(wallet.X < width * 0.05f && wallet.YMax > height * 0.9f);
        Assert.True(At(rig, "Resources").YMax <= tiles.Y + 1f);

        // The gear in the top-right corner, the hint in the middle of the top, clear of both.
        Assert.True(gear.XMax > width * 0.95f && gear.YMax > height * 0.9f, $"gear at {gear}");
        Assert.False(hint.Overlaps(wallet) || hint.Overlaps(gear));
        // Two pixels either side of the middle: 958 to 962 on a 1920 px wide window.
        Assert.InRange(hint.Center.X, (width * 0.5f) - 2f, (width * 0.5f) + 2f);

        // The action bar, once offered, at the bottom right.
        var view = (InGameView)rig.Ui.GetView("game")!;
        // The bar is shown directly, without a field or tile to offer the action, because only its
        // place matters here.
        view.ActionsBar!.Show(ActionList.Seed, null, false);
        rig.Host.Step(2);
        var bar = At(rig, "ActionsBar");
        // At 1280x1024 the bar's left edge must lie beyond 640 px and its lower edge below 409.6
        // px.
        Assert.True(bar.X > width * 0.5f && bar.Y < height * 0.4f, $"bar at {bar}");
        Assert.True(bar.XMax <= width, $"bar at {bar} runs off the right");
        Assert.True(new HudState(rig).Landscape);
    }

    [Fact]
    public void Portrait_keeps_the_phone_layout()
    {
        var rig = Playing(new Vector2(540f, 960f));
        var wallet = At(rig, "Wallet");
        var tiles = At(rig, "TileCounter");
        var gear = At(rig, "SettingsButton");
        // The same 30 px margin on both sides: 510 is the window's 540 less 30.
        Assert.True(wallet.X < 30f && tiles.XMax > 510f, $"coins {wallet}, land {tiles}");
        Assert.Equal(wallet.Y, tiles.Y, 1); // side by side
        // The gear sits between the two counters, around 270, half the width.
        Assert.InRange(gear.Center.X, 268f, 272f);
        Assert.False(new HudState(rig).Landscape);
    }

    [Theory]
    [InlineData(540f, 960f)]
    [InlineData(1080f, 1920f)]
    [InlineData(1920f, 1080f)]
    [InlineData(2560f, 1080f)]
    public void Every_interface_size_shows_in_every_shape_and_the_top_row_still_fits(float width, float height)
    {
        // Filled in the order of the sizes, which the comparison after the loop relies on.
        var heights = new List<float>();
        foreach (var size in (ReadOnlySpan<int>)[0, 1, 2, 3])
        {
            var rig = Playing(new Vector2(width, height), size);
            var wallet = At(rig, "Wallet");
            var tiles = At(rig, "TileCounter");
            var gear = At(rig, "SettingsButton");
            heights.Add(wallet.Height);
            foreach (var r in (ReadOnlySpan<Rect>)[wallet, tiles, gear])
            {
                // Half a pixel of slack at the right and top absorbs rounding in the scaled
                // layout.
                Assert.True(r.X >= 0f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f, $"size {size}: {r} runs off a {width}x{height} screen");
            }

            Assert.False(wallet.Overlaps(gear) || tiles.Overlaps(gear) || wallet.Overlaps(tiles), $"size {size}: the top row overlaps: {wallet} {gear} {tiles}");
        }

        // Each step larger than the one before, by at least a tenth.
        for (var i = 1; i < heights.Count; i++)
        {
            // A counter 40 px tall must be followed by one above 44 px. A size that is capped in
            // some window shape gives two equal heights and fails here.
            Assert.True(heights[i] > heights[i - 1] * 1.1f, $"{width}x{height}: counters {string.Join(", ", heights)} px tall from Small to Huge");
        }
    }

    private readonly struct HudState(ScreensRig rig)
    {
        public bool Landscape => rig.Scene.FindFirst<HudLayout>(true)!.Landscape;
    }
}

/// <summary>The loading screen under the menu's logo, with the start-up's progress.</summary>
public class LoadingScreenTests
{
    [Fact]
    public void The_loading_bar_fills_with_the_start_up_under_the_menus_logo()
    {
        var rig = new Furrow.Testing.GameRig();
        var game = rig.BuildGame();
        var loading = (LoadingView)game.Ui.GetView("loading")!;
        var shown = new List<float>();
        Assert.True(rig.Host.RunUntil(
            () =>
            {
                // The condition doubles as the sampler: it notes the bar before it looks at the
                // state, so the last sample belongs to the check that found the menu.
                shown.Add(loading.ShownProgress);
                return game.States.CurrentState == "menu";
            },
            600));

        Assert.Equal(0f, shown[0]);
        // Pairs each sample with the next one. Samples 0, 0.2, 0.2 give (0, 0.2) and (0.2, 0.2),
        // and both pass, since the bar may stand still.
        Assert.True(shown.Zip(shown.Skip(1)).All(p => p.Second >= p.First), "the bar never runs back");
        // The drawn bar may trail the real progress when the menu arrives, so it only has to be
        // past half, while the start-up's own figure must be exactly 1.
        Assert.True(shown[^1] > 0.5f, $"the bar reached only {shown[^1]}");
        Assert.Equal(1f, GameManager.In(rig.Scene)!.StartupProgress);

        var canvas = rig.Scene.Find("UICanvas")!.Transform;
        // Looks up the same path under either view, so the title must stay at that place in both.
        string Logo(string view) => canvas.Find(view + "/TitleBanner/Title")!.GameObject.GetComponent<Text>()!.Content;
        Assert.Equal(Logo("MenuView"), Logo("LoadingView"));
        Assert.Equal(loading.ShownProgress, canvas.Find("LoadingView/Progress/Fill")!.GameObject.GetComponent<Image>()!.FillAmount);
    }
}
