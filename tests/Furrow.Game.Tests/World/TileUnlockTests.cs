/*
 * Buys land on a small level and checks when tiles unlock, what is saved and when the elements on
 * them appear. Each test makes its own LandFixture, calls Create and reads the tiles; those that
 * buy call UpdateUnlockState with the amount still owed and then run the headless host, because a
 * reveal is spread over game time. Probe elements and a test wallet record what the land did and
 * when.
 */
using System.Numerics;
using Furrow.Engine.Storage;

namespace Furrow.Game.Tests.World;

public class TileUnlockTests
{
    private const float c_frame = 1f / 60f;

    /// <summary>
    /// Tile entries read x, y, mode, price. The tiles 0,0, 1,0 and 2,0 lie in a row, while 5,5
    /// touches none of them. Both b1 and b2 stand on 1,0; "group" stands on no tile and waits for
    /// 1,0 and 2,0. A different secondTile must keep the cell 1,0, which the elements refer to.
    /// </summary>
    private static string Land(string secondTile = "1,0,Currency,30") => LandFixture.LevelJson(
        ["0,0,Free,0", secondTile, "2,0,Currency,50", "5,5,Currency,20"],
        [
            "{ \"id\": \"b1\", \"kind\": \"probe\", \"tile\": [1, 0], \"offset\": [1, 0, 0] }",
            "{ \"id\": \"b2\", \"kind\": \"probe\", \"tile\": [1, 0], \"offset\": [-2, 0, 1] }",
            "{ \"id\": \"group\", \"kind\": \"probe\", \"position\": [15, 0, 3], \"appearGroup\": [[1, 0], [2, 0]] }",
        ]);

    [Fact]
    public void Paying_the_last_instalment_saves_the_tile_with_the_bloc_it_owes_reveals_then_saves_again_bakes_once_and_drops_a_bloc()
    {
        var land = new LandFixture(Land());
        land.Create();
        var store = (MemoryPreferenceStore)land.Store;
        // Later counts are relative to this one, so flushes made during Create do not matter.
        var flushes = store.FlushCount;
        Assert.Equal(1, land.World.Surface!.BakeCount);
        Assert.False(land.World.Surface.Surface!.IsOnSurface(new Vector3(10f, 0f, 0f)));
        var tile = land.Tile(1, 0);
        var b1 = land.Element<ProbeElement>("b1");
        var b2 = land.Element<ProbeElement>("b2");
        var unlockedAt = new List<float>();
        tile.OnTileUnlocked += t => unlockedAt.Add(land.Scene.Clock.Time);

        // The number is the amount left, not the amount paid: with 12 of 30 still owed the tile
        // stays locked.
        tile.UpdateUnlockState(12, true);
        Assert.False(tile.Unlocked);
        var start = land.Scene.Clock.Time;
        tile.UpdateUnlockState(0, true);

        // Saved at once, the tile bought with the bloc it owes until the bloc reaches the player.
        Assert.Equal(flushes + 1, store.FlushCount);
        // A line is the cell and the amount left, so 1:0:0 is paid up and 2:0:50 still owes its
        // full price.
        Assert.Equal("0:0:0\n1:0:0\n2:0:50\n5:5:20\n", store.GetString("w_tiles", ""));
        Assert.Equal(1, store.GetInt("w_pending_blocs", 0));
        Assert.True(tile.Model!.ActiveSelf);
        // The model is already active but has no size yet; the ground tween grows it to full
        // scale.
        Assert.Equal(Vector3.Zero, tile.Model.Transform.LocalScale);

        float? b1At = null, b2At = null;
        // Looks before each frame and keeps the first time an element is seen active, as ??=
        // assigns only while the value is null.
        land.Host.BeforeFrame = _ =>
        {
            b1At ??= b1.Active ? land.Scene.Clock.Time : null;
            b2At ??= b2.Active ? land.Scene.Clock.Time : null;
        };
        land.Host.RunFor(1.5f);

        // Ground tween 0.5 s, then one element every 0.07 s, then the world, then the bloc.
        Assert.InRange(b1At!.Value - start, 0.5f - c_frame, 0.5f + 2 * c_frame);
        Assert.InRange(b2At!.Value - b1At.Value, 0.07f - c_frame, 0.07f + c_frame);
        Assert.Single(unlockedAt);
        // 0.64 s is the ground tween of 0.5 s plus two elements at 0.07 s each.
        Assert.InRange(unlockedAt[0] - start, 0.64f - c_frame, 0.64f + 2 * c_frame);
        Assert.Equal([("Tile [1,0]", unlockedAt[0])], land.Wallet.Drops);
        Assert.Equal(Vector3.One, tile.Model.Transform.LocalScale);

        Assert.Equal(flushes + 2, store.FlushCount);
        Assert.Equal(2, land.World.Surface.BakeCount);
        Assert.Equal(2, land.World.Surface.Surface!.BakeCount);
        Assert.True(land.World.Surface.Surface.IsOnSurface(new Vector3(10f, 0f, 0f)));
        Assert.False(land.World.Surface.Surface.IsOnSurface(new Vector3(20f, 0f, 0f)));
        Assert.Equal("0:0:0\n1:0:0\n2:0:50\n5:5:20\n", store.GetString("w_tiles", ""));
        Assert.True(land.Tile(2, 0).Buyable);

        // A further payment on bought land changes nothing.
        tile.UpdateUnlockState(-3, true);
        land.Host.RunFor(1f);
        Assert.Single(unlockedAt);
        Assert.Equal(flushes + 2, store.FlushCount);
        // Still 1, because the test wallet merely records the drop and the bloc never reaches the
        // player.
        Assert.Equal(1, store.GetInt("w_pending_blocs", 0));
    }

    [Fact]
    public void A_free_tile_is_unlocked_at_start_whatever_its_price_without_event_or_bloc()
    {
        var land = new LandFixture(Land("1,0,Free,99"));
        var fired = 0;
        land.Create();
        land.Tile(1, 0).OnTileUnlocked += _ => fired++;
        land.Host.RunFor(1f);
        Assert.True(land.Tile(1, 0).Unlocked);
        // The price stays on the tile although it is unlocked, so an amount left does not by
        // itself mean locked land.
        Assert.Equal(99, land.Tile(1, 0).CurrencyAmountLeft);
        Assert.Equal(0, fired);
        Assert.Empty(land.Wallet.Drops);
        Assert.True(land.Element<ProbeElement>("b1").Active);
    }

    [Fact]
    public void An_appear_group_element_shows_with_its_last_tile_and_animates()
    {
        var land = new LandFixture(Land());
        land.Create();
        var group = land.Element<ProbeElement>("group");
        Assert.False(group.Active);

        // Unlocking 2,0 first makes 1,0 the tile the group is still waiting for. After 0.3 s the
        // ground tween of 1,0 is not over, so the group must still be hidden.
        land.Tile(2, 0).UpdateUnlockState(0, false);
        land.Tile(1, 0).UpdateUnlockState(0, true);
        land.Host.RunFor(0.3f);
        Assert.False(group.Active);
        land.Host.RunUntil(() => group.Active, 120);
        Assert.True(group.IsSequenceRunning("DoShow"));
    }

    [Fact]
    public void An_appear_group_element_waits_for_every_tile()
    {
        var land = new LandFixture(Land());
        land.Create();
        land.Tile(1, 0).UpdateUnlockState(0, true);
        // Longer than the full reveal of 1,0, so the locked tile 2,0 is what keeps the group
        // hidden.
        land.Host.RunFor(1.5f);
        Assert.False(land.Element<ProbeElement>("group").Active);
    }

    [Fact]
    public void An_isolated_locked_tile_shows_no_price_and_no_buy_zone()
    {
        var land = new LandFixture(Land());
        land.Create();
        var far = land.Tile(5, 5);
        Assert.False(far.Buyable);
        Assert.False(far.Price!.GameObject.ActiveSelf);
        Assert.False(far.Transform.Find("BuyZone")!.GameObject.ActiveSelf);
        var near = land.Tile(1, 0);
        // Can be bought because it lies next to the free tile 0,0; 5,5 has no unlocked neighbour.
        Assert.True(near.Buyable);
        Assert.True(near.Price!.GameObject.ActiveSelf);
        Assert.Equal("30", near.Price.Text);
        Assert.True(near.Price.CoinIconShown);
    }

    [Fact]
    public void Serialized_state_joins_cell_and_amount_left()
    {
        var land = new LandFixture(LandFixture.LevelJson(["0,0,Free,0", "-1,2,Currency,40"]));
        land.Create();
        Assert.Equal("-1:2:40", land.Tile(-1, 2).GetSerializedState());
    }
}
