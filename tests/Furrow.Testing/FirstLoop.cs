using System.Numerics;
using Furrow.Engine.Scenes;

namespace Furrow.Testing;

/// <summary>
/// A new player's first loop on the first level, played by the autopilot through the input alone: tap
/// the menu, walk to the wheat field east of the spawn, sow, water and harvest it, wait for the crops to
/// fly in, sell them at the merchant and buy the 10-coin tile east of the field. Each step records the
/// game time it ended at; the first step that fails stops the loop and names itself in
/// <see cref="Failure"/>. <see cref="Shot"/> is called at the moments worth a screenshot.
/// </summary>
public sealed class FirstLoop(Autopilot pilot)
{
    public const string Crop = ResourceIds.Weat;

    public Autopilot Pilot { get; } = pilot;

    /// <summary>Called with a name at each moment worth a picture, after the settle frames it asks for.</summary>
    public Action<string, int>? Shot { get; set; }

    /// <summary>What failed, with the context; none when the loop went through.</summary>
    public string? Failure { get; private set; }

    public int CoinsAtStart { get; private set; }

    /// <summary>The crops credited after the harvest, every one in (what the merchant then buys).</summary>
    public int Harvested { get; private set; }

    public int CoinsAfterSale { get; private set; }

    public FarmFieldElement? Field { get; private set; }

    public GroundTile? Tile { get; private set; }

    /// <summary>Game time, in seconds from the tap on the menu, at which each step ended, in order.</summary>
    public List<(string Step, float Time)> Steps { get; } = [];

    private Scene Scene => Pilot.Scene;

    private GameSceneRefs Game => Pilot.Game;

    /// <summary>Plays the whole loop; true when every step went through.</summary>
    public bool Play()
    {
        var p = Pilot;
        if (!Check(p.Until(() => Game.States.CurrentState == "menu" && Game.Ui.GetView("menu")!.IsOpened, 5f), "the menu never opened"))
        {
            return false;
        }

        p.Frames(40); // the menu settles
        TakeShot("01-menu", 0);
        CoinsAtStart = p.Total(ResourceIds.Coin);
        p.TapToStart();
        var start = Scene.Clock.Time;
        void Mark(string step) => Steps.Add((step, Scene.Clock.Time - start));
        if (!Check(Game.States.CurrentState == "game", "the tap on the menu did not start the game"))
        {
            return false;
        }

        // The first frames of play, the farmer where the level starts him, once the menu has faded.
        TakeShot("01b-play-starts", 40);

        // Two tiles merged into one field of 72 zones (6 a side each).
        Field = Scene.FindAll<FarmFieldElement>().First(f => f.Culture == Crop && !f.Merged && f.Active);
        var field = Field;
        var c = field.Transform.Position;
        var min = new Vector2(c.X - 1.4f, c.Z - 1.4f);
        var max = new Vector2(c.X + 1.4f, c.Z + 5.4f);
        if (!Check(p.WalkTo(new Vector3(c.X, 0, c.Z)), "could not reach the field"))
        {
            return false;
        }

        Mark("at the field");
        p.Until(() => p.OfferedButton() is not null, 5f);
        TakeShot("02-field-offers-sowing", 10);
        foreach (var (action, next, name, done) in new[] { (ActionList.Seed, 1, "03-sowing", "sown"), (ActionList.Water, 2, "04-watering", "watered"), (ActionList.Mow, 0, "05-harvesting", "harvested") })
        {
            if (!Check(p.PressOffered(action), $"the HUD never offered {action}"))
            {
                return false;
            }

            if (Shot is not null)
            {
                p.Frames(90);
                TakeShot(name, 0);
            }

            if (!Check(p.Sweep(min, max, () => field.CurrentActionIndex == next), $"{action} never completed the field"))
            {
                return false;
            }

            Mark(done);
        }

        TakeShot("06-crops-flying", 20);
        if (!Check(p.Until(() => p.Total(Crop) >= 40, 10f), $"only {p.Total(Crop)} {Crop} collected"))
        {
            return false;
        }

        TakeShot("07-counter-easing", 30);
        p.Frames(240); // the last crops still in the air
        Harvested = p.Total(Crop);
        Mark("crops in");

        var merchant = Scene.FindFirst<MerchantElement>()!;
        if (!Check(p.WalkToTrade(merchant), "could not reach the merchant's counter"))
        {
            return false;
        }

        Mark("at the merchant");
        TakeShot("08-selling", 60);
        if (!Check(p.Until(() => p.Total(Crop) == 0, 30f), "the merchant did not take the crops"))
        {
            return false;
        }

        CoinsAfterSale = p.Total(ResourceIds.Coin);
        Mark("sold");

        // Stand at the tile's edge until it is paid and grows.
        Tile = Scene.FindAll<GroundTile>().First(t => t.GridX == 2 && t.GridY == 0);
        var tile = Tile;
        if (!Check(tile.Buyable, "the tile east of the field is not for sale"))
        {
            return false;
        }

        p.WalkTo(tile.Transform.Position, stopWhen: () => tile.Unlocked || (Shot is not null && tile.CurrencyAmountLeft < 10), seconds: 20f);
        TakeShot("09-paying-the-tile", 0);
        if (!Check(p.Until(() => tile.Unlocked, 10f), "the tile never unlocked"))
        {
            return false;
        }

        Mark("land bought");
        TakeShot("10-tile-growing", 12);
        TakeShot("11-elements-popping", 20);
        TakeShot("12-bloc-in-flight", 25);
        if (!Check(p.Until(() => p.Total(ResourceIds.Bloc) == 1, 10f), "the land counter did not rise"))
        {
            return false;
        }

        Mark("land counted");
        TakeShot("13-bloc-collected", 20);
        return true;
    }

    /// <summary>The game time at which <paramref name="step"/> ended, from the tap on the menu.</summary>
    public float TimeOf(string step) => Steps.First(s => s.Step == step).Time;

    private bool Check(bool ok, string what)
    {
        if (!ok)
        {
            Failure = $"{what}; farmer at {Pilot.PlayerPosition}";
        }

        return ok;
    }

    private void TakeShot(string name, int settle)
    {
        if (Shot is not null)
        {
            Shot(name, settle);
        }
    }
}
