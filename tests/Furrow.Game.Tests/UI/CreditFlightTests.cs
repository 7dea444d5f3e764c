using System.Numerics;
using Furrow.Game.Tests.Game;

namespace Furrow.Game.Tests.UI;

/// <summary>Credits that land somewhere: an icon flies from the farmer to the resource's counter, which pulses; a full grange says so.</summary>
public class CreditFlightTests
{
    [Fact]
    public void A_credit_sends_its_icon_from_the_farmer_to_its_counter_which_pulses_once_it_lands()
    {
        var rig = new TutorialRig(unlocked: [TutorialRig.Merchant]);
        rig.Rig.Host.BeforeFrame = s => s.Input.SetScreenSize(new Vector2(1920f, 1080f));
        rig.StartPlaying();
        rig.Rig.Host.RunFor(1f);
        var flights = rig.Rig.Scene.FindFirst<CreditFlights>(true)!;
        var counter = rig.Rig.Scene.FindAll<InventoryResourceBloc>(true).Single(c => c.CurrencyId == "weat");

        rig.Game.Inventory.AddCurrency("weat", 1);
        Assert.Equal(1, flights.InFlight);
        rig.Game.Inventory.AddCurrency("weat", 1); // a run of credits sends one icon per moment
        Assert.Equal(1, flights.InFlight);
        var icon = flights.Transform.Find("Flight0")!.GameObject;
        Assert.True(icon.ActiveSelf);
        Assert.Equal(counter.Icon!.Sprite, icon.GetComponent<Furrow.Engine.UI.Image>()!.Sprite);

        // Half-way it is between the farmer and the counter; then it lands and the counter's panel swells.
        rig.Rig.Host.RunFor(0.3f);
        var at = icon.GetComponent<Furrow.Engine.UI.RectTransform>()!.ScreenRect.Center;
        var goal = counter.Icon.RectTransform.ScreenRect.Center;
        Assert.True(Vector2.Distance(at, goal) > 50f, "still on its way");
        rig.Rig.Host.RunFor(0.4f);
        Assert.Equal(0, flights.InFlight);
        Assert.False(icon.ActiveSelf);
        Assert.Equal(["weat"], flights.Landed);
        Assert.NotEqual(Vector3.One, counter.Transform.Find("Background")!.LocalScale);

        // Spending sends nothing; the coins burst into their own counter instead.
        rig.Game.Inventory.AddCurrency("weat", -2);
        rig.Game.Inventory.AddCurrency("coin", 5);
        Assert.Equal(0, flights.InFlight);
    }
}

public class FullGrangeTests
{
    [Fact]
    public void A_full_gauge_turns_red_and_the_grange_shows_its_panel_from_afar_until_there_is_room()
    {
        var game = new Furrow.Game.Tests.Workers.WorkersGame();
        var grange = game.Grange;
        var player = CharactersManager.In(game.Scene)!.Player!;
        player.Transform.Position = grange.Transform.Position + new Vector3(30f, 0f, 0f);
        game.Rig.Host.RunFor(1f);
        Assert.False(grange.Picto!.Displayed); // far from it, the panel hides as ever

        grange.Store("weat", grange.m_maxCapacity);
        game.Rig.Host.RunFor(0.5f);
        var line = grange.Picto.Lines["weat"];
        Assert.True(line.IsFull);
        Assert.Equal(StockResourceBloc.FullColor, line.Progress!.Color);
        Assert.True(grange.Picto.AnyFull);
        Assert.True(grange.Picto.Displayed, "a full grange says so from afar");
        Assert.NotEqual(StockResourceBloc.FullColor, grange.Picto.Lines["carrot"].Progress!.Color);

        // Emptied (the player collects the stock), it is an ordinary panel again, hidden from afar.
        grange.Store("weat", -grange.m_maxCapacity);
        game.Rig.Host.RunFor(1f);
        Assert.False(line.IsFull);
        Assert.NotEqual(StockResourceBloc.FullColor, line.Progress.Color);
        Assert.False(grange.Picto.Displayed);
    }
}
