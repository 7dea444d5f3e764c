/*
 * Checks when the rain is offered, what holds it back, and what it does to the fields, the cameras
 * and the ads. Tests of the full game start from Playing, which shortens the capping period,
 * reaches the menu, optionally reveals the estate and enters "game"; the rain's first try comes
 * one capping period after that. From there a test advances the host's time and counts exact log
 * lines, so the wording of those messages is part of what is tested. An interstitial stops the
 * game clock while the host's time goes on, which is why several timings tell the two apart.
 */
using Furrow.Game.Tests.Ads;
using Furrow.Sdk.Config;

namespace Furrow.Game.Tests.Game;

public class WeatherTests
{
    /// <summary>The capping period the timings below are written for (the game's own is longer); the rain follows whatever the scene sets.</summary>
    private const float c_capingTime = 30f;

    /// <summary>The whole game in play, with a 30 s capping period; with <paramref name="estate"/> every tile is unlocked, so the revealed fields grow several crops.</summary>
    private static (GameRig Rig, GameSceneRefs Game, WeatherManager Weather, AdManager Ads) Playing(bool estate, ServicesConfig? services = null)
    {
        var rig = new GameRig();
        var game = rig.BuildGame(services);
        AdManager.In(rig.Scene)!.m_capingTime = c_capingTime;
        // The menu must be reached before anything else is touched: the estate is revealed from
        // there, and only then is "game" entered, so the timings in the tests count from the
        // return of this method.
        Assert.True(rig.Host.RunUntil(() => game.States.CurrentState == "menu", 600));
        if (estate)
        {
            foreach (var tile in game.World.Tiles)
            {
                tile.UpdateUnlockState(0, false);
            }

            foreach (var element in game.World.Elements)
            {
                element.Show(false);
            }

            // Merging comes last, when the tiles are unlocked and the elements shown; Fields then
            // leaves out the ones marked as merged.
            game.World.MergeContiguousFarmFields();
        }

        game.States.ChangeState("game");
        return (rig, game, WeatherManager.In(rig.Scene)!, AdManager.In(rig.Scene)!);
    }

    /// <summary>
    /// Matches whole messages over the entire log since the rig was built, so counts add up through
    /// a test: one try, then two retries, reads 3.
    /// </summary>
    private static int Count(GameRig rig, string line) => rig.Log.Messages.Count(m => m == line);

    /// <summary>
    /// Evaluated anew on each call, so a field deactivated since the last call is gone from the
    /// result. The list is a copy, which lets a test deactivate fields while it loops over it.
    /// </summary>
    private static List<FarmFieldElement> Fields(GameSceneRefs game) =>
        [.. game.World.Elements.OfType<FarmFieldElement>().Where(f => f.Active && !f.Merged)];

    [Fact]
    public void No_drop_falls_before_the_first_rain_is_offered()
    {
        var rig = new GameRig();
        var game = rig.BuildGame();
        Assert.True(rig.Host.RunUntil(() => game.States.CurrentState == "menu", 600));
        rig.Host.RunFor(1f);
        var rain = WeatherManager.In(rig.Scene)!.m_rainParticles!;
        // The rain is two particle systems, the second on the first child, and stopping one says
        // nothing of the other, so both are checked.
        var near = rain.Transform.GetChild(0).GameObject.GetComponent<Furrow.Engine.Particles.ParticleSystem>()!;

        Assert.All([rain, near], ps => Assert.False(ps.IsPlaying));
        Assert.All([rain, near], ps => Assert.Equal(0, ps.ParticleCount));
    }

    [Fact]
    public void With_a_single_crop_on_the_revealed_fields_the_rain_is_tried_again_after_each_retry_delay_and_never_starts()
    {
        var (rig, _, _, _) = Playing(estate: false);
        // Tries fall at 30 s and then after each retry delay. At 29.9 s there is none, at 30.1 s
        // one, and two delays later three; the 0.1 s margins keep the checks off the exact
        // moments.
        rig.Host.RunFor(c_capingTime - 0.1f);
        Assert.Equal(0, Count(rig, "TRIGGER RAIN"));
        rig.Host.RunFor(0.2f);
        Assert.Equal(1, Count(rig, "TRIGGER RAIN"));
        rig.Host.RunFor(2 * WeatherManager.c_retryDelay);
        Assert.Equal(3, Count(rig, "TRIGGER RAIN"));
        // The capping allows all three tries, so the single crop is what refuses them.
        Assert.Equal(3, Count(rig, "CAPING VALID : True CULTURES : 1"));
        Assert.Equal(0, Count(rig, "START RAIN"));
    }

    [Fact]
    public void The_rain_is_offered_then_falls_when_its_screen_closes_waters_every_field_and_comes_back_after_the_capping_time()
    {
        var (rig, game, weather, ads) = Playing(estate: true);
        var player = CharactersManager.In(rig.Scene)!.Player!;
        var hud = (Nerva.UI.InGameView)game.Ui.GetView("game")!;
        rig.Host.RunFor(c_capingTime + 0.1f);

        // Offered: drops and a darkening sky, the zoom camera, the player held, the action bar gone, the screen asked for.
        Assert.Equal(1, Count(rig, "START RAIN"));
        Assert.Equal(1, Count(rig, "CAPING VALID : True CULTURES : 3"));
        Assert.True(weather.m_rainParticles!.IsEmitting);
        Assert.True(weather.IsRaining);
        Assert.Equal("ZoomCamera", game.Cameras.GetCurrentCamera()!.GameObject.Name);
        Assert.False(player.CanMove);
        // The bar counts as gone when its object is inactive or its group is fully transparent, so
        // either way of hiding it passes.
        Assert.False(hud.ActionsBar!.GameObject.ActiveSelf && hud.ActionsBar.Group!.Alpha > 0f);
        Assert.True(game.Ui.GetView("rain")!.IsOpened);

        // Waits while the screen stays up.
        rig.Host.RunFor(20f);
        Assert.Equal(1, Count(rig, "TRIGGER RAIN"));

        // The screen closes: the interstitial, then the rain itself.
        game.Ui.CloseView("rain");
        Assert.Equal(Furrow.Sdk.Ads.AdFormat.Interstitial, Furrow.Sdk.LocalServices.In(rig.Scene).AdNetwork.ShowingFormat);
        Assert.Equal(0f, rig.Scene.Clock.TimeScale);
        // No frame runs between closing the screen and these checks: the watering, the camera
        // change and the player's release all happen within the close itself, not when the ad
        // ends.
        Assert.All(Fields(game), f => Assert.Equal(WeatherManager.c_wateredStep, f.CurrentActionIndex));
        // Assert.All passes on an empty list, so this count is what proves that fields were really
        // watered.
        Assert.True(Fields(game).Count >= 3);
        Assert.Equal("MenuCamera", game.Cameras.GetCurrentCamera()!.GameObject.Name);
        Assert.True(player.CanMove);

        // The rain lasts its duration in game time: the paused game under the ad holds it.
        rig.Host.RunFor(WeatherManager.c_rainDuration + 1f);
        Assert.True(weather.m_rainParticles.IsEmitting);
        Assert.True(Furrow.Sdk.LocalServices.In(rig.Scene).AdNetwork.Close());
        // The ad stopped the clock as soon as the rain began, so nearly the whole duration is
        // still to run once it closes.
        rig.Host.RunFor(WeatherManager.c_rainDuration + 0.1f);
        Assert.False(weather.m_rainParticles.IsEmitting);
        Assert.False(weather.IsRaining);

        // Re-armed: the next test comes the capping time after the rain, and the capping (begun as the ad closed) allows it.
        rig.Host.RunFor(c_capingTime - 0.2f);
        Assert.Equal(1, Count(rig, "TRIGGER RAIN"));
        // The rain ended about 0.1 s before the last wait began. That wait of 29.8 s reaches 29.9
        // s, just short of the next try, and 0.3 s more reaches 30.2 s, just past it.
        rig.Host.RunFor(0.3f);
        Assert.Equal(2, Count(rig, "TRIGGER RAIN"));
        Assert.Equal(2, Count(rig, "START RAIN"));
    }

    [Fact]
    public void After_the_rain_the_wide_camera_keeps_the_farmer_in_view_as_he_walks_on()
    {
        var (rig, game, _, _) = Playing(estate: true);
        var player = CharactersManager.In(rig.Scene)!.Player!;
        rig.Host.RunFor(c_capingTime + 0.1f);
        game.Ui.CloseView("rain");
        rig.Host.RunFor(WeatherManager.c_rainDuration + 1f);
        Assert.True(Furrow.Sdk.LocalServices.In(rig.Scene).AdNetwork.Close());
        rig.Host.RunFor(2f);
        var camera = game.Cameras.GetCurrentCamera()!;
        Assert.Equal("MenuCamera", camera.GameObject.Name);
        var before = camera.Transform.Position;
        var from = player.Transform.Position;

        // East, away from where the menu's shot was framed (the land stops the warp a few metres on).
        player.WarpTo(from + new System.Numerics.Vector3(12f, 0f, 0f));
        rig.Host.RunFor(4f);
        // Measured instead of taken as the 12 m asked for, because the edge of the land cuts the
        // warp short.
        var moved = player.Transform.Position - from;

        Assert.True(moved.X > 3f, $"the farmer did not get far: {moved}");
        // The camera must shift by as much as the farmer did, within half a metre: if he got 5 m
        // east, it has to be 4.5 to 5.5 m east of where it was.
        Assert.Equal(before.X + moved.X, camera.Transform.Position.X, 0.5f);
        Assert.Equal(before.Z + moved.Z, camera.Transform.Position.Z, 0.5f);
        var toPlayer = System.Numerics.Vector3.Normalize(player.Transform.Position - camera.Transform.Position);
        // A dot product above 0.95 between unit vectors means the farmer is within about 18
        // degrees of the centre of the view.
        Assert.True(System.Numerics.Vector3.Dot(toPlayer, camera.Transform.Forward) > 0.95f, "the farmer is out of the wide camera's view");
    }

    [Fact]
    public void A_player_at_work_holds_the_rain_back()
    {
        var (rig, _, _, _) = Playing(estate: true);
        var player = CharactersManager.In(rig.Scene)!.Player!;
        // An action component on the player is enough to count as work; it is added before the
        // first try at 30 s.
        player.GameObject.AddComponent<Characters.RecordingAction>();
        rig.Host.RunFor(c_capingTime + 0.1f);
        Assert.Equal(1, Count(rig, "ALREADY IN ACTION"));
        Assert.Equal(0, Count(rig, "START RAIN"));
    }

    [Fact]
    public void Without_an_interstitial_ready_the_rain_is_never_offered()
    {
        // With a fill rate of zero no interstitial gets loaded, so the try at 30 s and the one a
        // retry delay later both stop at that check.
        var (rig, _, _, _) = Playing(estate: true, TestServices.All(AdsRig.Settings(fillRate: 0f)));
        rig.Host.RunFor(c_capingTime + WeatherManager.c_retryDelay + 0.1f);
        Assert.Equal(2, Count(rig, "NO INTER READY"));
        Assert.Equal(0, Count(rig, "START RAIN"));
    }

    [Fact]
    public void An_interstitial_shown_recently_holds_the_rain_back_until_the_capping_time_has_passed()
    {
        var (rig, _, _, ads) = Playing(estate: true);
        rig.Host.RunFor(10f);
        ads.ShowInterstitial();
        rig.Host.RunFor(3.1f);
        Assert.True(Furrow.Sdk.LocalServices.In(rig.Scene).AdNetwork.Close());

        // Closed at 13 s of real time (10 s of game time): capped for the capping time after that.
        rig.Host.RunFor(c_capingTime - 10f);
        // The first try still comes at 30 s of game time, only 20 s after the ad closed, so the
        // capping refuses it although three crops are there.
        Assert.Contains("CAPING VALID : False CULTURES : 3", rig.Log.Messages);
        Assert.Equal(0, Count(rig, "START RAIN"));
        Assert.True(rig.Host.RunUntil(() => Count(rig, "START RAIN") == 1, 60 * 15));
        Assert.True(ads.IsCapingValid());
    }

    [Fact]
    public void Once_several_crops_are_counted_they_are_not_counted_again()
    {
        var (rig, game, weather, ads) = Playing(estate: true);
        // Waiting for the ad first makes sure that the refusal below comes from the player's
        // action and not from a missing interstitial.
        Assert.True(rig.Host.RunUntil(ads.IsInterstitialReady, 120));
        var player = CharactersManager.In(rig.Scene)!.Player!;
        player.GameObject.AddComponent<Characters.RecordingAction>();
        Assert.False(weather.CanRain());
        // Still zero because the player's action ends the check before any crop is counted.
        Assert.Equal(0, weather.CulturesCount);
        rig.Scene.Destroy(player.GameObject.GetComponent<CharacterAction>()!);
        rig.Host.Step();
        Assert.True(weather.CanRain());
        Assert.Equal(3, weather.CulturesCount);

        // Leaves only "weat" active, one crop at most. A new count would refuse the rain, as a
        // single crop does, so the 3 and the true result below show that the first count is kept.
        foreach (var field in Fields(game).Where(f => f.Culture != "weat"))
        {
            field.GameObject.SetActive(false);
        }

        Assert.True(weather.CanRain());
        Assert.Equal(3, weather.CulturesCount);
    }

    [Theory]
    [InlineData("rating", "RATING DISPLAYED")]
    [InlineData("grange", "GRANGE DISPLAYED")]
    public void An_open_rating_or_hiring_screen_holds_the_rain_back(string view, string line)
    {
        // An ad manager with an interstitial ready, and a view manager with the two screens.
        var ads = new AdsRig();
        var scene = ads.Rig.Scene;
        var canvas = scene.CreateObject("Canvas").AddComponent<Furrow.Engine.UI.Canvas>();
        foreach (var id in (string[])["rating", "grange"])
        {
            // Without a fading time the view opens with no transition to wait for.
            var go = scene.CreateObject(id, canvas.Transform);
            go.AddComponent(new Nerva.UI.UIView { m_viewId = id, m_fadingTime = 0f });
        }

        var ui = scene.CreateObject("UIManager").AddComponent(new Nerva.UI.UIManager { m_targetCanvas = canvas });
        var weather = ads.Rig.Add<WeatherManager>("weather");
        Assert.False(weather.CanRain()); // no fields: a single crop at most
        Assert.Contains("CAPING VALID : True CULTURES : 0", ads.Rig.Log.Messages);
        // The first call has logged its own capping line, so only messages after this mark belong
        // to the call made with the screen open.
        var before = ads.Rig.Log.Messages.Count();

        ui.OpenViewAdditive(view, null);
        ads.Rig.Host.Step();
        Assert.False(weather.CanRain());
        // One line and no more: the open screen ends the check before the capping and the crops
        // are looked at, so no capping line follows.
        Assert.Equal([line], ads.Rig.Log.Messages.Skip(before).Where(m => m.EndsWith("DISPLAYED", StringComparison.Ordinal) || m.StartsWith("CAPING", StringComparison.Ordinal)));
    }
}
