/*
 * Checks a merchant stall with two trades, built in the farm scene of FarmFixture. The tests put
 * goods into the inventory, set the player's position directly and run the clock, so that the
 * stall's zone starts or ends the player's TradeAction and the coins show what was sold. The picto
 * follows the player's distance separately from the zone. Each test has its own fixture, whose
 * disposal removes the temporary content folder.
 */
using System.Numerics;
using Furrow.Engine.UI;

namespace Furrow.Game.Tests.Sites;

public class MerchantTests
{
    /// <summary>
    /// The two trades differ on purpose: weat sells one by one for 5 coins, while corn sells only
    /// in packs of three for 12, so a remainder can be left over.
    /// </summary>
    private static MerchantElement Merchant(FarmFixture f, Vector3 position)
    {
        var go = f.Scene.CreateObject("merchant");
        go.Transform.Position = position;
        var merchant = MerchantPrefab.Build(f.Scene, go, [
            new TradingData { CurrencyTaken = "weat", CurrencyGiven = "coin", TakenPackSize = 1, GivenAmountPerPack = 5 },
            new TradingData { CurrencyTaken = "corn", CurrencyGiven = "coin", TakenPackSize = 3, GivenAmountPerPack = 12 },
        ]);
        merchant.Init();
        merchant.Show(false);
        return merchant;
    }

    [Fact]
    public void The_picto_lists_one_slot_per_trade_with_its_icon_pack_and_price()
    {
        using var f = new FarmFixture();
        var merchant = Merchant(f, Vector3.Zero);

        // Passing true takes in inactive slots as well, which matters as the player still stands
        // 30 units away.
        var slots = merchant.Picto!.GameObject.GetComponentsInChildren<MerchantPictoSlot>(true);

        Assert.Equal(2, slots.Count);
        Assert.Equal("icon_weat", slots[0].GetComponent<Image>()!.Sprite);
        // A pack of one shows no number; only larger packs, such as the 3 of corn, do.
        Assert.Equal(string.Empty, slots[0].Transform.Find("Nb")!.GameObject.GetComponent<Text>()!.Content);
        Assert.Equal("5<sprite=0/>", slots[0].Transform.Find("Value")!.GameObject.GetComponent<Text>()!.Content);
        Assert.Equal("3", slots[1].Transform.Find("Nb")!.GameObject.GetComponent<Text>()!.Content);
        Assert.Equal("12<sprite=0/>", slots[1].Transform.Find("Value")!.GameObject.GetComponent<Text>()!.Content);
        Assert.True(slots[0].GetComponent<RectTransform>()!.AnchoredPosition.Y > slots[1].GetComponent<RectTransform>()!.AnchoredPosition.Y);
    }

    [Fact]
    public void The_player_trades_while_in_the_zone_and_the_picto_shows_within_five_units()
    {
        using var f = new FarmFixture();
        var merchant = Merchant(f, Vector3.Zero);
        f.Inventory.AddCurrency("weat", 100);
        f.Host.RunFor(0.1f);
        Assert.False(merchant.Picto!.Displayed);

        f.Player.Transform.Position = new Vector3(0f, 0f, -1.3f);
        f.Host.RunFor(0.1f);
        var trade = f.Player.GetComponent<TradeAction>();
        Assert.NotNull(trade);
        Assert.True(merchant.Picto.Displayed);
        f.Host.RunFor(1f);
        Assert.True(f.Inventory.GetCurrency("coin") > 0);

        // 4.9 units away is outside the trading zone but still within the picto's five, so the
        // trade ends while the picto stays. 5.1 then hides it.
        f.Player.Transform.Position = new Vector3(0f, 0f, 4.9f);
        f.Host.RunFor(0.1f);
        Assert.Null(f.Player.GetComponent<TradeAction>());
        Assert.True(merchant.Picto.Displayed);

        f.Player.Transform.Position = new Vector3(0f, 0f, 5.1f);
        f.Host.RunFor(0.1f);
        Assert.False(merchant.Picto.Displayed);
    }

    [Fact]
    public void Goods_that_reach_a_player_standing_at_the_stall_are_sold_too()
    {
        using var f = new FarmFixture();
        var merchant = Merchant(f, Vector3.Zero);
        f.Inventory.AddCurrency("weat", 3);
        f.Player.Transform.Position = new Vector3(0f, 0f, -1.3f);
        // Waits for the action to go as well as the weat, so that the later sales must start a new
        // one. 3 weat at 5 give the 15 coins.
        Assert.True(f.Host.RunUntil(() => f.Inventory.GetCurrency("weat") == 0 && f.Player.GetComponent<TradeAction>() is null, 600));
        Assert.Equal(15, f.Inventory.GetCurrency("coin"));

        // Empty hands end the trading; a worker's drop landing while the player stays sells at once,
        // and what the merchant does not take starts nothing.
        f.Inventory.AddCurrency("egg", 2);
        f.Host.RunFor(0.5f);
        Assert.Null(f.Player.GetComponent<TradeAction>());
        // Two corn are less than a pack of three, so they start no trade; the third one below
        // completes it.
        f.Inventory.AddCurrency("corn", 2);
        f.Host.RunFor(0.5f);
        Assert.Null(f.Player.GetComponent<TradeAction>());
        f.Inventory.AddCurrency("corn", 1);
        f.Inventory.AddCurrency("weat", 2);
        Assert.True(f.Host.RunUntil(() => f.Inventory.GetCurrency("weat") == 0 && f.Inventory.GetCurrency("corn") == 0, 600), $"weat {f.Inventory.GetCurrency("weat")}, corn {f.Inventory.GetCurrency("corn")} left");
        // 15 from the first sale, 2 weat at 5 and one corn pack at 12 make 37 coins.
        Assert.Equal(15 + 10 + 12, f.Inventory.GetCurrency("coin"));
        Assert.Equal(2, f.Inventory.GetCurrency("egg"));

        // Gone from the stall: what arrives then waits for the next visit.
        f.Player.Transform.Position = new Vector3(0f, 0f, 8f);
        f.Host.RunFor(0.2f);
        f.Inventory.AddCurrency("weat", 4);
        f.Host.RunFor(2f);
        Assert.Equal(4, f.Inventory.GetCurrency("weat"));
        Assert.Null(f.Player.GetComponent<TradeAction>());
    }

    [Fact]
    public void A_worker_walking_through_the_stall_starts_and_stops_nothing()
    {
        using var f = new FarmFixture();
        var merchant = Merchant(f, Vector3.Zero);
        var worker = f.CreateCharacter<TestFarmWorker>("worker", new Vector3(0f, 0f, -20f));

        // The zone methods are called directly, so the outcome depends on who enters and not on
        // collisions or time.
        merchant.EnterActionZone(worker);
        merchant.ExitActionZone(worker);

        Assert.Empty(worker.Calls);
    }
}
