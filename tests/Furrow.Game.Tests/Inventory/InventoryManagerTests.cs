/*
 * Checks the inventory's two halves: currency totals, permanent or temporary, and items that are
 * bought, equipped and listed. Each test builds a Rig with its own item list; the Rig records the
 * currency and item events, so the tests can check how often something was announced as well as
 * the resulting state. Totals and item states are also read straight from the store by key. Items
 * must be owned before they can be equipped, so the equipping tests buy first.
 */
using Nerva.Core;
using Nerva.Inventory;

namespace Furrow.Game.Tests.Inventory;

public class InventoryManagerTests
{
    /// <summary>
    /// Holds one inventory over a fresh game and store. It subscribes to the events before a test
    /// acts, and tests clear Changes or reset ItemEvents after their setup so that only the step
    /// under test is counted.
    /// </summary>
    private sealed class Rig
    {
        public Rig(params InventoryItem[] items)
        {
            Game = new GameRig(GameRig.VersionedStore());
            Game.Add<SaveManager>("save");
            Inventory = Game.Scene.CreateObject("inventory").AddComponent(new InventoryManager { m_inventoryItems = [.. items] });
            Inventory.OnCurrencyChanged += (id, total) => Changes.Add((id, total));
            Inventory.OnInventoryItemChanged += () => ItemEvents++;
        }

        public GameRig Game { get; }

        public InventoryManager Inventory { get; }

        public List<(string Id, int Total)> Changes { get; } = [];

        public int ItemEvents { get; set; }

        /// <summary>
        /// Reads the store without going through the inventory. The unusual default tells a key
        /// that was never written from a stored 0.
        /// </summary>
        public int Stored(string key) => Game.Store.GetInt(key, int.MinValue);
    }

    /// <summary>
    /// Prices are in "coin". The method decides how an item is obtained: "currency" is paid for,
    /// while "rewarded" and "free" items are handed over with the free flag.
    /// </summary>
    private static InventoryItem Item(string id, string method = "currency", int price = 0, params string[] types) =>
        new() { Id = id, CurrencyType = method, Currency = "coin", CurrencyAmount = price, Type = [.. types] };

    /// <summary>
    /// Totals may go below zero (2 - 3 = -1), and adding 0 is still announced. In the upper
    /// overflow case, 2147483600 + 100 would pass the maximum by 53 and is held at 2147483647.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 10)]
    [InlineData(2, -3, -1)]
    [InlineData(7, 0, 7)]
    // Totals stop at the ends of the 32-bit range instead of wrapping.
    [InlineData(2147483600, 100, 2147483647)]
    [InlineData(-2147483600, -100, -2147483648)]
    public void Adding_stores_the_total_and_announces_it_once(int start, int add, int total)
    {
        var rig = new Rig();
        if (start != 0)
        {
            rig.Inventory.SetCurrency("coin", start);
            // Drops the event raised by the setup, so the single expected entry is the one from
            // AddCurrency.
            rig.Changes.Clear();
        }

        rig.Inventory.AddCurrency("coin", add);
        Assert.Equal([("coin", total)], rig.Changes);
        Assert.Equal(total, rig.Stored("Currencycoin"));
        Assert.Equal(total, rig.Inventory.GetCurrency("coin"));
    }

    [Fact]
    public void Any_id_is_a_currency_with_its_own_key_and_a_stored_default_of_zero()
    {
        var rig = new Rig();
        Assert.Equal(0, rig.Inventory.GetCurrency("lotus"));
        // Reading an id for the first time writes its 0 to the store. The check on "coin" below
        // shows that other ids get no key from it.
        Assert.Equal(0, rig.Stored("Currencylotus"));
        rig.Inventory.AddCurrency("bloc", 1);
        Assert.Equal(1, rig.Stored("Currencybloc"));
        Assert.Equal(int.MinValue, rig.Stored("Currencycoin"));
        Assert.Equal(0, rig.Game.Store.FlushCount); // totals wait for the next save
    }

    [Fact]
    public void A_change_made_inside_a_handler_completes_before_later_handlers_see_the_first()
    {
        var rig = new Rig();
        var journal = new List<string>();
        rig.Inventory.OnCurrencyChanged += (id, total) =>
        {
            journal.Add($"first {id} {total}");
            // Reacting to "weat" alone ends the nesting: the "coin" change re-enters this handler
            // but adds nothing more.
            if (id == "weat")
            {
                rig.Inventory.AddCurrency("coin", 5);
            }
        };
        rig.Inventory.OnCurrencyChanged += (id, total) => journal.Add($"second {id} {total} stored {rig.Inventory.GetCurrency(id)}");
        rig.Inventory.AddCurrency("weat", 3);
        // The nested coin change reaches both handlers before the second one hears of weat. Events
        // can therefore arrive in a different order from the changes, though each total is already
        // stored when announced.
        Assert.Equal(["first weat 3", "first coin 5", "second coin 5 stored 5", "second weat 3 stored 3"], journal);
    }

    [Fact]
    public void Temporary_amounts_are_kept_apart_and_credited_without_being_cleared()
    {
        var rig = new Rig();
        var temp = new List<(string, int)>();
        rig.Inventory.OnTempCurrencyChanged += (id, v) => temp.Add((id, v));
        rig.Inventory.SetCurrency("coin", 10);
        rig.Inventory.AddTempCurrency("coin", 5);
        rig.Inventory.AddTempCurrency("stone", 2);
        Assert.Equal([("coin", 5), ("stone", 2)], temp);
        Assert.Equal(10, rig.Inventory.GetCurrency("coin"));
        Assert.False(rig.Game.Store.HasKey("Currencystone"));

        rig.Changes.Clear();
        // Credits 10 + 5 = 15 and leaves the temporary 5 in place, so crediting again adds it
        // again.
        rig.Inventory.CreditTempCurrency("coin");
        Assert.Equal(15, rig.Inventory.GetCurrency("coin"));
        Assert.Equal(5, rig.Inventory.GetTempCurrency("coin"));

        // Without an id, every temporary amount is credited: coin goes from 15 to 20 and stone
        // from 0 to 2.
        rig.Inventory.CreditTempCurrency();
        Assert.Equal([("coin", 15), ("coin", 20), ("stone", 2)], rig.Changes);
        Assert.Equal(2, rig.Inventory.GetTempCurrency("stone"));
        Assert.Equal(0, rig.Inventory.GetTempCurrency("egg"));
    }

    [Fact]
    public void Buying_pays_currency_items_and_needs_free_for_the_others()
    {
        var rig = new Rig(Item("hat", price: 30), Item("cape", "rewarded"), Item("boots", "free"));
        rig.Inventory.SetCurrency("coin", 20);
        Assert.False(rig.Inventory.CanBuyItem("hat"));
        Assert.False(rig.Inventory.BuyItem("hat", false));
        rig.Inventory.SetCurrency("coin", 45);
        Assert.True(rig.Inventory.CanBuyItem("hat"));
        rig.Changes.Clear();
        Assert.True(rig.Inventory.BuyItem("hat", false));
        // 45 - 30 = 15, announced once. The refused attempt at 20 coins took nothing.
        Assert.Equal([("coin", 15)], rig.Changes);
        Assert.Equal(InventoryItemState.OWNED, rig.Inventory.GetItemState("hat"));
        Assert.Equal(1, rig.Stored("ItemStatehat"));
        Assert.Equal(1, rig.ItemEvents);

        // Owned already: refused without touching money.
        Assert.False(rig.Inventory.BuyItem("hat", true));
        Assert.Equal(15, rig.Inventory.GetCurrency("coin"));

        Assert.True(rig.Inventory.CanBuyItem("cape"));
        // CanBuyItem accepts the rewarded item, yet buying it without the free flag fails: the
        // flag stands for the reward having been earned.
        Assert.False(rig.Inventory.BuyItem("cape", false));
        Assert.True(rig.Inventory.BuyItem("cape", true));
        Assert.True(rig.Inventory.BuyItem("boots", true));
        Assert.Equal(15, rig.Inventory.GetCurrency("coin"));
        // One event for each of the three successful purchases and none for the refusals.
        Assert.Equal(3, rig.ItemEvents);
    }

    [Fact]
    public void Equipping_unequips_every_item_sharing_a_type_and_fires_once()
    {
        // The types overlap on purpose: "both" shares "skin" with "red" and "decoration" with
        // "flag", while "untyped" shares nothing and must stay equipped.
        var rig = new Rig(
            Item("red", "free", 0, "skin"),
            Item("fence", "free", 0, "decoration"),
            Item("flag", "free", 0, "decoration", "banner"),
            Item("both", "free", 0, "skin", "decoration"),
            Item("untyped", "free", 0));
        foreach (var id in (string[])["red", "fence", "flag", "both", "untyped"])
        {
            rig.Inventory.BuyItem(id, true);
        }

        rig.Inventory.EquipItem("red");
        rig.Inventory.EquipItem("flag");
        rig.Inventory.EquipItem("untyped");
        rig.ItemEvents = 0;

        rig.Inventory.EquipItem("both");
        // Two items are unequipped and one equipped, but listeners hear a single event for the
        // whole exchange.
        Assert.Equal(1, rig.ItemEvents);
        Assert.Equal(InventoryItemState.EQUIPPED, rig.Inventory.GetItemState("both"));
        Assert.Equal(InventoryItemState.OWNED, rig.Inventory.GetItemState("red"));
        Assert.Equal(InventoryItemState.OWNED, rig.Inventory.GetItemState("flag"));
        Assert.Equal(InventoryItemState.EQUIPPED, rig.Inventory.GetItemState("untyped"));

        // Results follow the order of the item list, not of equipping: "untyped" was equipped
        // first but comes last.
        Assert.Equal(["both", "untyped"], rig.Inventory.GetItems(InventoryItemState.EQUIPPED).Select(i => i.Id));
        Assert.Equal(["fence", "flag", "both"], rig.Inventory.GetItems("decoration").Select(i => i.Id));
        // One matching type is enough, and the state must match too: "both" has "skin" but is
        // equipped, and "fence" has neither type.
        Assert.Equal(["red", "flag"], rig.Inventory.GetItems(["skin", "banner"], InventoryItemState.OWNED).Select(i => i.Id));
        Assert.Equal(5, rig.Inventory.GetItems().Count);
    }

    [Fact]
    public void Equipping_an_item_not_owned_changes_nothing_and_fires_nothing()
    {
        var rig = new Rig(Item("red", "free", 0, "skin"), Item("blue", "free", 0, "skin"));
        rig.Inventory.BuyItem("red", true);
        rig.Inventory.EquipItem("red");
        rig.ItemEvents = 0;
        // Ownership is checked before items of the same type are unequipped; otherwise this
        // refused call would take "red" off.
        rig.Inventory.EquipItem("blue");
        Assert.Equal(0, rig.ItemEvents);
        Assert.Equal(InventoryItemState.NONE, rig.Inventory.GetItemState("blue"));
        Assert.Equal(InventoryItemState.EQUIPPED, rig.Inventory.GetItemState("red"));
    }

    [Fact]
    public void Unequipping_with_refresh_fires_even_when_nothing_changed()
    {
        var rig = new Rig(Item("red", "free", 0, "skin"));
        rig.Inventory.BuyItem("red", true);
        rig.ItemEvents = 0;
        // The item is owned but not equipped, so there is nothing to undo. The second argument
        // alone decides whether the event fires.
        rig.Inventory.UnequipItem("red", false);
        Assert.Equal(0, rig.ItemEvents);
        rig.Inventory.UnequipItem("red", true);
        Assert.Equal(1, rig.ItemEvents);
        Assert.Equal(InventoryItemState.OWNED, rig.Inventory.GetItemState("red"));
    }

    [Fact]
    public void Unknown_items_log_one_error_line_naming_them()
    {
        var rig = new Rig(Item("red"));
        Assert.Null(rig.Inventory.GetItem("ghost"));
        Assert.False(rig.Inventory.CanBuyItem("ghost"));
        Assert.False(rig.Inventory.BuyItem("ghost", true));
        rig.Inventory.EquipItem("ghost");
        // Four calls name the missing item and three lines are expected in all. The list is
        // compared whole, so an added or repeated error line fails the test.
        Assert.Equal(Enumerable.Repeat("[ItemManager] Can't find item : ghost", 3), rig.Game.Errors);
        Assert.Equal(0, rig.ItemEvents);
        Assert.Empty(rig.Changes);
        Assert.False(rig.Game.Store.HasKey("ItemStateghost"));
    }
}
