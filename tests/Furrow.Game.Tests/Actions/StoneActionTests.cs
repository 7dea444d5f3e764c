/*
 * Covers the stone side of the character actions: building a monument from carried stone, and
 * mining a quarry bloc. Deliveries are rebuilt from the monument's OnAmountLeftChanged events,
 * while the end of an action is seen by its component leaving the character. The same BuildAction
 * serves the player, who pays from the inventory, and a worker, who pays from its load.
 */
using System.Numerics;
using Furrow.Game.Tests.Sites;

namespace Furrow.Game.Tests.Actions;

public class StoneActionTests
{
    [Theory]
    [InlineData(4, 100, new[] { 3, 1 }, 96, 0, false)]
    [InlineData(50, 2, new[] { 2 }, 0, 48, true)]
    [InlineData(0, 100, new int[0], 100, 0, false)]
    [InlineData(30, 100, new[] { 3, 5, 6, 8, 8 }, 70, 0, false)]
    public void The_player_hands_over_growing_packs_until_he_has_none_or_the_monument_needs_none(int held, int amount, int[] deliveries, int left, int kept, bool stays)
    {
        using var f = new FarmFixture();
        var monument = StoneSites.Monument(f, 10, amount);
        var heard = new List<int>();
        // Subscribed before the action starts, so the first delivery is heard too.
        monument.OnAmountLeftChanged += heard.Add;
        f.Inventory.AddCurrency(StoneSites.Stone, held);
        var labels = f.Scene.FindAll<CollectPicto>().Count(p => p.GameObject.ActiveInHierarchy);

        f.Player.StartAction(ActionList.Build, monument, false);
        f.Host.RunFor(5f);

        // Events carry the amount left, so the starting amount is put in front and neighbours are
        // subtracted: 100, 97, 92, 86, 78, 70 gives 3, 5, 6, 8, 8. The last pack would be 10, but
        // only 8 of the 30 stones remain.
        var steps = heard.Prepend(amount).ToList();
        Assert.Equal(deliveries, steps.Zip(steps.Skip(1), (a, b) => a - b).ToArray());
        Assert.Equal(left, monument.CurrencyAmountLeft);
        Assert.Equal(kept, f.Inventory.GetCurrency(StoneSites.Stone));
        // Running out of stone ends the action, while a monument that needs no more leaves it in
        // place.
        Assert.Equal(stays, f.Player.GetComponent<BuildAction>() is not null);
        if (deliveries.Length == 0)
        {
            // With nothing handed over, no label may appear either.
            Assert.Equal(labels, f.Scene.FindAll<CollectPicto>().Count(p => p.GameObject.ActiveInHierarchy));
        }
    }

    [Fact]
    public void A_stone_worker_delivers_its_load_and_its_build_action_ends_when_it_is_empty()
    {
        using var f = new FarmFixture();
        var monument = StoneSites.Monument(f, 10, 100);
        var worker = f.CreateCharacter<TestStoneWorker>("worker", new Vector3(0f, 0f, -40f));
        worker.Record = false;
        worker.Load = 7;

        worker.StartAction(ActionList.Build, monument, false);
        f.Host.RunFor(3f);

        Assert.Equal(93, monument.CurrencyAmountLeft);
        Assert.Equal(0, worker.Load);
        Assert.Null(worker.GetComponent<BuildAction>());
    }

    [Fact]
    public void Mining_swings_the_pickaxe_until_the_action_completes()
    {
        using var f = new FarmFixture();
        var bloc = StoneSites.Quarry(f, Vector3.Zero).Blocs[0];
        f.Player.Init();

        f.Player.StartAction(ActionList.Mine, bloc, false);
        var action = f.Player.GetComponent<MineAction>()!;
        Assert.Same(bloc, action.ExecutionParameter);
        // The animation is observed through the log, where the animator's start of mining leaves a
        // message.
        Assert.Contains("Animator Start Mining", f.Log.Messages);

        f.Player.StopCurrentAction(ActionList.Mine, null);
        f.Host.Step();
        Assert.Null(f.Player.GetComponent<MineAction>());
    }

    [Theory]
    [InlineData(ActionList.Mine)]
    [InlineData(ActionList.Build)]
    public void Mining_and_building_are_in_the_action_table(ActionList kind)
    {
        using var f = new FarmFixture();
        Assert.True(f.Scene.GetSystem<CharacterActionRegistry>().IsRegistered(kind));
    }
}
