/*
 * Builds the real game scene through GameScene.Build instead of a test rig, switches to the "game"
 * state and checks that the HUD opens, serves as the action offer view, follows the inventory and
 * shows an offered action. It guards the wiring between these parts.
 */
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Scenes;
using Furrow.Engine.Storage;
using Nerva.UI;

namespace Furrow.Game.Tests.UI;

public class HudGameSceneTests
{
    [Fact]
    public void The_game_opens_the_hud_whose_counters_follow_the_inventory_and_the_fields_reach_it()
    {
        var scene = new Scene("game") { ExceptionPolicy = ExceptionPolicy.Rethrow, Store = new MemoryPreferenceStore() };
        var log = new CaptureSink();
        // Attached before Build, so an error logged during construction also fails the final
        // check.
        scene.Log.AddSink(log);
        var refs = GameScene.Build(scene);
        var host = new HeadlessHost(scene);
        host.RunFor(1f);
        refs.States.ChangeState("game");
        host.RunFor(1f);

        var view = Assert.IsType<InGameView>(refs.Ui.GetView("game"));
        Assert.True(view.IsOpened);
        Assert.Same(view, refs.Ui.GetView("game") as IActionOfferView);
        Assert.Equal(refs.Inventory.GetCurrency("coin").ToString(System.Globalization.CultureInfo.InvariantCulture), view.CoinBloc!.ValueLabel!.Content);

        refs.Inventory.AddCurrency("weat", 3);
        // The counter is read only after a second of frames, since it need not show the new amount
        // at once.
        host.RunFor(1f);
        Assert.Equal("3", view.Inventory!.Blocs.Single(b => b.CurrencyId == "weat").ValueLabel!.Content);

        view.ShowAction(ActionList.Mow, null);
        host.RunFor(0.3f);
        Assert.True(view.ActionsBar!.GameObject.ActiveInHierarchy);
        // The special button is offered exactly while a rewarded ad can play.
        Assert.Equal(AdManager.In(scene)!.IsRewardedReady(), view.ActionsBar.SpecialAction!.GameObject.ActiveSelf);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }
}
