using System.Numerics;
using Furrow.Engine.Storage;
using Furrow.Engine.UI;
using Furrow.Sdk;
using Furrow.Sdk.Ads;

namespace Furrow.Game.Tests.Scenarios;

/// <summary>
/// Pop-ups that meet in play, answered through the input alone on the real level: the rain offered
/// during the grange's three-second wait, the hiring screen asked for under it, and the interstitial
/// that follows the rain. Each waits its turn instead of opening under another.
/// </summary>
public class PopUpTurnsScenarioTests
{
    [Fact]
    public void The_hiring_screen_asked_for_under_the_rain_opens_after_the_rain_and_its_interstitial_and_takes_its_close_button()
    {
        var store = new MemoryPreferenceStore();
        PreparedSaves.GrangeLoop(store, coins: 300);
        store.SetString(ConstantKeys.PP_WorldTiles, store.GetString(ConstantKeys.PP_WorldTiles) + "2:0:0\n"); // a carrot field: two crops, so rain may come
        var rig = Scenario.Start("pop-ups", store, seed: 5, services: TestServices.All());
        var (scene, log, game, pilot) = (rig.Scene, rig.Log, rig.Game, rig.Pilot);
        string Context() => $"player at {pilot.PlayerPosition}; log: {string.Join(" | ", log.Messages.TakeLast(10))}";
        var ui = game.Ui;
        bool Ready(string id) => ui.GetView(id) is { IsOpened: true, IsClosing: false } v && v.GetComponent<CanvasGroup>()!.Interactable;

        Assert.True(pilot.Until(() => game.States.CurrentState == "menu" && Ready("menu"), 5f));
        pilot.TapToStart();
        Assert.Equal("game", game.States.CurrentState);
        var ads = AdManager.In(scene)!;
        Assert.True(pilot.Until(ads.IsInterstitialReady, 5f), "no interstitial loaded");

        // Into the grange with stock: the stock flies out and the hiring screen is due three seconds later.
        var grange = scene.FindFirst<GrangeElement>()!;
        grange.Store("weat", 5);
        var door = grange.GetDropPosition();
        Assert.True(pilot.WalkTo(new Vector3(door.X + 2.3f, 0f, 2.6f)), Context());
        Assert.True(pilot.WalkTo(new Vector3(door.X + 2.3f, 0f, door.Z - 0.3f)), Context());
        Assert.True(pilot.WalkTo(door, within: 0.3f, stopWhen: () => !grange.HasResources()), "could not reach the grange: " + Context());
        Assert.True(grange.IsScheduled(GrangeElement.c_delayGrangeHire));

        // The rain comes within the wait (its cycle re-armed with a short capping for the test).
        ads.m_capingTime = 0.5f;
        WeatherManager.In(scene)!.Init();
        Assert.True(pilot.Until(() => Ready("rain"), 2f), "no rain was offered: " + Context());
        Assert.True(pilot.Until(() => CharactersManager.In(scene)!.Player!.GetComponent<GrangeHireAction>() is not null, 4f), "the hiring step did not come: " + Context());
        pilot.Frames(20);
        var hiring = ui.GetView("grange")!;
        Assert.False(hiring.IsOpened); // not under the rain screen
        Assert.True(ui.IsWaiting("grange"));
        Assert.True(Ready("rain"));

        // The player answers the rain; the interstitial that follows covers the game, the hiring screen still waits.
        pilot.Tap("UICanvas/RainView/PopUp/LetItRain");
        var network = LocalServices.In(scene).AdNetwork;
        Assert.True(pilot.Until(() => network.ShowingFormat == AdFormat.Interstitial, 2f), "no interstitial after the rain: " + Context());
        pilot.Frames(30);
        Assert.False(hiring.IsOpened);

        // Its close button comes after a few seconds; closed, the hiring screen opens and takes input.
        Assert.True(pilot.Until(() => network.CanClose, 10f));
        pilot.Tap("HouseAds/FullScreenAd/Close");
        Assert.Null(network.ShowingPlacement);
        Assert.True(pilot.Until(() => Ready("grange"), 2f), "the hiring screen did not open after the ad: " + Context());
        Assert.False(ui.GetView("rain")!.IsOpened);
        pilot.Tap("UICanvas/GrangeView/SafeArea/Panel/Close");
        Assert.True(pilot.Until(() => !hiring.IsOpened, 2f), "the hiring screen's close button did not work");
    }

    [Fact]
    public void An_interstitial_due_under_the_rating_screen_waits_until_the_player_has_answered_it()
    {
        var rig = Scenario.Start("test", GameRig.VersionedStore(), services: TestServices.All());
        var (game, pilot) = (rig.Game, rig.Pilot);
        var ui = game.Ui;
        bool Ready(string id) => ui.GetView(id) is { IsOpened: true, IsClosing: false } v && v.GetComponent<CanvasGroup>()!.Interactable;
        Assert.True(pilot.Until(() => game.States.CurrentState == "menu" && Ready("menu"), 5f));
        pilot.TapToStart();
        var ads = AdManager.In(rig.Scene)!;
        Assert.True(pilot.Until(ads.IsInterstitialReady, 5f), "no interstitial loaded");

        // Past five pieces of land the rating screen asks its question; an interstitial falls due meanwhile.
        game.Inventory.AddCurrency("bloc", 6);
        Assert.True(pilot.Until(() => Ready("rating"), 2f));
        ads.ShowInterstitial();
        var network = LocalServices.In(rig.Scene).AdNetwork;
        pilot.Frames(30);
        Assert.Null(network.ShowingPlacement);
        Assert.True(ads.IsInterstitialWaiting);
        Assert.True(Ready("rating"));

        // Answered: the interstitial shows once the screen is no longer asking.
        pilot.Tap("UICanvas/RatingView/PopUp/ThumbDown");
        Assert.True(pilot.Until(() => network.ShowingFormat == AdFormat.Interstitial, 1f), "the interstitial did not follow the answer");
        Assert.False(ads.IsInterstitialWaiting);

        // A message asked for while it shows opens after it.
        ui.OpenViewAdditive("message", "after the ad");
        pilot.Frames(20);
        Assert.False(ui.GetView("message")!.IsOpened);
        Assert.True(pilot.Until(() => network.CanClose, 10f));
        Assert.True(network.Close());
        Assert.True(pilot.Until(() => Ready("message"), 2f));
    }
}
