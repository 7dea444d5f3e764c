/*
 * Checks the grange's stock first through direct calls, where storing, loading and saving show at
 * once in the gauge lines, the sacks and the save text. The later tests bring the player or a
 * worker into the grange and run the clock on, since the drop, the unloading and the fade of the
 * hiring screen take time. Each test builds its own game; only the restart test hands one game's
 * store to a second.
 */
using Furrow.Game.Tests.Workers;

namespace Furrow.Game.Tests.Sites;

public class GrangeTests
{
    [Fact]
    public void Each_resource_is_capped_at_the_capacity_and_its_gauge_then_reads_full()
    {
        var game = new WorkersGame();
        var grange = game.Grange;
        // The figures below rest on this cap: 60 of 100 fills the gauge to 0.6, and 50 more would
        // make 110, of which 100 stay.
        Assert.Equal(100, grange.m_maxCapacity);
        grange.Store("weat", 60);
        Assert.Equal("60/100", grange.Picto!.Lines["weat"].Label!.Content);
        Assert.Equal(0.6f, grange.Picto.Lines["weat"].Progress!.FillAmount, 0.0001f);
        grange.Store("weat", 50);
        Assert.Equal(100, grange.StoredResources["weat"]);
        Assert.Equal("FULL", grange.Picto.Lines["weat"].Label!.Content);
        Assert.False(grange.CanStore("weat"));
        Assert.True(grange.CanStore("carrot"));
        Assert.Equal("0/100", grange.Picto.Lines["carrot"].Label!.Content);
    }

    [Theory]
    [InlineData(150, 5)] // ratio 0.5 of ten sacks
    [InlineData(60, 2)]
    [InlineData(15, 0)] // 0.5 sacks goes to the even 0
    [InlineData(45, 2)] // 1.5 sacks goes to the even 2
    [InlineData(300, 10)]
    public void The_sacks_grow_with_the_total_against_three_times_the_cap_from_the_lowest_up(int total, int sacks)
    {
        var game = new WorkersGame();
        var grange = game.Grange;
        string[] crops = ["weat", "carrot", "corn"];
        var left = total;
        // Fills the crops in turn, at most a full cap each, so that no unit is lost to the cap:
        // 150 becomes 100 weat and 50 carrot. A total above 300 would run past the three crops.
        for (var i = 0; left > 0; i++)
        {
            var n = Math.Min(left, 100);
            grange.Store(crops[i], n);
            left -= n;
        }

        Assert.Equal(10, grange.Bags.Count);
        Assert.Equal(sacks, grange.Bags.Count(b => b.ActiveSelf));
        // The count alone would also pass with gaps. The shown sacks must be the first in the
        // list, and the list may not go down in height, which together means filling from the
        // bottom; equal heights are allowed.
        for (var i = 0; i < grange.Bags.Count; i++)
        {
            Assert.Equal(i < sacks, grange.Bags[i].ActiveSelf);
            if (i > 0)
            {
                Assert.True(grange.Bags[i].Transform.Position.Y >= grange.Bags[i - 1].Transform.Position.Y);
            }
        }
    }

    [Fact]
    public void The_stock_saves_in_first_stored_order_and_an_empty_stock_saves_nothing()
    {
        var game = new WorkersGame();
        var grange = game.Grange;
        Assert.Equal(string.Empty, grange.SaveData());
        grange.Store("carrot", 12);
        grange.Store("weat", 3);
        // Carrot comes again after weat yet keeps its first place: 12 + 1 gives 13 in the entry
        // already there.
        grange.Store("carrot", 1);
        Assert.Equal("carrot*13|weat*3", grange.SaveData());
        grange.Empty(grange.Transform.Position);
        Assert.Equal(string.Empty, grange.SaveData());
    }

    /// <summary>
    /// A bad part is dropped alone and its neighbours survive. 2147483647 is the largest int, so it
    /// still parses and is capped, while 99999999999 does not fit and loses its part. A zero amount
    /// stays as an entry, a negative one does not, and a space before the digits spoils the number.
    /// </summary>
    [Theory]
    [InlineData("weat*12|carrot*3", "weat*12|carrot*3")]
    [InlineData("weat|*|corn*5", "corn*5")] // one part of a single field, one empty id, one good part
    [InlineData("weat*12||carrot*3|", "weat*12|carrot*3")]
    [InlineData("weat*250", "weat*100")] // the cap applies again
    [InlineData("weat*100|weat*2147483647", "weat*100")] // the sum saturates at the cap instead of wrapping
    [InlineData("weat*2147483647|weat*2147483647|corn*1", "weat*100|corn*1")]
    [InlineData("weat*abc|carrot*2", "carrot*2")]
    [InlineData("weat*-40|carrot*2", "carrot*2")]
    [InlineData("weat*99999999999|corn*1", "corn*1")]
    [InlineData("weat*1*2|corn*1", "corn*1")]
    [InlineData("weat* 4|corn*0", "corn*0")]
    [InlineData("|||", "")]
    [InlineData("\u0000*\u0001|\uFFFF", "")]
    [InlineData("", "")]
    public void Restoring_keeps_the_well_formed_parts_and_never_throws(string saved, string restored)
    {
        var game = new WorkersGame();
        var grange = game.Grange;
        grange.LoadData(saved);
        Assert.Equal(restored, grange.SaveData());
    }

    [Fact]
    public void A_restart_on_the_same_save_restores_the_stock_and_its_sacks()
    {
        var first = new WorkersGame();
        first.Grange.Store("weat", 40);
        first.Grange.Store("corn", 80);
        first.Scene.NotifyApplicationQuit();

        var second = new WorkersGame(first.Store);
        Assert.Equal("weat*40|corn*80", second.Grange.SaveData());
        // 40 + 80 is 120 of 300, a ratio of 0.4, hence four of the ten sacks.
        Assert.Equal(4, second.Grange.ShownBags);
    }

    [Fact]
    public void The_player_entering_with_12_units_gets_12_collectibles_and_the_hiring_screen_3_seconds_later()
    {
        var game = new WorkersGame();
        game.Grange.Store("weat", 8);
        game.Grange.Store("corn", 4);
        var wheat = game.Inventory.GetCurrency("weat");
        var corn = game.Inventory.GetCurrency("corn");
        game.PlayerIntoGrange();
        Assert.False(game.Grange.HasResources());
        Assert.Empty(game.Grange.StoredResources);
        // Inactive collectibles and those an AI may grab are left out, which leaves the 8 + 4
        // units of the stock just dropped.
        var flying = game.Scene.FindAll<Collectible>().Where(c => c.GameObject.ActiveInHierarchy && !c.AICanGrab).ToList();
        Assert.Equal(12, flying.Count);
        var t0 = game.Scene.Clock.Time;
        Assert.True(game.RunUntil(() => game.View.IsOpened, 4f));
        Assert.InRange(game.Scene.Clock.Time - t0, 2.95f, 3.05f);
        Assert.True(game.RunUntil(() => game.Inventory.GetCurrency("weat") == wheat + 8 && game.Inventory.GetCurrency("corn") == corn + 4, 5f));

        game.PlayerOutOfGrange();
        Assert.True(game.RunUntil(() => !game.View.IsOpened, 2f));
    }

    [Fact]
    public void Leaving_before_the_3_seconds_cancels_the_hiring_screen()
    {
        var game = new WorkersGame();
        game.Grange.Store("weat", 5);
        game.PlayerIntoGrange();
        game.RunFor(1f);
        game.PlayerOutOfGrange();
        // One second inside and four outside take the clock past the 3 second mark, so a call
        // still pending would have fired by now.
        game.RunFor(4f);
        Assert.False(game.View.IsOpened);
        Assert.False(game.Grange.IsScheduled(GrangeElement.c_delayGrangeHire));
    }

    [Fact]
    public void The_player_entering_an_empty_grange_opens_the_hiring_screen_at_once_and_leaving_closes_it()
    {
        var game = new WorkersGame();
        game.PlayerIntoGrange();
        Assert.True(game.View.IsOpened);
        game.PlayerOutOfGrange();
        Assert.True(game.RunUntil(() => !game.View.IsOpened, 2f));
    }

    [Fact]
    public void Stepping_out_and_back_in_within_the_closing_fade_opens_the_hiring_screen_again()
    {
        var game = new WorkersGame();
        game.PlayerIntoGrange();
        Assert.True(game.RunUntil(() => game.View.GetComponent<Furrow.Engine.UI.CanvasGroup>()!.Interactable, 2f));
        game.PlayerOutOfGrange(); // two frames: the screen has begun to fade out
        // Guards the setup: if the fade were already over, the rest would only test a plain second
        // opening.
        Assert.True(game.View.IsClosing);
        game.PlayerIntoGrange();
        Assert.NotNull(game.Player.GetComponent<GrangeHireAction>());

        Assert.True(game.RunUntil(() => game.View.IsOpened && !game.View.IsClosing && game.View.GetComponent<Furrow.Engine.UI.CanvasGroup>()!.Interactable, 2f), "the hiring screen did not open again");
        Assert.True(game.View.GameObject.ActiveInHierarchy);
        // Runs on after the screen is back, because a late end of the first closing would hide it
        // only now.
        game.RunFor(1f);
        Assert.True(game.View.IsOpened);
        Assert.NotEmpty(game.View.Carts);

        game.PlayerOutOfGrange();
        Assert.True(game.RunUntil(() => !game.View.IsOpened, 2f));
    }

    [Fact]
    public void A_farm_worker_entering_stores_and_never_drops_or_hires()
    {
        var game = new WorkersGame();
        game.Grange.Store("corn", 5);
        var worker = game.Roster.AddWorker(game.Entry("weat"), 1, false)!;
        // Stops the worker's own routine, which could otherwise walk it away from the grange.
        worker.StopAllSequences();
        worker.AddResourceAmount("weat", 4);
        worker.WarpTo(game.Grange.GetDropPosition() with { Y = 0f });
        game.Rig.Host.Step(2);
        Assert.NotNull(worker.GetComponent<GrangeStoreAction>());
        Assert.Null(worker.GetComponent<GrangeDropAction>());
        Assert.Null(worker.GetComponent<GrangeHireAction>());
        // The untouched corn proves that nothing was dropped, since a drop empties the whole
        // stock.
        Assert.Equal(5, game.Grange.StoredResources["corn"]);
        Assert.False(game.View.IsOpened);
        Assert.True(game.RunUntil(() => worker.Load == 0, 5f));
        Assert.Equal(4, game.Grange.StoredResources["weat"]);
    }

    [Fact]
    public void A_miner_crossing_the_grange_keeps_its_stone()
    {
        var game = new WorkersGame();
        var miner = game.Roster.AddWorker(game.Entry("stone"), 1, false)!;
        miner.StopAllSequences();
        miner.AddResourceAmount("stone", 4);
        miner.WarpTo(game.Grange.GetDropPosition() with { Y = 0f });
        // Long enough for a wrongly started unloading to show in the load or the stock.
        game.RunFor(3f);
        Assert.Null(miner.GetComponent<GrangeStoreAction>());
        Assert.Equal(4, miner.Load);
        Assert.Empty(game.Grange.StoredResources);
    }
}
