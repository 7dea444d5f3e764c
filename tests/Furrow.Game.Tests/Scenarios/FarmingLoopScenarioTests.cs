using System.Numerics;
using Nerva.Core;

namespace Furrow.Game.Tests.Scenarios;

/// <summary>
/// The first minutes of a new player, played only through the input (a tap on the menu, stick drags
/// with the mouse, presses on the HUD's action button). Only what the player could see is read back.
/// </summary>
public class FarmingLoopScenarioTests
{
    private static readonly Vector2 s_screen = new(540, 960);

    [Fact]
    public void A_new_player_sows_waters_harvests_sells_and_buys_land_through_the_input_alone()
    {
        var rig = new GameRig(name: "scenario");
        var (scene, host, log, store) = (rig.Scene, rig.Host, rig.Log, rig.Store);
        scene.Random.Seed(7);
        scene.Input.SetScreenSize(s_screen);
        var game = rig.BuildGame();
        var p = new Autopilot(game, () => host.Step());
        host.BeforeFrame = s =>
        {
            s.Input.SetScreenSize(s_screen);
            p.WriteInput(s.Input);
        };
        string Context() => $"farmer at {p.PlayerPosition}; log: {string.Join(" | ", log.Messages.TakeLast(10))}";

        // Menu: a tap anywhere starts the game.
        Assert.True(p.Until(() => game.States.CurrentState == "menu" && game.Ui.GetView("menu")!.IsOpened, 5f));
        p.Frames(40);
        Assert.Equal(10, p.Total("coin"));
        p.Tap(new Vector2(270, 480));
        Assert.Equal("game", game.States.CurrentState);

        // The wheat field east of the spawn: two tiles merged into one field of 50 zones.
        var field = scene.FindAll<FarmFieldElement>().First(f => f.Culture == "weat" && !f.Merged && f.Active);
        var center = field.Transform.Position;
        var min = new Vector2(center.X - 1.4f, center.Z - 1.4f);
        var max = new Vector2(center.X + 1.4f, center.Z + 5.4f);
        Assert.True(p.WalkTo(new Vector3(center.X, 0, center.Z)), "could not reach the field: " + Context());

        foreach (var (action, next) in new[] { (ActionList.Seed, 1), (ActionList.Water, 2), (ActionList.Mow, 0) })
        {
            Assert.True(p.PressOffered(action), $"the HUD never offered {action}: {Context()}");
            Assert.True(p.Sweep(min, max, () => field.CurrentActionIndex == next), $"{action} never completed the field: {Context()}");
        }

        // The harvest flies in.
        Assert.True(p.Until(() => p.Total("weat") >= 40, 10f), $"only {p.Total("weat")} wheat collected");
        p.Frames(240); // the last crops still in the air
        var wheat = p.Total("weat");

        // The merchant buys it, one coin a sheaf.
        var merchant = scene.FindFirst<MerchantElement>()!.Transform.Position;
        Assert.True(p.WalkTo(merchant, within: 0.8f), "could not reach the merchant: " + Context());
        Assert.True(p.Until(() => p.Total("weat") == 0, 30f), "the merchant did not take the wheat: " + Context());
        var coins = p.Total("coin");
        Assert.Equal(10 + wheat, coins);

        // The 10-coin tile east of the field: stand at its edge until it is paid and grows.
        var tile = scene.FindAll<GroundTile>().First(t => t.GridX == 2 && t.GridY == 0);
        Assert.True(tile.Buyable);
        p.WalkTo(tile.Transform.Position, stopWhen: () => tile.Unlocked, seconds: 20f);
        Assert.True(p.Until(() => tile.Unlocked, 10f), "the tile never unlocked: " + Context());
        Assert.True(p.Until(() => p.Total("bloc") == 1, 10f), "the land counter did not rise: " + Context());
        Assert.Equal(coins - 10, p.Total("coin"));

        // What is saved: the unlocked tile and the new totals, flushed by the world save.
        Assert.Contains("2:0:0", store.GetString(ConstantKeys.PP_WorldTiles).Split('\n'));
        Assert.Equal(1, store.GetInt("Currencybloc"));
        Assert.Equal(p.Total("coin"), store.GetInt("Currencycoin"));
        Assert.True(store.FlushCount >= 2);
    }
}
