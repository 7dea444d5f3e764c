/*
 * Tests the shared pacing of repeated actions, then the two that spend the player's goods by it:
 * trading with a merchant and paying for a ground tile. ActionPacing gives each step a quantity
 * and the wait that follows, starting after a delay of 0.5 seconds. The timed tests run the host
 * to just past a step and compare the inventory with the total moved so far. Their run times build
 * on each other, so changing one shifts the checks after it.
 */
using Furrow.Game.Tests.Sites;
using Nerva.Types;

namespace Furrow.Game.Tests.Actions;

public class TradeAndLandTests
{
    [Theory]
    [InlineData(1, 3, 0.44f)]
    [InlineData(2, 5, 0.38f)]
    [InlineData(3, 6, 0.32f)]
    [InlineData(4, 8, 0.26f)]
    [InlineData(5, 10, 0.2f)]
    [InlineData(6, 10, 0.2f)]
    [InlineData(40, 10, 0.2f)]
    public void The_pace_grows_the_quantity_and_shortens_the_wait_over_the_first_steps(int step, int quantity, float wait)
    {
        // Both values move evenly over five steps and then stay. Step 2 is 2/5 of the way: 1 + 9 *
        // 0.4 = 4.6, rounded to 5, and a wait of 0.5 - 0.3 * 0.4 = 0.38.
        Assert.Equal(quantity, ActionPacing.Quantity(step, 5, new MinMaxInt(1, 10)));
        Assert.Equal(wait, ActionPacing.Wait(step, 5, new MinMaxFloat(0.2f, 0.5f)), 4);
    }

    [Fact]
    public void A_quantity_is_never_below_one()
    {
        Assert.Equal(1, ActionPacing.Quantity(1, 5, new MinMaxInt(0, 0)));
        // Here the number of steps is zero as well, which must still give a quantity of one.
        Assert.Equal(1, ActionPacing.Quantity(1, 0, new MinMaxInt(0, 1)));
    }

    /// <summary>
    /// Builds offers paid in coin from short tuples: what is taken, how many make a pack, and the
    /// coins given per pack.
    /// </summary>
    private static List<TradingData> Offers(params (string Taken, int Pack, int Price)[] offers) =>
        [.. offers.Select(o => new TradingData { CurrencyTaken = o.Taken, CurrencyGiven = "coin", TakenPackSize = o.Pack, GivenAmountPerPack = o.Price })];

    [Fact]
    public void Trading_starts_after_the_delay_and_sells_in_growing_packs_until_nothing_is_left()
    {
        using var f = new FarmFixture();
        f.Inventory.AddCurrency("weat", 30);
        var offers = Offers(("weat", 1, 2));

        f.Player.StartAction(ActionList.Trade, offers, false);
        f.Host.RunFor(0.45f);
        Assert.Equal(30, f.Inventory.GetCurrency("weat"));

        // Steps at 0.5, +0.44, +0.38, +0.32 (and so on) move 3, 5, 6, 8 packs.
        f.Host.RunFor(0.1f);
        Assert.Equal(27, f.Inventory.GetCurrency("weat"));
        Assert.Equal(6, f.Inventory.GetCurrency("coin"));
        // Three packs brought 6 coins, yet the label shows +2, the price of a single pack.
        Assert.Equal(("icon_coin", "+2"), f.LastLabel());
        f.Host.RunFor(0.44f);
        Assert.Equal(22, f.Inventory.GetCurrency("weat"));
        f.Host.RunFor(0.38f);
        Assert.Equal(16, f.Inventory.GetCurrency("weat"));
        f.Host.RunFor(0.32f);
        Assert.Equal(8, f.Inventory.GetCurrency("weat"));
        f.Host.RunFor(0.26f);
        // The fifth step could move 10 packs but only 8 are left, so it sells those; 30 packs at 2
        // coins make the 60 below.
        Assert.Equal(0, f.Inventory.GetCurrency("weat"));
        Assert.Equal(60, f.Inventory.GetCurrency("coin"));
        Assert.NotNull(f.Player.GetComponent<TradeAction>());

        // The next step finds nothing to sell: the trade ends by itself.
        f.Host.RunFor(0.25f);
        Assert.Null(f.Player.GetComponent<TradeAction>());
    }

    [Fact]
    public void Only_whole_packs_trade_and_every_affordable_offer_trades_in_the_same_step()
    {
        using var f = new FarmFixture();
        f.Inventory.AddCurrency("weat", 2);
        f.Inventory.AddCurrency("carrot", 7);
        f.Inventory.AddCurrency("corn", 1);
        // Seven carrots hold two packs of 3 with one left over, two weat are short of a pack, and
        // the single corn is a pack by itself.
        var offers = Offers(("weat", 3, 1), ("carrot", 3, 5), ("corn", 1, 4));

        f.Player.StartAction(ActionList.Trade, offers, false);
        f.Host.RunFor(0.55f);

        Assert.Equal(2, f.Inventory.GetCurrency("weat"));
        Assert.Equal(1, f.Inventory.GetCurrency("carrot"));
        Assert.Equal(0, f.Inventory.GetCurrency("corn"));
        Assert.Equal((2 * 5) + 4, f.Inventory.GetCurrency("coin"));
        // Two offers traded in the same step and either may have labelled last, so both texts are
        // accepted.
        Assert.Contains(f.LastLabel().Text, new[] { "+5", "+4" });

        f.Host.RunFor(0.5f);
        // The leftovers cannot fill a pack, so the second step trades nothing and ends the action
        // with goods still in hand.
        Assert.Null(f.Player.GetComponent<TradeAction>());
        Assert.Equal(2, f.Inventory.GetCurrency("weat"));
    }

    [Fact]
    public void Leaving_the_merchant_stops_the_trade_and_a_new_visit_starts_the_pace_again()
    {
        using var f = new FarmFixture();
        f.Inventory.AddCurrency("weat", 100);
        var offers = Offers(("weat", 1, 1));
        f.Player.StartAction(ActionList.Trade, offers, false);
        f.Host.RunFor(1.0f); // two steps: 3 + 5
        Assert.Equal(92, f.Inventory.GetCurrency("weat"));

        f.Player.StopCurrentAction(ActionList.Trade, null);
        f.Host.RunFor(1f);
        Assert.Equal(92, f.Inventory.GetCurrency("weat"));

        f.Player.StartAction(ActionList.Trade, offers, false);
        f.Host.RunFor(0.55f);
        // Only 3 are sold. Had the pace gone on from the earlier visit, the third step would have
        // taken 6 and left 86.
        Assert.Equal(89, f.Inventory.GetCurrency("weat"));
    }

    /// <summary>
    /// Makes a tile that is unlocked by paying coins. Init is called last, after the mode, currency
    /// and price are set, so further settings belong above it.
    /// </summary>
    private static GroundTile Tile(FarmFixture f, string name, int price)
    {
        var go = f.Scene.CreateObject(name);
        var tile = go.AddComponent<GroundTile>();
        tile.m_unlockMode = GroundUnlockMode.Currency;
        tile.m_currency = "coin";
        tile.m_currencyAmount = price;
        tile.m_dropBloc = false;
        tile.Init();
        return tile;
    }

    [Fact]
    public void A_tile_with_four_left_takes_three_then_one_and_the_action_stops_itself()
    {
        using var f = new FarmFixture();
        f.Inventory.AddCurrency("coin", 100);
        var tile = Tile(f, "tile", 4);

        f.Player.StartAction(ActionList.Terraform, tile, false);
        f.Host.RunFor(0.55f);
        Assert.Equal(1, tile.CurrencyAmountLeft);
        Assert.Equal(97, f.Inventory.GetCurrency("coin"));
        // The label shows one coin although three were paid, as with the price of a single pack in
        // trading.
        Assert.Equal(("icon_coin", "-1"), f.LastLabel());

        // The second step would take 5, but the tile needs just 1, so the player is charged 4 in
        // all and keeps 96.
        f.Host.RunFor(0.44f);
        Assert.Equal(0, tile.CurrencyAmountLeft);
        Assert.True(tile.Unlocked);
        Assert.Equal(96, f.Inventory.GetCurrency("coin"));

        f.Host.RunFor(0.4f);
        Assert.Null(f.Player.GetComponent<TerraformAction>());
        Assert.Equal(96, f.Inventory.GetCurrency("coin"));
    }

    [Fact]
    public void Running_out_of_coins_stops_the_payment_and_what_was_paid_stays_paid()
    {
        using var f = new FarmFixture();
        f.Inventory.AddCurrency("coin", 2);
        var tile = Tile(f, "tile", 50);

        f.Player.StartAction(ActionList.Terraform, tile, false);
        f.Host.RunFor(0.55f);
        // The first step asks for 3 and the player has 2: both are taken, leaving 50 - 2 = 48.
        Assert.Equal(48, tile.CurrencyAmountLeft);
        Assert.Equal(0, f.Inventory.GetCurrency("coin"));
        f.Host.RunFor(0.5f);

        Assert.Null(f.Player.GetComponent<TerraformAction>());
        Assert.Equal(48, tile.CurrencyAmountLeft);
        Assert.False(tile.Unlocked);
    }

    [Fact]
    public void Two_tiles_are_paid_side_by_side_and_leaving_one_stops_only_its_own_payment()
    {
        using var f = new FarmFixture();
        f.Inventory.AddCurrency("coin", 1000);
        var a = Tile(f, "a", 100);
        var b = Tile(f, "b", 100);
        f.Player.StartAction(ActionList.Terraform, a, false);
        // Starting the same action with another tile adds a second payment instead of replacing
        // the first, and each keeps its own pace.
        f.Player.StartAction(ActionList.Terraform, b, false);
        f.Host.RunFor(0.55f);
        Assert.Equal(97, a.CurrencyAmountLeft);
        Assert.Equal(97, b.CurrencyAmountLeft);

        // The tile passed here selects which payment stops. Tile b goes on to its second step, 100
        // - 3 - 5 = 92, while a stays at 97.
        f.Player.StopCurrentAction(ActionList.Terraform, a);
        f.Host.RunFor(0.5f);

        Assert.Equal(97, a.CurrencyAmountLeft);
        Assert.Equal(92, b.CurrencyAmountLeft);
        var running = Assert.Single(f.Player.GameObject.GetComponentsInChildren<TerraformAction>());
        Assert.Same(b, running.GetTile());
    }
}
