namespace Furrow.Game.Tests.Scenarios;

/// <summary>
/// The first minutes of a new player, played only through the input (a tap on the menu, stick drags
/// with the mouse, presses on the HUD's action button). Only what the player could see is read back.
/// </summary>
public class FarmingLoopScenarioTests
{
    [Fact]
    public void A_new_player_sows_waters_harvests_sells_and_buys_land_through_the_input_alone()
    {
        var rig = Scenario.Start("scenario", seed: 7, services: TestServices.All());
        var (p, log, store) = (rig.Pilot, rig.Log, rig.Store);
        string Log() => string.Join(" | ", log.Messages.TakeLast(10));

        // The loop checks each step as it goes: the tap starts the game, the HUD offers each action, each
        // completes the field, the crops fly in, the merchant takes them, the tile unlocks, the land counter rises.
        var loop = new FirstLoop(p);
        Assert.True(loop.Play(), $"{loop.Failure}; log: {Log()}");

        // The bloc is durable the moment it lands, like the tile it paid for: a crash now loses neither.
        Assert.False(store.HasUnflushedChanges);
        Assert.Equal(10, loop.CoinsAtStart);
        Assert.True(loop.Harvested >= 40, $"only {loop.Harvested} wheat collected");

        // The merchant buys the wheat, one coin a sheaf; the tile costs 10.
        Assert.Equal(10 + loop.Harvested, loop.CoinsAfterSale);
        Assert.Equal(loop.CoinsAfterSale - 10, p.Total("coin"));
        Assert.Equal(0, p.Total("weat"));

        // What is saved: the unlocked tile and the new totals, flushed by the world save.
        Assert.Contains("2:0:0", store.GetString(ConstantKeys.PP_WorldTiles).Split('\n'));
        Assert.Equal(1, store.GetInt("Currencybloc"));
        Assert.Equal(p.Total("coin"), store.GetInt("Currencycoin"));
        Assert.Equal(["at the field", "sown", "watered", "harvested", "crops in", "at the merchant", "sold", "land bought", "land counted"], loop.Steps.Select(s => s.Step));
        Assert.True(store.FlushCount >= 2);
    }
}
