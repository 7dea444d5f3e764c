using System.Numerics;

namespace Furrow.Game.Tests.Sites;

public class SpawnerTests
{
    [Fact]
    public void A_spawner_fills_one_unit_per_interval_from_its_reveal_up_to_its_capacity()
    {
        var rig = new SpawnerRig();
        Assert.Equal(0, rig.Hen.QuantityLeft);

        // Shown at the start of the world: the first egg 20 s on, the tenth at 200 s, none after.
        rig.RunFor(19.5f);
        Assert.Equal(0, rig.Hen.QuantityLeft);
        rig.RunFor(1f);
        Assert.Equal(1, rig.Hen.QuantityLeft);
        rig.RunFor(180f);
        Assert.Equal(10, rig.Hen.QuantityLeft);
        Assert.Equal(10, rig.Pond.QuantityLeft);
        rig.RunFor(40f);
        Assert.Equal(10, rig.Hen.QuantityLeft);

        // A spawner on locked land does not fill.
        var away = rig.Rig.Scene.FindAll<HenAnimalElement>(true).Single(h => h.Name == "hen_away");
        Assert.False(away.Active);
        Assert.Equal(0, away.QuantityLeft);
    }

    [Fact]
    public void The_pond_opens_one_flower_per_unit_in_an_order_fixed_for_the_run()
    {
        var rig = new SpawnerRig();
        Assert.Equal(10, rig.Pond.Flowers.Count);
        Assert.Empty(rig.OpenFlowers());
        rig.Pond.LoadData("3");
        rig.RunFor(0.5f);
        var three = rig.OpenFlowers();
        Assert.Equal(3, three.Count);
        Assert.Equal(rig.Pond.Flowers.Take(3).Select(f => f.GameObject.Name), three);

        // The next unit opens a fourth and leaves the first three as they were.
        rig.RunFor(20f);
        Assert.Equal(4, rig.Pond.QuantityLeft);
        Assert.Equal(three, rig.OpenFlowers().Take(3));

        // Taking one shrinks the fourth of the order at once.
        rig.Pond.TakeResource(rig.Player);
        Assert.Equal(Vector3.Zero, rig.Pond.Flowers[3].LocalScale);
        Assert.Equal(three, rig.OpenFlowers());
    }

    [Fact]
    public void The_player_at_a_hen_receives_each_egg_at_the_loot_pace_from_where_the_hen_stands()
    {
        var rig = new SpawnerRig();
        rig.RunFor(41f);
        Assert.Equal(2, rig.Hen.QuantityLeft);
        var henAt = rig.Hen.DropPosition();
        Assert.NotEqual(rig.Hen.Transform.Position, henAt); // the hen stands beside its nest, not on the element's spot

        rig.PlacePlayer(henAt + new Vector3(0.6f, 0f, 0f));
        Assert.NotNull(SpawnerRig.Loot(rig.Player));

        // 0.5 s to the first egg, then one a second.
        rig.RunFor(0.4f);
        Assert.Equal(2, rig.Hen.QuantityLeft);
        rig.RunFor(0.2f);
        Assert.Equal(1, rig.Hen.QuantityLeft);
        var flying = rig.Rig.Scene.FindAll<Collectible>().Where(c => c.m_resource == "egg").ToList();
        var first = Assert.Single(flying);
        Assert.True(Vector3.Distance(new Vector3(henAt.X, 0f, henAt.Z), new Vector3(first.Transform.Position.X, 0f, first.Transform.Position.Z)) < 0.6f, "the egg did not drop at the hen");
        rig.RunFor(1f);
        Assert.Equal(0, rig.Hen.QuantityLeft);

        // Both fly to the player; the action stays, idle, until the player leaves (looked at before the
        // hen wanders off with its zone, about 4 s on).
        rig.RunFor(3f);
        Assert.Equal(2, rig.Game.Inventory.GetCurrency("egg"));
        Assert.NotNull(SpawnerRig.Loot(rig.Player));
    }

    [Fact]
    public void An_empty_spawner_starts_nothing_and_a_looter_must_come_back_for_what_grew_since()
    {
        var rig = new SpawnerRig();
        rig.PlacePlayer(SpawnerRig.PondSpot + new Vector3(0f, 0f, -1.6f));
        Assert.Null(SpawnerRig.Loot(rig.Player));

        // Grown while the player waits: nothing starts.
        rig.RunFor(20.5f);
        Assert.Equal(1, rig.Pond.QuantityLeft);
        Assert.Null(SpawnerRig.Loot(rig.Player));

        // Out and in again: the flower is taken; the next one grows, and the finished action leaves it.
        rig.PlacePlayer(new Vector3(0f, 0f, -4f));
        rig.PlacePlayer(SpawnerRig.PondSpot + new Vector3(0f, 0f, -1.6f));
        rig.RunFor(1f);
        Assert.Equal(0, rig.Pond.QuantityLeft);
        rig.RunFor(20f);
        Assert.Equal(1, rig.Pond.QuantityLeft);
        Assert.NotNull(SpawnerRig.Loot(rig.Player));
        rig.PlacePlayer(new Vector3(0f, 0f, -4f));
        Assert.Null(SpawnerRig.Loot(rig.Player));
    }

    [Fact]
    public void A_worker_loots_too_but_takes_only_its_own_resource_and_leaves_the_eggs_to_the_player()
    {
        var rig = new SpawnerRig();
        rig.RunFor(41f);
        var template = CharacterPrefabs.BuildFarmerTemplate<Furrow.Game.Tests.Characters.TestWorker>(rig.Rig.Scene, "Worker", Furrow.Engine.Mathematics.Color.FromHex("#3D8BE8"), CharacterAnimatorController.Create());
        var worker = (Furrow.Game.Tests.Characters.TestWorker)CharactersManager.In(rig.Rig.Scene)!.AddWorker(template, c => ((Furrow.Game.Tests.Characters.TestWorker)c).Resource = "weat", false)!;
        worker.WarpTo(rig.Hen.DropPosition() + new Vector3(0.5f, 0f, 0f));
        rig.Rig.Host.Step(2);
        Assert.NotNull(SpawnerRig.Loot(worker));
        rig.RunFor(3f);
        Assert.Equal(0, rig.Hen.QuantityLeft);
        rig.RunFor(3f);
        Assert.Equal(0, worker.Load);
        Assert.Equal(0, rig.Game.Inventory.GetCurrency("egg"));
        var left = rig.Rig.Scene.FindAll<Collectible>().Where(c => c.m_resource == "egg" && !c.Taken).ToList();
        Assert.Equal(2, left.Count);

        // The player walking by picks them up (they may have rolled apart).
        foreach (var egg in left)
        {
            rig.PlacePlayer(egg.Transform.Position);
            rig.RunFor(2f);
        }

        Assert.Equal(2, rig.Game.Inventory.GetCurrency("egg"));
    }

    // The free tile spans x −5..5; x 8 lies on the locked tile beside it, where nobody can walk.
    [Theory]
    [InlineData(8f, true)]
    [InlineData(2f, false)]
    public void A_drop_that_comes_to_rest_off_the_land_is_put_back_within_reach(float x, bool offLand)
    {
        var rig = new SpawnerRig();
        rig.PlacePlayer(new Vector3(-4f, 0f, -4f));
        var egg = PlantsManager.In(rig.Rig.Scene)!.GetResourceFromCulture("egg")!;
        var at = new Vector3(x, 0.3f, -3f);
        egg.Drop(at, 0.01f);
        rig.RunFor(4f);

        var rest = egg.Transform.Position;
        if (offLand)
        {
            Assert.InRange(rest.X, 3.5f, 5f);
        }
        else
        {
            Assert.Equal(x, rest.X, 0.2f);
        }

        Assert.Equal(-3f, rest.Z, 0.3f);
        rig.PlacePlayer(new Vector3(rest.X, 0f, rest.Z));
        rig.RunFor(2f);
        Assert.Equal(1, rig.Game.Inventory.GetCurrency("egg"));
    }

    [Fact]
    public void The_stock_survives_a_restart_and_the_timer_starts_afresh()
    {
        var first = new SpawnerRig();
        first.RunFor(75f); // three units, 15 s into the fourth interval
        Assert.Equal(3, first.Hen.QuantityLeft);
        Assert.Equal(3, first.Pond.QuantityLeft);
        first.Rig.Scene.NotifyApplicationQuit();

        var second = new SpawnerRig(first.Store);
        Assert.Equal(3, second.Hen.QuantityLeft);
        Assert.Equal(3, second.Pond.QuantityLeft);
        second.RunFor(0.5f);
        Assert.Equal(3, second.OpenFlowers().Count);
        second.RunFor(18f);
        Assert.Equal(3, second.Hen.QuantityLeft);
        second.RunFor(2.5f);
        Assert.Equal(4, second.Hen.QuantityLeft);
    }

    [Theory]
    [InlineData("7", 7)]
    [InlineData("0", 0)]
    [InlineData("10", 10)]
    [InlineData("11", 10)] // above the capacity of 10: clamped to it
    [InlineData("2147483647", 10)]
    [InlineData("", 0)]
    [InlineData("seven", 0)]
    [InlineData("7.5", 0)]
    [InlineData("1e3", 0)]
    [InlineData("99999999999", 0)]
    [InlineData("-3", 0)]
    [InlineData("7|2*x", 0)]
    public void A_saved_stock_is_restored_and_a_hostile_one_leaves_the_spawner_empty(string saved, int stock)
    {
        var rig = new SpawnerRig();
        rig.Pond.LoadData(saved);
        rig.Hen.LoadData(saved);
        Assert.Equal(stock, rig.Pond.QuantityLeft);
        Assert.Equal(stock, rig.Hen.QuantityLeft);
        rig.RunFor(0.5f);
        Assert.Equal(Math.Min(stock, 10), rig.OpenFlowers().Count);
        Assert.Equal(stock.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Pond.SaveData());

        // Through the save file as well: the world hands each site its own line.
        rig.Rig.Scene.NotifyApplicationQuit();
        var line = rig.Store.GetString(ConstantKeys.PP_ElementState, string.Empty).Split('\n').Single(l => l.StartsWith(rig.Pond.SaveID() + ":", StringComparison.Ordinal));
        rig.Store.SetString(ConstantKeys.PP_ElementState, rig.Store.GetString(ConstantKeys.PP_ElementState, string.Empty).Replace(line, rig.Pond.SaveID() + ":" + saved, StringComparison.Ordinal));
        var again = new SpawnerRig(rig.Store);
        Assert.Equal(stock, again.Pond.QuantityLeft);
    }
}
