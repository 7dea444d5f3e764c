/*
 * Checks the quarry's blocs: how stock falls under hits, which pieces that hides, when an empty
 * bloc grows back, who may mine it and how the stock is saved. Every test lays out its own quarry
 * in a FarmFixture, with blocs of 30 stone and 10 pieces. Some call Mine or SetStock directly to
 * look at the bloc alone; others move a character in and out of its zone and let time run, since
 * mining starts and stops through those contacts. The recorded calls in f.View tell when the Mine
 * button was offered or hidden.
 */
using System.Numerics;
using Furrow.Engine.Physics;

namespace Furrow.Game.Tests.Sites;

public class QuarryTests
{
    /// <summary>
    /// Where the hitter stands, passed to Mine as its third argument: on the low Z side, the side
    /// whose pieces vanish first.
    /// </summary>
    private static readonly Vector3 s_owner = new(0f, 0f, -2f);

    /// <summary>
    /// The stock is scaled to the 10 pieces, rounded to the nearest, and one less is shown, never
    /// below zero. With 25 left, 25 / 30 * 10 = 8.33 gives 8, so 7 stay visible.
    /// </summary>
    [Theory]
    [InlineData(1, 29, 9)] // a = 10 (nearest to 9.67): the first piece goes
    [InlineData(5, 25, 7)] // a = 8 (nearest to 8.33)
    [InlineData(29, 1, 0)] // a = 0 (nearest to 0.33): nothing left to see
    [InlineData(30, 0, 0)]
    public void Pieces_go_front_first_as_the_stock_falls(int hits, int left, int visible)
    {
        using var f = new FarmFixture();
        var bloc = StoneSites.Quarry(f, Vector3.Zero).Blocs[0];
        // An untouched bloc shows all 10. The formula applies only once the stock changes, which
        // is why a regrown bloc at the same 30 shows 9.
        Assert.Equal(10, bloc.VisiblePieces);

        for (var i = 0; i < hits; i++)
        {
            bloc.Mine(1, bloc.Transform.Position, s_owner, null);
        }

        Assert.Equal(left, bloc.Stock);
        Assert.Equal(visible, bloc.VisiblePieces);

        // The hidden ones are always the lowest Z, and the pieces are listed lowest Z first.
        var shown = bloc.Pieces.Select(p => p.GameObject.ActiveSelf).ToArray();
        // False sorts before true, so an already sorted list means the hidden pieces all come
        // before the shown ones.
        Assert.Equal(shown.OrderBy(s => s).ToArray(), shown);
        Assert.Equal(bloc.Pieces.OrderBy(p => p.LocalPosition.Z).ToArray(), bloc.Pieces.ToArray());
    }

    [Fact]
    public void A_special_hit_on_two_left_takes_two_empties_the_bloc_and_it_grows_back_forty_seconds_later_with_nine_pieces()
    {
        using var f = new FarmFixture();
        var bloc = StoneSites.Quarry(f, Vector3.Zero).Blocs[0];
        bloc.SetStock(2);
        f.Host.Step();
        // Counted as a difference around the hit, and only among active objects, so that pooled
        // collectibles lying idle do not count.
        var before = f.Scene.FindAll<Collectible>().Count(c => c.GameObject.ActiveInHierarchy);

        // A hit of 3 on a stock of 2 is limited to what is there: two stones drop and the stock
        // stops at 0.
        bloc.Mine(3, bloc.Transform.Position + Vector3.UnitY, s_owner, f.Player);

        Assert.Equal(0, bloc.Stock);
        Assert.False(bloc.CanMine);
        Assert.Equal(2, f.Scene.FindAll<Collectible>().Count(c => c.GameObject.ActiveInHierarchy) - before);
        Assert.False(bloc.Obstacle!.Enabled);
        // 39.9 s and then 0.2 s more bracket the 40 s regrowth given to the quarry by StoneSites.
        f.Host.RunFor(39.9f);
        Assert.False(bloc.CanMine);

        f.Host.RunFor(0.2f);
        Assert.Equal(30, bloc.Stock);
        Assert.True(bloc.Obstacle.Enabled);
        Assert.Equal(9, bloc.VisiblePieces);
        Assert.Contains("Repop", f.Log.Messages);
        // Growth and shaking scale the pieces' common parent, not the pieces, so hidden and shown
        // ones keep their own scale.
        var container = bloc.Pieces[0].Parent!;
        Assert.True(container.LocalScale.X < 0.5f, "the pieces grow back from nothing");
        f.Host.RunFor(0.6f);
        Assert.Equal(Vector3.One, container.LocalScale);
    }

    [Fact]
    public void The_stone_flies_to_the_miner_after_a_second_and_every_hit_shakes_the_rock()
    {
        using var f = new FarmFixture();
        var bloc = StoneSites.Quarry(f, Vector3.Zero).Blocs[0];
        f.Player.Transform.Position = new Vector3(0f, 0f, -6f);
        f.Host.Step();

        bloc.Mine(1, bloc.Transform.Position + Vector3.UnitY, f.Player.Transform.Position, f.Player);
        f.Host.Step();
        Assert.NotEqual(Vector3.One, bloc.Pieces[^1].Parent!.LocalScale);

        // Waiting for the stone to arrive also gives the shake time to end, so the scale must be
        // back to exactly one.
        Assert.True(f.Host.RunUntil(() => f.Inventory.GetCurrency(StoneSites.Stone) == 1, 300));
        Assert.Equal(Vector3.One, bloc.Pieces[^1].Parent!.LocalScale);
    }

    /// <summary>
    /// Leaving only starts a half-second grace period: 0.3 s outside falls within it, 0.7 s does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.7f, false)]
    public void Stepping_out_and_back_in_within_half_a_second_does_not_interrupt_mining(float outside, bool stillMining)
    {
        using var f = new FarmFixture();
        var bloc = StoneSites.Quarry(f, Vector3.Zero).Blocs[0];
        var standing = new Vector3(0f, 0f, -1.1f);
        f.Player.Transform.Position = standing;
        f.Host.RunFor(0.1f);
        Assert.Equal(ActionList.Mine, f.View.Offered);
        f.Player.StartAction(ActionList.Mine, bloc, false);
        Assert.Contains("CAN MINE : 30", f.Log.Messages);

        f.Player.Transform.Position = new Vector3(0f, 0f, -4f);
        f.Host.RunFor(outside);
        f.Player.Transform.Position = standing;
        // Longer than the grace period, so a stop that the return failed to cancel would have
        // taken effect by now.
        f.Host.RunFor(1f);

        Assert.Equal(stillMining, f.Player.GetComponent<MineAction>() is not null);
        Assert.Equal(stillMining, !f.View.Calls.Contains("hide"));

        // Back in while still swinging, the button is not offered again (a second press would add a second pickaxe).
        Assert.Equal(stillMining ? 1 : 2, f.View.Calls.Count(c => c == "show Mine"));
    }

    [Fact]
    public void Walking_away_from_a_bloc_mined_out_under_the_pickaxe_stops_the_mining()
    {
        using var f = new FarmFixture();
        var bloc = StoneSites.Quarry(f, Vector3.Zero).Blocs[0];
        f.Player.Transform.Position = new Vector3(0f, 0f, -1.1f);
        f.Host.RunFor(0.1f);
        f.Player.StartAction(ActionList.Mine, bloc, false);
        // Takes the whole stock at once while the action runs. An empty bloc does not end the
        // mining by itself; the bloc must still notice the player leaving it.
        bloc.Mine(30, bloc.Transform.Position, s_owner, f.Player);
        f.Host.RunFor(0.5f);
        Assert.NotNull(f.Player.GetComponent<MineAction>());

        f.Player.Transform.Position = new Vector3(0f, 0f, -6f);
        // Just over the half-second grace period, after which the action is removed and the button
        // hidden.
        f.Host.RunFor(0.7f);

        Assert.Null(f.Player.GetComponent<MineAction>());
        Assert.Equal("hide", f.View.Calls[^1]);
    }

    [Fact]
    public void Walking_from_one_bloc_into_the_next_keeps_the_pickaxe_and_leaving_both_stops_it()
    {
        using var f = new FarmFixture();
        var quarry = StoneSites.Quarry(f, Vector3.Zero, blocs: 2);
        var (a, b) = (quarry.Blocs[0].Transform.Position, quarry.Blocs[1].Transform.Position);
        f.Player.Transform.Position = a + new Vector3(0f, 0f, -1.1f);
        f.Host.RunFor(0.1f);
        f.Player.StartAction(ActionList.Mine, quarry.Blocs[0], false);

        f.Player.Transform.Position = b + new Vector3(0f, 0f, -1.1f);
        // Outlasts the grace period started by leaving the first bloc, so the action survives only
        // because the second bloc keeps it going.
        f.Host.RunFor(1f);
        Assert.NotNull(f.Player.GetComponent<MineAction>());

        // The bloc left takes back its own offer; the mining it started goes on at the next bloc.
        Assert.DoesNotContain("hide", f.View.Calls.Take(f.View.Calls.Count - 1));
        Assert.Null(f.View.Offered);

        f.Player.Transform.Position = new Vector3(0f, 0f, -8f);
        f.Host.RunFor(1f);
        Assert.Null(f.Player.GetComponent<MineAction>());
        Assert.Equal("hide", f.View.Calls[^1]);
    }

    /// <summary>
    /// The worker must be of the stone kind and the bloc must hold stone; the two refused cases
    /// each lack one of these. An empty string means the worker received no call at all.
    /// </summary>
    [Theory]
    [InlineData(true, 30, "start Mine")]
    [InlineData(true, 0, "")]
    [InlineData(false, 30, "")]
    public void Only_stone_workers_start_mining_and_only_at_a_bloc_with_stone(bool stoneWorker, int stock, string started)
    {
        using var f = new FarmFixture();
        var bloc = StoneSites.Quarry(f, Vector3.Zero).Blocs[0];
        bloc.SetStock(stock);
        var at = new Vector3(0f, 0f, -1.1f);
        List<string> calls = stoneWorker ? f.CreateCharacter<TestStoneWorker>("stone", at).Calls : f.CreateCharacter<TestFarmWorker>("farm", at).Calls;
        f.Host.RunFor(0.1f);

        Assert.Equal(started, string.Join(",", calls));
        // The button belongs to the player, so a worker in the zone must not bring it up.
        Assert.Null(f.View.Offered);
    }

    [Fact]
    public void The_pickaxe_hitting_a_bloc_mines_one_and_three_in_the_special_mode()
    {
        using var f = new FarmFixture();
        var bloc = StoneSites.Quarry(f, Vector3.Zero).Blocs[0];
        f.Player.Transform.Position = new Vector3(0f, 0f, -1.1f);
        var tool = f.Scene.CreateObject("Pickaxe").AddComponent<Tool>();
        tool.Init(f.Player.Transform, "none", ActionList.Mine);
        var body = bloc.GetComponent<BoxCollider>()!;

        // Hit is called directly with the bloc's collider, so no swing has to be played. The same
        // tool then takes 3 after AddSpecialTime (29 - 3 = 26), which shows that the mode is read
        // at each hit and not kept from Init.
        tool.Hit(body);
        Assert.Equal(29, bloc.Stock);

        f.Roster.AddSpecialTime();
        tool.Hit(body);
        Assert.Equal(26, bloc.Stock);
    }

    /// <summary>
    /// Parts are matched to blocs by position; missing ones leave a bloc full and a fourth is
    /// ignored. Only plain integers are read: a plus sign is accepted, while a leading space, hex,
    /// an exponent, a non-ASCII digit or a number too large for an int leaves the bloc at 30. A
    /// readable -4 is different: it becomes 0.
    /// </summary>
    [Theory]
    [InlineData("5||x|30", new[] { 5, 30, 30 })]
    [InlineData("0", new[] { 0, 30, 30 })]
    [InlineData("12|-4|99", new[] { 12, 0, 30 })]
    [InlineData("|||", new[] { 30, 30, 30 })]
    [InlineData(" 7|+3|0x10", new[] { 30, 3, 30 })]
    [InlineData("2147483648|1e3|٣", new[] { 30, 30, 30 })]
    public void Saved_stock_is_restored_per_bloc_and_bad_parts_are_passed_over(string saved, int[] stocks)
    {
        using var f = new FarmFixture();
        var quarry = StoneSites.Quarry(f, Vector3.Zero, blocs: 3);

        quarry.LoadData(saved);

        Assert.Equal(stocks, quarry.Blocs.Select(b => b.Stock).ToArray());
        for (var i = 0; i < 3; i++)
        {
            // A bloc blocks the way only while it has stone, and a restore has to keep that in
            // step with the stock.
            Assert.Equal(stocks[i] > 0, quarry.Blocs[i].Obstacle!.Enabled);
        }

        Assert.Equal(string.Join("|", stocks), quarry.SaveData());
    }

    [Fact]
    public void A_bloc_restored_empty_grows_back_forty_seconds_after_the_start()
    {
        using var f = new FarmFixture();
        var quarry = StoneSites.Quarry(f, Vector3.Zero, blocs: 3);
        // Only the first bloc is named in the save. It comes back empty, and the full 40 s count
        // from here, since the save holds no time.
        quarry.LoadData("0");
        Assert.False(quarry.Blocs[0].Obstacle!.Enabled);
        Assert.Equal(0, quarry.Blocs[0].VisiblePieces);

        f.Host.RunFor(39.9f);
        Assert.Equal(0, quarry.Blocs[0].Stock);
        f.Host.RunFor(0.2f);
        Assert.Equal(30, quarry.Blocs[0].Stock);
        Assert.Equal("30|30|30", quarry.SaveData());
    }

    [Fact]
    public void Stone_is_available_once_a_quarry_is_shown()
    {
        using var f = new FarmFixture();
        var world = f.Scene.CreateObject("World").AddComponent<global::World>();
        var elements = f.Scene.CreateObject("Elements", world.Transform);
        StoneSites.Prepare(f);
        // Built by hand because StoneSites.Quarry would show the quarry at once, and the state
        // before Show is what matters here. The quarry sits under Elements and the other children
        // are in place before CreateWold gathers the world.
        var go = f.Scene.CreateObject("quarry", elements.Transform);
        var quarry = QuarryPrefab.Build(f.Scene, go, 1, 30, 40f, ResourceIds.CollectibleOf("stone"), LandLayers.Configure(f.Scene));
        f.Scene.CreateObject("Tiles", world.Transform);
        f.Scene.CreateObject("PlayerSpawn", world.Transform).AddComponent<PlayerSpawn>();
        var nav = f.Scene.CreateObject("Nav", world.Transform);
        nav.AddComponent<Furrow.Engine.Navigation.NavSurface>();
        nav.AddComponent<LandNavigation>();
        world.CreateWold();

        Assert.Contains(quarry, world.Elements);
        // Being listed in the world is not enough: stone becomes available only through Show, and
        // other resources stay unavailable.
        Assert.False(f.Plants.IsResourceAvailable("stone"));
        quarry.Show(false);
        Assert.True(quarry.Active);
        Assert.True(f.Plants.IsResourceAvailable("stone"));
        Assert.False(f.Plants.IsResourceAvailable("weat"));
    }
}
