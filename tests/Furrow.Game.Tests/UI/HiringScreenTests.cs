/*
 * Tests the hiring screen of the grange: which worker cards it shows, what they say and what a
 * press on the price button buys. Each test builds a WorkersGame with a chosen purse or save,
 * opens the "grange" view and reads the cards from the view's Carts. Expected prices are computed
 * from the same WorkersData asset that the content holds. The set of cards is settled when the
 * view opens, so changes to the land or the configuration have to come before an opening to be
 * seen.
 */
using Furrow.Engine.Mathematics;
using Furrow.Game.Tests.Workers;

namespace Furrow.Game.Tests.UI;

public class HiringScreenTests
{
    // The content's tuning, so that a change of prices in Workers.json changes what these tests expect.
    private static readonly WorkersData s_tuning =
        new Furrow.Engine.Assets.AssetStore(Furrow.Engine.Assets.AssetStore.DefaultContentRoot, new Furrow.Engine.Diagnostics.Log()).Require<WorkersData>(WorkersData.AssetPath);

    /// <summary>The price from <paramref name="level"/> to the next, as Workers.json sets it: PriceStart + PriceCurveCoef × level, to the nearest PriceRounding.</summary>
    private static int Price(int level) =>
        (int)(MathF.Floor((((s_tuning.PriceCurveCoef * level) + s_tuning.PriceStart) / s_tuning.PriceRounding) + 0.5f) * s_tuning.PriceRounding);

    /// <summary>
    /// The price as a card writes it, followed by the tag for the inline coin. Price rounds halves
    /// up: a raw 125 with a rounding of 50 becomes 2.5 + 0.5 = 3 steps, so 150.
    /// </summary>
    private static string PriceText(int level) => Price(level).ToString(System.Globalization.CultureInfo.InvariantCulture) + "<sprite=0>";

    /// <summary>
    /// Builds a game and opens the screen, then runs 0.5 s for the opening to settle. The prepare
    /// callback gets the preference store, so a test can fill in a save for the game to start from.
    /// </summary>
    private static WorkersGame Open(int coins, Action<Furrow.Engine.Storage.MemoryPreferenceStore>? prepare = null)
    {
        var game = new WorkersGame(coins: coins, prepare: prepare);
        game.Ui.OpenViewAdditive("grange", null);
        game.RunFor(0.5f);
        return game;
    }

    [Fact]
    public void Only_kinds_whose_resource_is_on_the_land_get_a_card_and_a_new_site_brings_its_card_at_the_next_opening()
    {
        var game = Open(coins: 500);
        Assert.Equal(["weat"], game.View.Carts.Select(c => c.WorkerData!.Resource));

        // Opens the tile that brings the carrot site. The screen is then closed and opened again,
        // since a new card is only promised for the next opening.
        game.Game.World.GetTileAt(2, 0)!.UpdateUnlockState(0, true);
        game.RunFor(1f);
        game.Ui.CloseView("grange");
        game.RunFor(0.5f);
        game.Ui.OpenViewAdditive("grange", null);
        game.RunFor(0.5f);
        Assert.Equal(["weat", "carrot"], game.View.Carts.Select(c => c.WorkerData!.Resource));
    }

    [Fact]
    public void The_miners_card_shows_once_a_quarry_is_on_the_land()
    {
        var game = new WorkersGame(stone: true);
        game.Ui.OpenViewAdditive("grange", null);
        game.RunFor(0.5f);
        Assert.Equal(["weat", "stone"], game.View.Carts.Select(c => c.WorkerData!.Resource));
        Assert.Equal("0 workers hired", game.View.Carts[1].Infos!.Content);
        game.View.Carts[1].PriceButton!.Click();
        // One press hires one miner, and the text has to switch to the singular.
        Assert.Equal("1 worker hired", game.View.Carts[1].Infos!.Content);
        Assert.Single(game.WorkersOf<AIStoneWorker>());
    }

    [Fact]
    public void Opening_twice_leaves_one_card_per_available_kind()
    {
        var game = Open(coins: 500);
        game.Ui.CloseView("grange");
        game.RunFor(0.5f);
        game.Ui.OpenViewAdditive("grange", null);
        game.Rig.Host.Step(2);
        Assert.Single(game.View.Carts);
        // Counts inactive cards too, so that cards of the first opening that were merely hidden
        // would be found.
        Assert.Single(game.View.GameObject.GetComponentsInChildren<WorkerCart>(includeInactive: true));
    }

    [Fact]
    public void A_card_shows_the_level_or_the_head_count_the_price_with_the_coin_and_the_resource_icon()
    {
        var game = Open(coins: 500);
        var cart = game.View.Carts.Single();
        // A kind that counts levels shows nothing at level 0, unlike the miners below, who start
        // with a written 0.
        Assert.Equal(string.Empty, cart.Infos!.Content);
        Assert.Equal(PriceText(0), cart.PriceLabel!.Content);
        Assert.Equal(["icon_coin"], cart.PriceLabel.InlineSprites);
        Assert.Equal("icon_weat", cart.ResourceIcon!.Sprite);
        Assert.Equal(Color.White, cart.PriceLabel.Color);

        // A kind that hires one per level counts heads, from 0.
        var stone = game.Scene.Instantiate(game.Entry("stone").ViewTemplate!.GameObject);
        // This card is made from the template by hand, because without a quarry the screen has
        // none for miners. It therefore has to be initialised and, after the upgrades, refreshed
        // by the test itself.
        var miners = stone.GetComponent<WorkerCart>()!;
        miners.Init(game.Entry("stone"));
        Assert.Equal("0 workers hired", miners.Infos!.Content);
        game.Workers.UpgradeWorkerLevel("stone");
        game.Workers.UpgradeWorkerLevel("stone");
        miners.RefreshInfos();
        Assert.Equal("2 workers hired", miners.Infos.Content);
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_no_coins_and_every_card_then_shows_red()
    {
        // The purse holds exactly one first-level price, and the save already has the tiles for
        // two kinds, so the effect on a card that was not pressed can be seen.
        var game = Open(coins: Price(0), prepare: s => s.SetString("w_tiles", "-1:0:0\n2:0:0\n"));
        Assert.Equal(2, game.View.Carts.Count);
        var wheat = game.View.Carts[0];
        Assert.True(wheat.LooksAffordable);
        wheat.PriceButton!.Click();
        Assert.Equal(0, game.Coins);
        Assert.Equal(1, game.Store.GetInt("w_levelweat"));
        // All cards draw on the same purse, so one purchase has to recolour each of them. Red only
        // warns: the button stays pressable, unlike that of a kind at its maximum.
        Assert.All(game.View.Carts, c =>
        {
            Assert.Equal(WorkerCart.PriceShort, c.PriceLabel!.Color);
            Assert.False(c.LooksAffordable);
            Assert.True(c.PriceButton!.Interactable);
        });
        Assert.Equal("Level 1", wheat.Infos!.Content);
        Assert.Equal(PriceText(1), wheat.PriceLabel!.Content);
    }

    [Fact]
    public void A_press_without_the_coins_does_nothing()
    {
        // One coin short is the closest case that must still be refused.
        var game = Open(coins: Price(0) - 1);
        var cart = game.View.Carts.Single();
        Assert.Equal(WorkerCart.PriceShort, cart.PriceLabel!.Color);
        cart.PriceButton!.Click();
        Assert.Equal(Price(0) - 1, game.Coins);
        Assert.Equal(0, game.Store.GetInt("w_levelweat"));
        Assert.Empty(game.Roster.Characters);
    }

    [Fact]
    public void A_kind_with_no_further_level_shows_max_and_its_button_cannot_be_pressed()
    {
        var game = new WorkersGame(coins: 500);
        // The configuration is changed before the view opens, so the card is built with a price of
        // 0: 1 / 50 + 0.5 = 0.52, which rounds down to 0 steps of 50. A price of 0 stands for no
        // further level.
        game.Workers.WorkersConfig.PriceStart = 1;
        game.Workers.WorkersConfig.PriceCurveCoef = 0f;
        game.Workers.WorkersConfig.PriceRounding = 50; // (0 + 1) / 50 + 0.5 rounds down to no price at all
        game.Ui.OpenViewAdditive("grange", null);
        game.RunFor(0.5f);
        var cart = game.View.Carts.Single();
        Assert.Equal("MAX", cart.PriceLabel!.Content);
        Assert.False(cart.PriceButton!.Interactable);
        // Calls the handler directly, past the disabled button, to show that the purchase itself
        // is refused too and that nobody is hired for free.
        cart.OnBuyButtonClick();
        Assert.Equal(500, game.Coins);
        Assert.Empty(game.Roster.Characters);
    }

    [Fact]
    public void The_close_button_closes_the_screen()
    {
        var game = Open(coins: 10);
        var close = game.View.Transform.Find("SafeArea/Panel/Close")!.GameObject.GetComponent<Furrow.Engine.UI.Button>()!;
        close.Click();
        // The view does not count as closed at once, so the test polls for up to 2 s.
        Assert.True(game.RunUntil(() => !game.View.IsOpened, 2f));
    }
}
