using System.Numerics;
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Scenes;
using Furrow.Engine.Storage;
using Furrow.Engine.UI;

namespace Furrow.Game.Tests.Scenarios;

/// <summary>
/// Hiring at the grange, played through the input alone on a save with the grange's land bought: walk
/// into the grange, press the wheat farmer's button, watch the farmer fill the grange, collect, hire
/// again, and find the farmer back at work after a restart on the same save.
/// </summary>
public class WorkersScenarioTests
{
    [Fact]
    public void A_player_hires_a_wheat_farmer_who_fills_the_grange_and_comes_back_after_a_restart()
    {
        var store = new MemoryPreferenceStore();
        PreparedSaves.GrangeLoop(store, coins: 300);

        // First launch: hire.
        var run = new Run(store);
        run.StartGame();
        var coins = run.Pilot.Total("coin");
        var grange = run.Scene.FindFirst<GrangeElement>()!;
        Assert.True(grange.Active);
        var view = run.EnterGrangeAndWaitForHiring(grange);
        var card = Assert.Single(view.Carts);
        Assert.Equal("weat", card.WorkerData!.Resource);
        Assert.Equal(string.Empty, card.Infos!.Content);
        var price = card.Price;
        Assert.True(price > 0 && price <= coins, $"the first farmer costs {price} with {coins} coins");

        run.Press(card.PriceButton!);
        Assert.Equal(coins - price, run.Pilot.Total("coin"));
        Assert.Equal(1, store.GetInt("w_levelweat"));
        var farmer = Assert.Single(run.Scene.FindAll<AIFarmWorker>());
        Assert.Equal(1, farmer.Level);
        Assert.Equal("Level 1", view.Carts.Single().Infos!.Content);

        // Out of the grange: the screen closes; the farmer works the wheat field and stores its harvest.
        run.Pilot.WalkTo(new Vector3(1f, 0f, 2f));
        Assert.True(run.Pilot.Until(() => !view.IsOpened, 2f), "leaving the grange did not close the hiring screen");
        Assert.True(run.Pilot.Until(() => farmer.Load > 0, 120f), "the farmer never collected wheat: " + run.Context());
        Assert.True(run.Pilot.Until(() => Stock(grange) >= farmer.MaxCapacity, 120f), "the farmer never unloaded at the grange: " + run.Context());
        var firstLoad = Stock(grange);
        Assert.True(run.Pilot.Until(() => Stock(grange) > firstLoad, 180f), "the grange's stock did not grow with a second load: " + run.Context());
        Assert.True(grange.ShownBags >= 0);
        var saved = Stock(grange);

        // Quit through the normal path: the stock, the farmer's place and level are written.
        run.Scene.NotifyApplicationQuit();
        var farmerAt = farmer.Transform.Position;
        Assert.Contains(":weat*", store.GetString("w_elements"), StringComparison.Ordinal);

        // Second launch on the same save: the farmer stands where it was and works again.
        var next = new Run(store);
        next.Pilot.Frames(2);
        var back = Assert.Single(next.Scene.FindAll<AIFarmWorker>());
        Assert.Equal(1, back.Level);
        Assert.True(Vector2.Distance(new(back.Transform.Position.X, back.Transform.Position.Z), new(farmerAt.X, farmerAt.Z)) < 0.6f, $"restored at {back.Transform.Position}, saved at {farmerAt}");
        var grange2 = next.Scene.FindFirst<GrangeElement>()!;
        Assert.Equal(saved, Stock(grange2));
        next.StartGame();
        Assert.True(next.Pilot.Until(() => back.Load > 0 || Stock(grange2) > saved, 120f), "the restored farmer did not go back to work: " + next.Context());

        // The player collects the stock; the hiring screen follows three seconds later.
        var wheat = next.Pilot.Total("weat");
        var stock = Stock(grange2);
        var view2 = next.Scene.FindFirst<GrangeView>(includeInactive: true)!;
        next.WalkToDoor(grange2);
        next.Pilot.WalkTo(grange2.GetDropPosition(), within: 0.3f, stopWhen: () => Stock(grange2) == 0);
        Assert.Equal(0, Stock(grange2));
        var emptiedAt = next.Scene.Clock.Time;
        Assert.True(next.Pilot.Until(() => view2.IsOpened, 5f), "the hiring screen did not follow the collection");
        Assert.InRange(next.Scene.Clock.Time - emptiedAt, 2.9f, 3.2f);
        Assert.True(next.Pilot.Until(() => next.Pilot.Total("weat") >= wheat + stock, 5f), $"{next.Pilot.Total("weat") - wheat} of {stock} wheat reached the player");

        // A second purchase levels the same farmer up.
        Assert.True(next.Pilot.Until(() => view2.Carts.Count == 1 && view2.Carts[0].PriceButton!.IsInteractable, 2f));
        var before = next.Pilot.Total("coin");
        var second = view2.Carts[0].Price;
        next.Press(view2.Carts[0].PriceButton!);
        Assert.Equal(before - second, next.Pilot.Total("coin"));
        Assert.Equal(2, store.GetInt("w_levelweat"));
        Assert.Equal(2, Assert.Single(next.Scene.FindAll<AIFarmWorker>()).Level);
    }

    private static int Stock(GrangeElement grange) => grange.StoredResources.GetValueOrDefault("weat");

    /// <summary>One launch of the game on the save, stepped headless with the autopilot on the input.</summary>
    private sealed class Run
    {
        private readonly CaptureSink m_log;

        public Run(MemoryPreferenceStore store)
        {
            var rig = Scenario.Start("workers", store, seed: 11);
            (Scene, m_log, Pilot) = (rig.Scene, rig.Log, rig.Pilot);
        }

        public Scene Scene { get; }

        public Autopilot Pilot { get; }

        public string Context() => $"farmer at {Scene.FindFirst<AIFarmWorker>()?.Transform.Position}, player at {Pilot.PlayerPosition}; log: {string.Join(" | ", m_log.Messages.TakeLast(8))}";

        public void StartGame()
        {
            Assert.True(Pilot.Until(() => Pilot.Game.States.CurrentState == "menu" && Pilot.Game.Ui.GetView("menu")!.IsOpened, 5f));
            Pilot.Frames(30);
            Pilot.TapToStart();
            Assert.Equal("game", Pilot.Game.States.CurrentState);
        }

        public GrangeView EnterGrangeAndWaitForHiring(GrangeElement grange)
        {
            var view = Scene.FindFirst<GrangeView>(includeInactive: true)!;
            WalkToDoor(grange);
            Assert.True(Pilot.WalkTo(grange.GetDropPosition(), within: 0.3f, stopWhen: () => view.IsOpened), "could not reach the grange: " + Context());
            Assert.True(Pilot.Until(() => view.IsOpened && view.GetComponent<CanvasGroup>()!.Interactable, 3f), "the hiring screen did not open: " + Context());
            return view;
        }

        /// <summary>Down the lane between the barn and the merchant's stall to the front of the door, which faces the camera (south).</summary>
        public void WalkToDoor(GrangeElement grange)
        {
            var door = grange.GetDropPosition();
            var lane = door.X + 2.3f;
            Assert.True(Pilot.WalkTo(new Vector3(lane, 0f, 2.6f)), "could not walk to the lane by the grange: " + Context());
            Assert.True(Pilot.WalkTo(new Vector3(lane, 0f, door.Z - 0.3f)), "could not walk down to the grange's door: " + Context());
        }

        public void Press(Button button) => Pilot.Tap(button);
    }
}
