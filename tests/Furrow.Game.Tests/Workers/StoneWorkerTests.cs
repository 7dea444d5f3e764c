/*
 * Follows the stone worker from the quarry to the architect and the monument in games built with
 * stone enabled. Most tests start from Quarry, which returns the game, one level 1 miner and the
 * monument, then change one thing, such as a bloc's stock or the amount the monument still needs,
 * and wait for the miner's reaction. A non-null Bloc marks mining, a non-null Architect marks
 * delivery, and Wandering marks a miner that has given up delivering. Deliveries are measured by
 * the fall of CurrencyAmountLeft, so that amount is read before the delivery can happen.
 */
namespace Furrow.Game.Tests.Workers;

public class StoneWorkerTests
{
    /// <summary>
    /// A negative monumentLeft keeps the monument as the game built it, because 0 is a real value
    /// that means finished. The amount is set before the miner is hired, so the miner never sees
    /// the earlier state.
    /// </summary>
    private static (WorkersGame Game, AIStoneWorker Miner, MonumentElement Monument) Quarry(int monumentLeft = -1)
    {
        var game = new WorkersGame(stone: true);
        var monument = game.Scene.FindFirst<MonumentElement>()!;
        if (monumentLeft >= 0)
        {
            monument.UpdateBuildState(monumentLeft, false);
        }

        var miner = (AIStoneWorker)game.Roster.AddWorker(game.Entry("stone"), 1, false)!;
        return (game, miner, monument);
    }

    [Fact]
    public void A_miner_mines_until_full_and_the_architect_takes_its_load_for_the_monument()
    {
        var (game, miner, monument) = Quarry();
        var left = monument.CurrencyAmountLeft;
        Assert.True(game.RunUntil(() => miner.Bloc is not null, 2f));
        Assert.True(game.RunUntil(() => miner.IsFull, 90f), $"the miner holds {miner.Load} of {miner.MaxCapacity}");
        // The amount left must fall by at least a whole load, so a delivery that loses part of the
        // stone fails here.
        Assert.True(game.RunUntil(() => monument.CurrencyAmountLeft <= left - miner.MaxCapacity, 60f), "the architect never took the stone");
        Assert.True(game.RunUntil(() => miner.Load == 0 && miner.Bloc is not null, 30f), "the miner did not go back to the quarry");
        Assert.False(miner.FullPicto!.ActiveSelf);
    }

    [Fact]
    public void A_miner_takes_a_bloc_of_the_last_quarry_in_the_world_order_that_has_stone()
    {
        var game = new WorkersGame(stone: true);
        // Unlocking this tile gives the world a second active quarry. With only one, first and
        // last would be the same and the order could not be tested, hence the count of 2 below.
        game.Game.World.GetTileAt(-3, 4)!.UpdateUnlockState(0, false);
        game.Scene.FindAll<StoneCareerElement>(includeInactive: true).ForEach(q => q.Show(false));
        game.Rig.Host.Step(2);
        var miner = (AIStoneWorker)game.Roster.AddWorker(game.Entry("stone"), 1, false)!;
        var quarries = game.Game.World.Elements.OfType<StoneCareerElement>().Where(q => q.Active).ToList();
        Assert.Equal(2, quarries.Count);
        Assert.True(game.RunUntil(() => miner.Bloc is not null, 2f));
        Assert.Contains(miner.Bloc!, quarries[^1].Blocs);
    }

    [Fact]
    public void A_miner_whose_bloc_runs_dry_takes_what_it_has_to_the_architect()
    {
        var (game, miner, monument) = Quarry();
        Assert.True(game.RunUntil(() => miner.Load >= 2, 90f));
        var left = monument.CurrencyAmountLeft;
        var carried = miner.Load;
        // Emptying the bloc under the miner ends its mining early. It should then turn to the
        // architect with what it carries instead of waiting to be full.
        miner.Bloc!.SetStock(0);
        Assert.True(game.RunUntil(() => miner.Architect is not null, 5f), "the miner did not give up on the empty bloc");
        Assert.True(carried < miner.MaxCapacity || miner.IsFull);
        Assert.True(game.RunUntil(() => monument.CurrencyAmountLeft < left, 60f), "the partial load never reached the monument");
    }

    [Fact]
    public void A_miner_that_comes_back_full_after_the_monument_is_finished_wanders_for_good()
    {
        // The monument needs nothing from the start, yet the miner still mines until full; it
        // starts to wander only when it has a load to deliver.
        var (game, miner, monument) = Quarry(monumentLeft: 0);
        Assert.True(game.RunUntil(() => miner.IsFull, 90f));
        Assert.True(game.RunUntil(() => miner.Wandering, 10f));
        var load = miner.Load;
        var seen = new HashSet<System.Numerics.Vector3>();
        // Samples are 3.1 seconds apart, and three different destinations out of four are enough,
        // which tolerates one repeat.
        for (var i = 0; i < 4; i++)
        {
            game.RunFor(3.1f);
            seen.Add(miner.Agent!.Destination);
        }

        Assert.True(seen.Count >= 3, "the miner does not roam");
        Assert.All(seen, d => Assert.True(Math.Abs(d.X) <= 30f && Math.Abs(d.Z) <= 30f));
        // Wandering must not cost the miner its load, so the amount is compared with the one read
        // as the wandering began.
        Assert.True(load == miner.Load, $"the wandering miner lost its load: {miner.Load} of {load} left, the grange holds {game.Grange.SaveData()}");
        Assert.Equal(0, monument.CurrencyAmountLeft);
    }

    [Fact]
    public void A_miner_waiting_at_the_architect_goes_back_to_the_quarry_when_the_monument_is_finished()
    {
        var (game, miner, monument) = Quarry();
        Assert.True(game.RunUntil(() => miner.IsFull, 90f));
        Assert.True(game.RunUntil(() => miner.Architect is not null, 10f));
        // Here the monument is finished while the miner is already waiting. The wait ends and the
        // miner does not wander, unlike one that becomes full after the monument is finished.
        monument.UpdateBuildState(0, false);
        Assert.True(game.RunUntil(() => miner.Architect is null, 2f), "the wait at the architect did not end");
        Assert.False(miner.Wandering);
    }

    [Fact]
    public void Without_stone_anywhere_the_miner_roams_and_starts_again_when_a_bloc_has_stone()
    {
        var (game, miner, _) = Quarry();
        var blocs = game.Scene.FindAll<StoneCareerBloc>();
        // All blocs are emptied before the first step after hiring, so the miner finds none with
        // stone. Its destination must then stay within 30 of the origin on both axes.
        blocs.ForEach(b => b.SetStock(0));
        game.RunFor(7f);
        Assert.Null(miner.Bloc);
        var roaming = miner.Agent!.Destination;
        Assert.True(Math.Abs(roaming.X) <= 30f && Math.Abs(roaming.Z) <= 30f);
        // Refilling one bloc is enough, as the roaming miner keeps looking for stone and must find
        // it within four seconds.
        blocs[0].SetStock(blocs[0].FullStock);
        Assert.True(game.RunUntil(() => miner.Bloc is not null, 4f));
    }

    [Fact]
    public void A_miner_whose_quarry_disappears_delivers_what_it_has_and_roams_while_no_stone_is_left()
    {
        var (game, miner, monument) = Quarry();
        Assert.True(game.RunUntil(() => miner.Load >= 1, 90f));
        var left = monument.CurrencyAmountLeft;
        var quarry = game.Scene.FindFirst<StoneCareerElement>()!;
        // The quarry goes away with its blocs while the miner holds at least one stone. It must
        // deliver that first, and only afterwards is it checked for having no bloc.
        game.Scene.Destroy(quarry.GameObject);
        Assert.True(game.RunUntil(() => miner.Architect is not null, 5f), "the miner kept waiting at a quarry that is gone");
        Assert.True(game.RunUntil(() => monument.CurrencyAmountLeft < left, 60f), "what it had mined never reached the monument");
        game.RunFor(7f);
        Assert.Null(miner.Bloc);
    }
}
