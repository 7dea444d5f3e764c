/*
 * Walks a farmer from a prepared save to the architect, lets the last stones be delivered, and
 * checks that the pop-up opens, shows the world's own figures and gives control back when closed.
 * The build state and the stones in the pockets are set directly, so only the delivery itself is
 * played. The preference store outlives the first scene: a second game built on it stands for the
 * relaunch, which is why the pause notification has to come before it. A separate theory checks
 * the wording of the played time alone.
 */
using System.Numerics;
using Furrow.Engine.Storage;
using Nerva.UI;

namespace Furrow.Game.Tests.Scenarios;

/// <summary>The last stone of the monument delivered through the input: the celebration pop-up over the game, which goes on afterwards.</summary>
public class MonumentCelebrationScenarioTests
{
    [Fact]
    public void Delivering_the_last_stone_opens_the_celebration_over_the_game_with_the_figures_and_play_goes_on()
    {
        var store = new MemoryPreferenceStore();
        PreparedSaves.StoneLoop(store);
        var rig = Scenario.Start("celebration", store);
        var (scene, game, p) = (rig.Scene, rig.Game, rig.Pilot);
        Assert.True(p.Until(() => game.States.CurrentState == "menu" && game.Ui.GetView("menu")!.IsOpened, 5f));
        p.Frames(40);
        p.TapToStart();
        Assert.Equal("game", game.States.CurrentState);

        // Three stones from the end, with ten in the pockets.
        var architect = scene.FindAll<ArchitectElement>().Single();
        var monument = architect.Monument!;
        monument.UpdateBuildState(3, false);
        game.Inventory.SetCurrency("stone", 10);
        var view = (CelebrationView)game.Ui.GetView(CelebrationView.c_viewId)!;
        // Checked before the walk, so that the later opening can only come from the delivery.
        Assert.False(view.IsOpened);

        Assert.True(p.WalkTo(architect.GetDropPosition(), within: 0.3f), "could not reach the architect");
        // No button is pressed here: standing at the drop position has to be enough for the stones
        // to go.
        Assert.True(p.Until(() => view.IsOpened, 20f), "no celebration after the last piece; stone left " + monument.CurrencyAmountLeft);
        Assert.True(monument.AlreadyFinished);
        Assert.Equal("game", game.States.CurrentState); // opened on top: the state graph is untouched
        Assert.True(game.Ui.GetView("game")!.IsOpened);

        var land = game.World.Tiles.Count(t => t.Unlocked);
        var workers = CharactersManager.In(scene)!.Characters.Count;
        Assert.Contains("Land owned  " + land, view.StatsText, StringComparison.Ordinal);
        Assert.Contains("Workers hired  " + workers, view.StatsText, StringComparison.Ordinal);
        Assert.StartsWith("Time played  ", view.StatsText, StringComparison.Ordinal);

        // "Keep farming" closes it and the farm plays on: the player walks again.
        Assert.True(p.Until(() => game.Ui.GetView(CelebrationView.c_viewId)!.GetComponent<Furrow.Engine.UI.CanvasGroup>()!.Interactable, 2f));
        p.Tap("UICanvas/CelebrationView/PopUp/ContinueButton");
        Assert.True(p.Until(() => !view.IsOpened, 2f));
        var before = p.PlayerPosition;
        p.WalkTo(before + new Vector3(0f, 0f, -3f), within: 0.5f);
        Assert.True(Vector3.Distance(before, p.PlayerPosition) > 1f, "the player could not walk after the celebration");
        Assert.Equal("game", game.States.CurrentState);

        // It celebrates once: a relaunch on the finished monument opens nothing.
        scene.NotifyApplicationPause(true);
        var again = new GameRig(store, name: "celebration-again");
        var second = GameScene.Build(again.Scene);
        Assert.True(again.Host.RunUntil(() => second.States.CurrentState == "menu", 600));
        second.States.ChangeState("game");
        // Gives a wrongly repeated celebration two seconds to appear before its absence is
        // checked.
        again.Host.RunFor(2f);
        Assert.False(second.Ui.GetView(CelebrationView.c_viewId)!.IsOpened);
    }

    /// <summary>
    /// Units are cut, not rounded: 3599 s stays "59 min". From an hour on, minutes take two digits,
    /// so 3900 s (65 min) gives "1 h 05 min". A negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(42f, "42 s")]
    [InlineData(60f, "1 min")]
    [InlineData(59f * 60f + 59f, "59 min")]
    [InlineData(3900f, "1 h 05 min")]
    [InlineData(-5f, "0 s")]
    public void Time_played_reads_in_words(float seconds, string expected) =>
        Assert.Equal(expected, CelebrationView.PlayTime(seconds));
}
