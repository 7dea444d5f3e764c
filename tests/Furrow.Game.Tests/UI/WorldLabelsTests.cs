/*
 * Runs the built game headlessly and checks what its labels, signs and goal marker do on screen.
 * Most tests install a screen size, bring the game to the menu or into play, then let simulated
 * time pass before asserting, since fades, camera and layout need frames to settle. The overlap
 * checks go through AssertNoLabelOverlaps, which compares the screen rectangles of live occluders
 * with those of the world-space canvases still drawn. Other tests look at the price limiter, the
 * marker's clamping and the captions through the components' own state. Each test builds its own
 * rig, so nothing carries over between them.
 */
using System.Numerics;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;
using Furrow.Game.Tests.Game;
using Nerva.UI;

namespace Furrow.Game.Tests.UI;

/// <summary>The world's labels against the HUD and the pop-ups, the land's prices on a big estate, and the tutorial's goal off the screen.</summary>
public class WorldLabelsTests
{
    /// <summary>
    /// Collects the screen rectangles of the UI that counts as covering something. An occluder that
    /// is disabled, off the screen or under 5% effective alpha is left out, so a panel still fading
    /// in or nearly gone does not count. The pattern also drops occluders without a RectTransform,
    /// which is what makes the later null-forgiving access valid.
    /// </summary>
    private static List<Rect> LiveOccluders(Scene scene) =>
        [.. scene.FindAll<UiOccluder>(false)
            .Where(o => o.IsActiveAndEnabled && o.GetComponent<RectTransform>() is { IsOnScreen: true, EffectiveAlpha: >= 0.05f })
            .Select(o => o.GetComponent<RectTransform>()!.ScreenRect)];

    /// <summary>
    /// Only canvases that opt in through AvoidsScreenUi are held to the rule. A visibility of zero
    /// or an empty screen width means nothing is drawn, so such labels may lie under the UI without
    /// failing a test.
    /// </summary>
    private static List<Canvas> DrawnWorldLabels(Scene scene) =>
        [.. scene.GetSystem<UiSystem>().Canvases.Where(c => c.RenderMode == RenderMode.WorldSpace && c.AvoidsScreenUi && c.ScreenUiVisibility > 0f && c.ScreenBounds.Width > 0f)];

    private static void AssertNoLabelOverlaps(Scene scene, string when)
    {
        var occluders = LiveOccluders(scene);
        // With no occluders the loops below would pass without comparing anything, so an empty
        // list fails here. An empty list of labels is accepted, because hiding them all also
        // satisfies the rule.
        Assert.NotEmpty(occluders);
        foreach (var label in DrawnWorldLabels(scene))
        {
            foreach (var r in occluders)
            {
                Assert.False(r.Overlaps(label.ScreenBounds), $"{when}: '{label.GameObject.Name}' at {label.ScreenBounds} is drawn over the UI at {r}");
            }
        }
    }

    /// <summary>
    /// One portrait and one landscape size, since the HUD and the labels meet in different places
    /// on each.
    /// </summary>
    [Theory]
    [InlineData(540f, 960f)]
    [InlineData(1920f, 1080f)]
    public void World_labels_never_draw_over_the_hud_and_vanish_under_an_open_pop_up(float width, float height)
    {
        var rig = new TutorialRig(unlocked: [TutorialRig.Merchant], totals: [("coin", 200)]);
        // Installed ahead of StartPlaying so that play begins at the tested size, and set again
        // before each frame.
        rig.Rig.Host.BeforeFrame = s => s.Input.SetScreenSize(new Vector2(width, height));
        rig.StartPlaying();
        rig.Rig.Host.RunFor(1.5f);
        var scene = rig.Rig.Scene;
        var labels = scene.GetSystem<UiSystem>().Canvases.Count(c => c.RenderMode == RenderMode.WorldSpace && c.ScreenUiVisibility > 0f);
        // Guards the rest of the test: with no labels showing, the overlap checks would hold
        // trivially.
        Assert.True(labels >= 2, "the land's prices show");

        // Walking about moves the labels under the counters, the gear and the banner: none stays drawn there.
        var player = CharactersManager.In(scene)!.Player!;
        foreach (var at in (ReadOnlySpan<Vector3>)[new(0f, 0f, -6f), new(6f, 0f, 6f), new(-6f, 0f, 4f)])
        {
            // The position is set directly, without walking. The second that follows gives the
            // view and the labels' visibility time to settle before the check.
            player.Transform.Position = at;
            rig.Rig.Host.RunFor(1f);
            AssertNoLabelOverlaps(scene, "playing at " + at);
        }

        // The settings' card covers the middle of the screen: what it covers fades out, and nothing shows through.
        var shown = scene.GetSystem<UiSystem>().Canvases.Count(c => c.RenderMode == RenderMode.WorldSpace && c.ScreenUiVisibility > 0f);
        // The count of visible labels was taken just before this, at the last walking stop. The
        // player does not move again, so the same count must return once the view is closed.
        UIManager.In(scene)!.OpenViewAdditive("settings", null);
        rig.Rig.Host.RunFor(0.6f);
        AssertNoLabelOverlaps(scene, "settings open");
        var card = scene.Find("UICanvas")!.Transform.Find("SettingsView/PopUp")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        // Stricter than the overlap check above: after 0.6 seconds a label under the card must be
        // at exactly zero, not merely faint.
        Assert.All(scene.GetSystem<UiSystem>().Canvases.Where(c => c.RenderMode == RenderMode.WorldSpace && c.AvoidsScreenUi && c.ScreenBounds.Overlaps(card)), c => Assert.Equal(0f, c.ScreenUiVisibility));
        Assert.Equal(1f, scene.Find("UICanvas")!.Transform.Find("SettingsView/PopUp/Face")!.GameObject.GetComponent<Image>()!.Color.A); // opaque: the signs' painted prices under it are covered

        // A price painted on its sign keeps out from under the card like any label, and its sign goes with it.
        var signed = scene.FindAll<GroundPrice>(false).Where(p => p.Canvas is { Enabled: true } && p.Transform.Parent!.Find("PriceSign") is { GameObject.ActiveSelf: true }).ToList();
        Assert.All(signed, p => Assert.True(p.Canvas!.AvoidsScreenUi));
        // Keeps the checks around it from being empty. At least one signed price lies under the
        // card, so by the earlier assertion its visibility is 0, and the next two lines then
        // demand a sign scale of 0 and a sign shrunk to nothing.
        Assert.Contains(signed, p => p.Canvas!.ScreenBounds.Overlaps(card));
        Assert.All(signed, p => Assert.Equal(p.Canvas!.ScreenUiVisibility > 0f ? 1f : 0f, p.SignScale, 0.001f));
        Assert.All(signed.Where(p => p.SignScale == 0f), p => Assert.Equal(Vector3.Zero, p.Transform.Parent!.Find("PriceSign")!.LocalScale));

        // Closed again, the labels come back.
        UIManager.In(scene)!.CloseView("settings");
        rig.Rig.Host.RunFor(0.8f);
        Assert.Equal(shown, scene.GetSystem<UiSystem>().Canvases.Count(c => c.RenderMode == RenderMode.WorldSpace && c.ScreenUiVisibility > 0f));
    }

    [Theory]
    [InlineData(1920f, 1080f)]
    [InlineData(2560f, 1080f)]
    [InlineData(1080f, 1920f)]
    public void On_the_menu_no_price_or_its_sign_stands_under_the_logo_or_the_start_sign(float width, float height)
    {
        var rig = new GameRig();
        rig.Host.BeforeFrame = s => s.Input.SetScreenSize(new Vector2(width, height));
        var game = rig.BuildGame();
        // The limit is in frames: 600 is ten seconds at the 60 frames a second that WorkersGame
        // uses for its own conversion.
        Assert.True(rig.Host.RunUntil(() => game.States.CurrentState == "menu", 600));
        rig.Host.RunFor(1.5f);
        var menu = rig.Scene.Find("UICanvas")!.Transform.Find("MenuView")!;
        var covers = new[] { menu.Find("TitleBanner")!, menu.Find("InstructionSign")! }.Select(t => t.GameObject.GetComponent<RectTransform>()!.ScreenRect).ToList();
        AssertNoLabelOverlaps(rig.Scene, "on the menu");
        var prices = rig.Scene.FindAll<GroundPrice>(false).Where(p => p.Canvas is { Enabled: true }).ToList();
        Assert.NotEmpty(prices);
        // Prices are picked by where their canvas falls on the screen, and the sign's scale is
        // what must be 0. The last assertion requires some price to stand at full scale, so hiding
        // every sign would not pass.
        Assert.All(prices.Where(p => covers.Any(r => r.Overlaps(p.Canvas!.ScreenBounds))), p => Assert.Equal(0f, p.SignScale));
        Assert.Contains(prices, p => p.SignScale == 1f);
    }

    [Fact]
    public void The_hiring_panel_is_opaque_and_hides_the_labels_under_it()
    {
        var rig = new TutorialRig(unlocked: [TutorialRig.Merchant]);
        rig.Rig.Host.BeforeFrame = s => s.Input.SetScreenSize(new Vector2(1920f, 1080f));
        rig.StartPlaying();
        rig.Rig.Host.RunFor(1.5f);
        var scene = rig.Rig.Scene;
        UIManager.In(scene)!.OpenViewAdditive("grange", null);
        rig.Rig.Host.RunFor(0.6f);
        var panel = scene.Find("UICanvas")!.Transform.Find("GrangeView/SafeArea/Panel")!.GameObject;
        Assert.Equal(1f, panel.GetComponent<Image>()!.Color.A);
        var rect = panel.GetComponent<RectTransform>()!.ScreenRect;
        // Holds for whatever labels happen to lie under the panel, and also if none do. The opaque
        // colour asserted above covers what is painted on the land and does not fade.
        Assert.All(scene.GetSystem<UiSystem>().Canvases.Where(c => c.RenderMode == RenderMode.WorldSpace && c.AvoidsScreenUi && c.ScreenBounds.Overlaps(rect)), c => Assert.Equal(0f, c.ScreenUiVisibility));
        Assert.False(scene.FindFirst<HintBanner>(true)!.Shown); // the hint waits behind the pop-up
    }

    [Fact]
    public void Of_many_prices_only_the_nearest_few_show_and_they_follow_the_player()
    {
        var rig = new GameRig();
        var game = rig.BuildGame();
        Assert.True(rig.Host.RunUntil(() => game.States.CurrentState == "menu", 600));
        game.States.ChangeState("game");
        rig.Host.RunFor(1f);
        var limiter = rig.Scene.FindFirst<PriceLabels>()!;
        // A local function rather than a stored list, so each call reads the tiles' current state.
        // A tile counts only if its price is active, its canvas is enabled and it was not crowded
        // out.
        List<GroundTile> Showing() => [.. game.World.Tiles.Where(t => t.Price is { GameObject.ActiveInHierarchy: true, Canvas.Enabled: true, CrowdedOut: false })];
        var priced = game.World.Tiles.Count(t => t.Price is { GameObject.ActiveInHierarchy: true });
        // Precondition of the test: unless more tiles are priced than may show at once, the
        // limiter has nothing to hide.
        Assert.True(priced > limiter.m_shownAtOnce, $"the first level prices {priced} tiles at the start");
        Assert.Equal(limiter.m_shownAtOnce, Showing().Count);

        var player = CharactersManager.In(rig.Scene)!.Player!;
        float Distance(GroundTile t) => Vector3.Distance(player.Transform.Position, t.Transform.Position);
        var farthestShown = Showing().Max(Distance);
        // Nearest-first is checked without repeating the limiter's sorting: no hidden price may be
        // closer than the farthest shown one. Equality is allowed, because tiles at the same
        // distance may be cut either way.
        Assert.All(game.World.Tiles.Where(t => t.Price is { GameObject.ActiveInHierarchy: true }).Except(Showing()), t => Assert.True(Distance(t) >= farthestShown));
        // A price crowded out takes its sign with it: no blank boards stand on the land.
        Assert.All(game.World.Tiles.Where(t => t.Price is { GameObject.ActiveInHierarchy: true, CrowdedOut: true }), t =>
        {
            Assert.False(t.Price!.Canvas!.Enabled);
            Assert.False(t.Transform.Find("PriceSign")!.GameObject.ActiveSelf);
        });
        Assert.All(Showing(), t => Assert.True(t.Transform.Find("PriceSign")!.GameObject.ActiveSelf));

        // Elsewhere on the land, other prices are the nearest.
        var before = Showing();
        var far = game.World.Tiles.Where(t => t.Price is { GameObject.ActiveInHierarchy: true }).MaxBy(Distance)!;
        player.Transform.Position = far.Transform.Position;
        // Called directly, so the new choice is made from the moved position without running a
        // frame.
        limiter.Refresh();
        Assert.Contains(far, Showing());
        // Both lists follow the order of World.Tiles, so a difference means other tiles were
        // chosen, not the same ones reordered.
        Assert.NotEqual(before, Showing());
    }

    [Fact]
    public void An_off_screen_tutorial_goal_waits_at_the_screen_edge_pointing_towards_it()
    {
        var rig = new TutorialRig(unlocked: [TutorialRig.Merchant]);
        var screen = new Vector2(1920f, 1080f);
        rig.Rig.Host.BeforeFrame = s => s.Input.SetScreenSize(screen);
        rig.StartPlaying();
        var scene = rig.Rig.Scene;
        var marker = scene.FindFirst<GoalMarker>(true)!;
        var player = CharactersManager.In(scene)!.Player!;

        // Step 2 points at the field: standing on it, the arrow and the pin are hidden.
        rig.Rig.Host.RunFor(1f);
        // No goal is set while the player stands at the target, so the marker must be off
        // altogether rather than clamped or pointing down.
        Assert.Null(marker.Goal);
        Assert.False(marker.Canvas!.Enabled);

        // Far to the east, the camera follows the player and the field falls off the left of the screen.
        player.Transform.Position = new Vector3(80f, 0f, 0f);
        rig.Rig.Host.RunFor(3f);
        Assert.Same(rig.Tile(TutorialRig.Field).Transform, marker.Goal);
        var bounds = marker.Canvas.ScreenBounds;
        // Half a pixel of tolerance for rounding. Together the four ranges keep the whole
        // rectangle inside the margin: the near edges may not fall below it, the far edges may not
        // pass the screen size less the margin.
        var margin = marker.Canvas.ClampMargin - 0.5f;
        Assert.InRange(bounds.X, margin, screen.X);
        Assert.InRange(bounds.XMax, 0f, screen.X - margin);
        Assert.InRange(bounds.Y, margin, screen.Y);
        Assert.InRange(bounds.YMax, 0f, screen.Y - margin);
        // The ranges above would accept any place on the screen, so this pins the marker to the
        // left side.
        Assert.True(bounds.X < 60f, $"held at the left edge, at {bounds}");

        // Its pointer shows the way: westwards, towards the field.
        Assert.True(marker.Canvas.ClampDirection.X < -0.7f, $"pointing {marker.Canvas.ClampDirection}");
        var pointer = marker.GetComponent<EdgePointer>()!;
        // Octants count in steps of 45 degrees from the right, with up at 2 and down at 6.
        // Straight left is 4, and 3 and 5 are its upper and lower neighbours, allowed because the
        // camera's angle can tilt the direction.
        Assert.Contains(pointer.Octant, new[] { 3, 4, 5 });
        Assert.Equal("icon_pointer_" + pointer.Octant, marker.Transform.Find("Pointer")!.GameObject.GetComponent<Image>()!.Sprite);

        // Back where the field is in view, the pin stands over it again, pointing down.
        player.Transform.Position = new Vector3(5f, 0f, 3f);
        rig.Rig.Host.RunFor(3f);
        Assert.Same(rig.Tile(TutorialRig.Field).Transform, marker.Goal);
        // A zero direction means the canvas is not being held at an edge. The pointer then falls
        // back to octant 6, straight down onto the field.
        Assert.Equal(Vector2.Zero, marker.Canvas.ClampDirection);
        Assert.Equal(6, pointer.Octant);
    }

    /// <summary>
    /// Two cases lie off the exact eighths. (-1, 0.1) is at about 174 degrees, or 3.87 steps of 45,
    /// and goes to 4. (0.9, -0.5) is at about 331 degrees, or 7.35 steps, and goes to 7, which also
    /// shows that negative angles wrap into 0 to 7.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0)]
    [InlineData(0.7f, 0.7f, 1)]
    [InlineData(0f, 1f, 2)]
    [InlineData(-1f, 0.1f, 4)]
    [InlineData(0f, -1f, 6)]
    [InlineData(0.9f, -0.5f, 7)]
    public void A_pointer_takes_the_nearest_eighth_of_a_turn(float x, float y, int octant) =>
        Assert.Equal(octant, EdgePointer.OctantOf(new Vector2(x, y)));

    [Fact]
    public void A_land_requirement_says_what_its_count_is()
    {
        Assert.Equal("needs 4 land", GroundPrice.CaptionOf(4));
        var rig = new GameRig();
        var game = rig.BuildGame();
        Assert.True(rig.Host.RunUntil(() => game.States.CurrentState == "menu", 600));
        var tile = game.World.Tiles.First(t => t.RequiredBlocs > 0 && !t.Unlocked);
        var price = tile.Price!;
        // One bloc is owned out of the number required. The tile must need at least two for this
        // to be an unmet requirement, since the call further down shows that an equal count
        // already satisfies it.
        price.SetPrice(15, 1, tile.RequiredBlocs, false);
        Assert.True(price.BlocIconShown);
        Assert.Equal("1/" + tile.RequiredBlocs, price.Text);
        Assert.Equal(GroundPrice.CaptionOf(tile.RequiredBlocs), price.Caption);

        // Once the land is there, the coins' price stands alone.
        price.SetPrice(15, tile.RequiredBlocs, tile.RequiredBlocs, false);
        Assert.True(price.CoinIconShown);
        Assert.Equal(string.Empty, price.Caption);
    }
}
