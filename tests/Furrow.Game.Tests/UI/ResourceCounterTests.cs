/*
 * Runs the HUD's currency counters in a headless game and checks the number shown, the eased value
 * behind it, visibility and stacking. Each test opens its own HudRig, changes a total through the
 * rig's inventory and then steps the host. Target value and visibility follow the change within
 * the same call, while the number, the pop-in and the slot positions are read after at least one
 * frame. Bloc and Top find a list counter by currency and read its height in the column.
 */
using System.Numerics;
using Furrow.Engine.UI;

namespace Furrow.Game.Tests.UI;

public class ResourceCounterTests
{
    [Fact]
    public void A_new_total_eases_in_by_fifteen_percent_of_the_distance_per_frame()
    {
        var rig = new HudRig().OpenGame();
        var coins = rig.View.CoinBloc!;
        Assert.Equal("0", coins.ValueLabel!.Content);
        Assert.Equal("icon_coin", coins.Icon!.Sprite);

        rig.Inventory.AddCurrency("coin", 100);
        Assert.Equal(100f, coins.CurrentValue);
        Assert.Equal("0", coins.ValueLabel.Content); // the change itself leaves the number alone

        // 15, 27.75, 38.59, 47.80: shown rounded to the nearest integer.
        foreach (var (shown, value) in new[] { ("15", 15f), ("28", 27.75f), ("39", 38.5875f), ("48", 47.7994f) })
        {
            // Each frame closes 15 % of what is left: 0 + 100 × 0.15 = 15, then 15 + 85 × 0.15 =
            // 27.75, then 27.75 + 72.25 × 0.15 = 38.5875.
            rig.Host.Step();
            Assert.Equal(value, coins.TempValue, 3);
            Assert.Equal(shown, coins.ValueLabel.Content);
        }

        rig.Host.RunFor(2f);
        Assert.Equal("100", coins.ValueLabel.Content);
        // Easing may stop up to 0.01 short of the total, so the resting value is compared with
        // itself and only the rounded label with 100.
        var settled = coins.TempValue;
        rig.Host.Step(10);
        Assert.Equal(settled, coins.TempValue); // within 0.01 nothing moves any more
        Assert.InRange(100f - settled, 0f, 0.01f);
    }

    [Fact]
    public void Easing_is_a_share_per_frame_whatever_the_frame_time()
    {
        var rig = new HudRig().OpenGame();
        var coins = rig.View.CoinBloc!;
        rig.Inventory.AddCurrency("coin", 40);
        // A quarter-second frame still moves a single 15 % share, 40 × 0.15 = 6; easing scaled by
        // frame time would land elsewhere.
        rig.Host.Frame(0.25f);
        Assert.Equal(6f, coins.TempValue, 3);
    }

    [Fact]
    public void Counters_start_on_the_stored_totals_without_easing_and_the_wallet_stays_visible_at_zero()
    {
        // The totals are set in the callback that runs before the screens exist, so the counters
        // meet them as starting values and not as gains to ease toward.
        var rig = new HudRig(beforeScreens: (scene, _) =>
        {
            Nerva.Inventory.InventoryManager.In(scene)!.SetCurrency("bloc", 7);
            Nerva.Inventory.InventoryManager.In(scene)!.SetCurrency("weat", 12);
        }).OpenGame();
        Assert.Equal("7", rig.View.BlocsBloc!.ValueLabel!.Content);
        Assert.Equal("icon_bloc", rig.View.BlocsBloc.Icon!.Sprite);
        Assert.True(rig.View.CoinBloc!.GameObject.ActiveSelf);
        Assert.Equal("0", rig.View.CoinBloc.ValueLabel!.Content);

        var weat = Bloc(rig, "weat");
        Assert.True(weat.GameObject.ActiveSelf);
        Assert.Equal("12", weat.ValueLabel!.Content);
        Assert.Equal(12f, weat.TempValue);
    }

    [Fact]
    public void A_resource_counter_appears_on_the_first_gain_and_the_visible_ones_stack_in_list_order()
    {
        var rig = new HudRig().OpenGame();
        var column = rig.View.Inventory!;
        // The column must keep the order of the resource table, because the stacking checked below
        // follows this list and not the order of gains.
        Assert.Equal(HudPrefab.DisplayedResources(rig.Scene.Assets.Require<ResourceTable>(ResourceTable.AssetPath)), column.Blocs.Select(b => b.CurrencyId));
        Assert.All(column.Blocs, b => Assert.False(b.GameObject.ActiveSelf));

        rig.Inventory.AddCurrency("weat", 5);
        var weat = Bloc(rig, "weat");
        Assert.True(weat.GameObject.ActiveSelf);
        Assert.Equal("icon_weat", weat.Icon!.Sprite);
        rig.Host.Step();
        // Hidden counters take no slot: weat sits at the top although stone, still hidden, comes
        // before it in the list.
        Assert.Equal(0f, Top(weat));
        Assert.True(weat.Transform.LocalScale.X < 1f); // popping in
        rig.Host.RunFor(1f);
        Assert.Equal(Vector3.One, weat.Transform.LocalScale);
        Assert.Equal("5", weat.ValueLabel!.Content);

        // Stone comes first in the list, so it takes the top slot once it is gained.
        rig.Inventory.AddCurrency("stone", 2);
        rig.Host.Step();
        Assert.Equal(0f, Top(Bloc(rig, "stone")));
        // Y grows upward, so the second visible slot lies one spacing below zero.
        Assert.Equal(-column.m_spacing, Top(weat));
        Assert.False(Bloc(rig, "corn").GameObject.ActiveSelf);
    }

    [Fact]
    public void A_currency_at_zero_hides_its_counter_with_the_old_number_and_eases_from_it_when_it_rises_again()
    {
        var rig = new HudRig().OpenGame();
        rig.Inventory.AddCurrency("stone", 20);
        rig.Host.RunFor(2f);
        var stone = Bloc(rig, "stone");
        Assert.Equal("20", stone.ValueLabel!.Content);

        rig.Inventory.SetCurrency("stone", 0);
        // Hiding happens inside the SetCurrency call; no frame is needed.
        Assert.False(stone.GameObject.ActiveSelf);
        rig.Host.Step(5);
        Assert.Equal("20", stone.ValueLabel.Content);

        // Read from the counter and not assumed to be 20, since easing can rest just below its
        // target.
        var old = stone.TempValue;
        rig.Inventory.SetCurrency("stone", 10);
        Assert.True(stone.GameObject.ActiveSelf);
        rig.Host.Step();
        Assert.Equal(old + ((10f - old) * 0.15f), stone.TempValue, 4);
        // From 19.99 the first step gives 19.99 - 9.99 × 0.15 = 18.49, shown as 18. Had the
        // counter restarted from zero it would show 2.
        Assert.Equal("18", stone.ValueLabel.Content);
    }

    [Fact]
    public void Two_counters_of_one_currency_both_follow_it()
    {
        var rig = new HudRig().OpenGame();
        var extra = rig.View.Inventory!.Blocs[0];
        // Turns the first counter of the list into a second coin counter, so one change has to
        // reach both it and the wallet.
        extra.SetResource("coin");
        rig.Inventory.AddCurrency("coin", 3);
        rig.Host.RunFor(1f);
        Assert.Equal("3", extra.ValueLabel!.Content);
        Assert.Equal("3", rig.View.CoinBloc!.ValueLabel!.Content);
    }

    [Fact]
    public void Numbers_longer_than_the_panel_holds_are_drawn_smaller_and_grow_back_when_short_again()
    {
        var rig = new HudRig().OpenGame();
        var coins = rig.View.CoinBloc!;
        var size = coins.ValueLabel!.FontSize;
        rig.Inventory.SetCurrency("coin", 1_234_567);
        rig.Host.RunFor(3f);
        Assert.Equal("1234567", coins.ValueLabel.Content);
        // Seven digits are scaled by 5/7, which gives them about the width of five digits at full
        // size.
        Assert.Equal(size * 5f / 7f, coins.ValueLabel.FontSize, 3);

        rig.Inventory.SetCurrency("coin", 12);
        rig.Host.RunFor(3f);
        Assert.Equal("12", coins.ValueLabel.Content);
        // Exact equality: the size returns to the starting one and keeps no trace of the earlier
        // shrinking.
        Assert.Equal(size, coins.ValueLabel.FontSize);
    }

    /// <summary>
    /// Single throws when no counter, or more than one, carries the id, so a wrong set-up fails
    /// here and not in a later assertion.
    /// </summary>
    private static InventoryResourceBloc Bloc(HudRig rig, string id) => rig.View.Inventory!.Blocs.Single(b => b.CurrencyId == id);

    private static float Top(InventoryResourceBloc bloc) => bloc.GetComponent<RectTransform>()!.AnchoredPosition.Y;
}
