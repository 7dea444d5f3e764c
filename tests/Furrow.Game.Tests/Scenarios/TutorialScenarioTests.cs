using System.Numerics;

namespace Furrow.Game.Tests.Scenarios;

/// <summary>
/// A new player follows the guide's first four steps on the first level through the input alone; the
/// stored step and the arrow's goal are read after each.
/// </summary>
public class TutorialScenarioTests
{
    [Fact]
    public void A_new_player_is_guided_from_the_field_to_the_merchant_to_the_first_tile_to_buy()
    {
        var rig = Scenario.Start("tutorial", seed: 11);
        var (scene, log, store, game, p) = (rig.Scene, rig.Log, rig.Store, rig.Game, rig.Pilot);
        ArrowIndicator? arrow = null;
        int Stored() => store.GetInt(ConstantKeys.PP_TutoStep, -1);
        (int, int)? Goal() => arrow!.GameObject.ActiveSelf && arrow.Target?.GameObject.GetComponent<GroundTile>() is { } t ? (t.GridX, t.GridY) : null;
        string Context() => $"step {Stored()}, farmer at {p.PlayerPosition}; log: {string.Join(" | ", log.Messages.TakeLast(8))}";

        Assert.True(p.Until(() => game.States.CurrentState == "menu" && game.Ui.GetView("menu")!.IsOpened, 5f));
        p.Frames(40);
        Assert.Equal(-1, Stored());
        arrow = CharactersManager.In(scene)!.Player!.Arrow!;
        p.TapToStart();
        Assert.Equal("game", game.States.CurrentState);

        // Step 1: the merchant stands on the free start land, so it is done at once; step 2 shows the field,
        // and the arrow over the farmer is drawn, the field being more than half a cell away.
        Assert.Equal(2, Stored());
        Assert.Equal((1, 0), Goal());
        p.Frames(2);
        Assert.True(arrow.Model!.ActiveSelf, "the arrow is not drawn: " + Context());

        var field = scene.FindAll<FarmFieldElement>().First(f => f.Culture == "weat" && !f.Merged && f.Active);
        var center = field.Transform.Position;
        var min = new Vector2(center.X - 1.4f, center.Z - 1.4f);
        var max = new Vector2(center.X + 1.4f, center.Z + 5.4f);
        Assert.True(p.WalkTo(new Vector3(center.X, 0, center.Z)), "could not reach the field: " + Context());
        foreach (var (action, next) in new[] { (ActionList.Seed, 1), (ActionList.Water, 2), (ActionList.Mow, 0) })
        {
            Assert.Equal(2, Stored());
            Assert.True(p.PressOffered(action), $"the HUD never offered {action}: {Context()}");
            Assert.True(p.Sweep(min, max, () => field.CurrentActionIndex == next), $"{action} never completed the field: {Context()}");
        }

        // Step 2 ends with the 21st sheaf; step 3 points back at the merchant.
        Assert.True(p.Until(() => p.Total("weat") > 20, 10f), "the harvest did not arrive: " + Context());
        Assert.Equal(3, Stored());
        Assert.Equal((0, 0), Goal());
        p.Frames(240);

        // Step 3: selling the whole harvest brings the coins past 50.
        Assert.True(p.WalkToTrade(scene.FindFirst<MerchantElement>()!), "could not reach the merchant's counter: " + Context());
        Assert.True(p.Until(() => p.Total("weat") == 0, 40f), "the merchant did not take the wheat: " + Context());
        Assert.True(p.Total("coin") > 50);
        Assert.Equal(4, Stored());
        Assert.Equal((2, 0), Goal());

        // Step 4: buying the tile east of the field; step 5 counts land, with the arrow hidden.
        var tile = scene.FindAll<GroundTile>().First(t => t.GridX == 2 && t.GridY == 0);
        p.WalkTo(tile.Transform.Position, stopWhen: () => tile.Unlocked, seconds: 20f);
        Assert.True(p.Until(() => tile.Unlocked, 10f), "the tile never unlocked: " + Context());
        p.Frames(2);
        Assert.Equal(5, Stored());
        Assert.False(arrow.GameObject.ActiveSelf);
        Assert.True(store.FlushCount >= 4);
    }
}
