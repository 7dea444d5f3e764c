/*
 * Checks when locked land can be bought by walking onto it, and how the wallet's bloc count gates
 * that. The tests build a small level through LandFixture, set the bloc count or seed the save,
 * then read the tile's state or step the host while a TestCharacter stands on the land.
 */
using System.Numerics;

namespace Furrow.Game.Tests.World;

public class BuyZoneTests
{
    private static LandFixture Land()
    {
        // Tile (1,0) costs 30 and needs 3 blocs, so 1 and 2 blocs give the labels 1/3 and 2/3, and
        // 3 or more give the price.
        var land = new LandFixture(LandFixture.LevelJson(["0,0,Free,0", "1,0,Currency,30,3", "0,1,Currency,20"]));
        land.Create();
        return land;
    }

    [Theory]
    [InlineData(0, false, "", "")]
    [InlineData(1, true, "1/3", "")]
    [InlineData(2, true, "2/3", "")]
    [InlineData(3, true, "30", "start Terraform Tile [1,0]|stop Terraform Tile [1,0]")]
    [InlineData(7, true, "30", "start Terraform Tile [1,0]|stop Terraform Tile [1,0]")]
    public void A_bloc_requirement_gates_the_price_label_and_the_terraform(int blocs, bool buyable, string label, string calls)
    {
        var land = Land();
        var tile = land.Tile(1, 0);
        land.Wallet.Set("bloc", blocs);

        Assert.Equal(buyable, tile.Buyable);
        Assert.Equal(buyable, tile.Price!.GameObject.ActiveSelf);
        Assert.Equal(buyable, tile.Transform.Find("BuyZone")!.GameObject.ActiveSelf);
        if (buyable)
        {
            Assert.Equal(label, tile.Price.Text);
            Assert.Equal(blocs < 3, tile.Price.BlocIconShown);
            Assert.Equal(blocs >= 3, tile.Price.CoinIconShown);
        }

        // Starting and ending outside makes the visit one entry and one exit. With the default
        // cell size of 10, x = 10 is the centre of tile (1,0).
        var player = TestCharacter.Create(land.Scene, new Vector3(-30f, 0f, 0f));
        land.Host.Step(3);
        player.Transform.Position = new Vector3(10f, 0f, 0f);
        land.Host.Step(3);
        player.Transform.Position = new Vector3(-30f, 0f, 0f);
        land.Host.Step(3);
        Assert.Equal(calls, string.Join("|", player.Calls));
    }

    [Fact]
    public void Workers_never_buy_land()
    {
        var land = Land();
        // This spot lies on tile (0,1), which needs no blocs, so only isPlayer being false can
        // hold the purchase back.
        var worker = TestCharacter.Create(land.Scene, new Vector3(0f, 0f, 10f), isPlayer: false);
        land.Host.Step(3);
        Assert.Empty(worker.Calls);
    }

    [Fact]
    public void A_bloc_arriving_keeps_what_was_already_paid()
    {
        var land = Land();
        var tile = land.Tile(1, 0);
        land.Wallet.Set("bloc", 3);
        // 18 of the 30 is still owed; a bloc change that reset the payment would bring back 30.
        tile.UpdateUnlockState(18, true);
        land.Wallet.Set("bloc", 4);
        Assert.Equal(18, tile.CurrencyAmountLeft);
        Assert.Equal("18", tile.Price!.Text);
    }

    [Fact]
    public void Bought_land_is_not_relocked_by_a_later_bloc_change()
    {
        var land = new LandFixture(LandFixture.LevelJson(["0,0,Free,0", "1,0,Currency,30,3"]));
        // The save must be seeded before Create, which reads the bought tile from it.
        land.Save.SetString(ConstantKeys.PP_WorldTiles, "1:0:0\n");
        land.Create();
        land.Wallet.Set("bloc", 1);
        Assert.True(land.Tile(1, 0).Unlocked);
        Assert.True(land.Tile(1, 0).Model!.ActiveSelf);
    }
}
