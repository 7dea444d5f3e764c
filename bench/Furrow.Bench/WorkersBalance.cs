using System.Globalization;
using System.Numerics;

namespace Furrow.Bench;

/// <summary>
/// The workers' balance with the merchant and the land. Played, headless, through the input: the
/// autopilot's first loop from a new save, then (without rain from there on: its screen and
/// advertisement wait for taps the autopilot does not make) wheat harvests sold at the merchant until the grange's
/// land and the first worker can be paid; it buys the land, walks into the grange and presses the wheat
/// farmer's card (the game time of that press is the measured figure), then keeps farming and selling
/// for five minutes more, collecting the grange on each trip, while the first farmer works: its output per minute
/// is measured. Then a model, labelled so, carries the measured rates on to an hour: a player
/// who keeps farming at the played pace and buys, whenever it can, the cheapest of the next tile and
/// the next level of every worker kind whose site it owns.
/// </summary>
internal static class WorkersBalance
{
    public static int Run()
    {
        var rig = Scenario.Start("workers-balance", seed: 7, services: TestServices.All());
        var (scene, game, pilot) = (rig.Scene, rig.Game, rig.Pilot);

        // An hour of play: the log is not kept in memory.
        scene.Log.RemoveSink(rig.Log);
        var loop = new FirstLoop(pilot);
        if (!loop.Play())
        {
            Console.WriteLine("the first loop did not go through: " + loop.Failure);
            return 1;
        }

        // From here on the rain cycle is off: its screen and the advertisement around it wait for taps the
        // autopilot does not make.
        if (WeatherManager.In(scene) is { } weather)
        {
            weather.CancelScheduled(WeatherManager.c_triggerRain);
            weather.Enabled = false;
        }

        game.Ui.CloseView(WeatherManager.c_rainView);

        var start = scene.Clock.Time - loop.TimeOf("land counted");
        float Now() => scene.Clock.Time - start;
        var manager = AIManager.In(scene)!;
        var price = manager.GetPriceForLevel(ResourceIds.Weat, 0);
        var grangeTile = game.World.GetTileAt(PreparedSaves.s_grangeTile.X, PreparedSaves.s_grangeTile.Y)!;
        var harvests = 1;
        var earned = loop.CoinsAfterSale - loop.CoinsAtStart;
        while (pilot.Total(ResourceIds.Coin) < grangeTile.m_currencyAmount + price)
        {
            var before = pilot.Total(ResourceIds.Coin);
            if (!FarmAndSell(pilot, loop.Field!))
            {
                Console.WriteLine("a harvest did not go through");
                return 1;
            }

            harvests++;
            earned += pilot.Total(ResourceIds.Coin) - before;
        }

        var farmSeconds = Now() / harvests;
        pilot.WalkTo(grangeTile.Transform.Position, stopWhen: () => grangeTile.Unlocked, seconds: 30f);
        if (!pilot.Until(() => grangeTile.Unlocked, 10f))
        {
            Console.WriteLine("the grange's land was not bought");
            return 1;
        }

        var landAt = Now();
        var grange = scene.FindFirst<GrangeElement>(includeInactive: true)!;
        var view = scene.FindFirst<GrangeView>(includeInactive: true)!;
        pilot.Until(() => grange.Active, 5f);
        pilot.Frames(60);
        WalkToDoor(pilot, grange);
        pilot.WalkTo(grange.GetDropPosition(), within: 0.3f, stopWhen: () => view.IsOpened);
        if (!pilot.Until(() => view.IsOpened && view.Carts.Count > 0, 5f))
        {
            Console.WriteLine("the hiring screen did not open");
            return 1;
        }

        pilot.Frames(30);
        pilot.Tap(view.Carts[0].PriceButton!);
        var farmer = scene.FindFirst<AIFarmWorker>();
        if (farmer is null)
        {
            Console.WriteLine("the press hired nobody");
            return 1;
        }

        var hiredAt = Now();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"balance, played: first loop sold at {loop.TimeOf("sold"):F0} s; {harvests} wheat harvests sold for {earned} coins in all ({farmSeconds:F0} s a harvest with the walk and the sale); the grange's land ({grangeTile.m_currencyAmount} coins) at {landAt:F0} s; the first worker ({price} coins) hired through its card at {hiredAt:F0} s ({hiredAt / 60f:F1} min) of game time"));

        // Five minutes more of the player's farming and selling, with the grange collected on each trip.
        var stored = 0;
        var collected = 0;
        var from = Now();
        var last = farmer.Load;
        var tracked = () =>
        {
            if (farmer.Load < last)
            {
                stored += last - farmer.Load;
            }

            last = farmer.Load;
        };
        rig.OnInput = _ => tracked();
        WalkAway(pilot, grange);
        while (Now() - from < 300f)
        {
            if (grange.HasResources())
            {
                var held = grange.StoredResources.GetValueOrDefault(ResourceIds.Weat);
                WalkToDoor(pilot, grange);
                pilot.WalkTo(grange.GetDropPosition(), within: 0.3f, stopWhen: () => !grange.HasResources());
                collected += held;
                pilot.Frames(150);
                WalkAway(pilot, grange);
            }

            if (!FarmAndSell(pilot, loop.Field!))
            {
                Console.WriteLine($"  (a harvest did not go through: the farmer at {pilot.PlayerPosition}, the field at step {loop.Field!.CurrentActionIndex}, offered {pilot.OfferedButton()?.Action})");
                break;
            }
        }

        var minutes = (Now() - from) / 60f;
        var perMinute = stored / minutes;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"balance, played: over the next {minutes:F1} min the level-1 wheat farmer stored {stored} wheat ({perMinute:F1} a minute, sharing the field with the player), {collected} collected by the player and sold; coins now {pilot.Total(ResourceIds.Coin)}"));

        Model(manager, earned / (float)Math.Max(1f, harvests * farmSeconds) * 60f, perMinute, hiredAt);
        return 0;
    }

    /// <summary>One harvest of the wheat field through the HUD's buttons, then the sale at the merchant.</summary>
    private static bool FarmAndSell(Autopilot p, FarmFieldElement field)
    {
        var c = field.Transform.Position;
        var min = new Vector2(c.X - 1.4f, c.Z - 1.4f);
        var max = new Vector2(c.X + 1.4f, c.Z + 5.4f);

        // A rain holds the farmer still (and grows the fields): wait it out.
        p.Until(() => CharactersManager.In(p.Scene)?.Player is not { CanMove: false }, 90f);
        if (!p.WalkTo(new Vector3(c.X, 0, c.Z)))
        {
            Console.WriteLine($"  (could not walk to the field at {c})");
            return false;
        }

        // Whatever step the field is at (a farmer may be working it too), press what the HUD offers and
        // sweep until the step moves on, up to the end of a harvest.
        for (var guard = 0; guard < 8; guard++)
        {
            var before = field.CurrentActionIndex;
            if (!p.Until(() => p.OfferedButton() is { Action: ActionList.Seed or ActionList.Water or ActionList.Mow }, 10f))
            {
                Console.WriteLine($"  (nothing offered at step {field.CurrentActionIndex}, the farmer can move: {CharactersManager.In(p.Scene)?.Player?.CanMove}, inside: {field.PlayerIsInside})");
                return false;
            }

            p.PressOffered(p.OfferedButton()!.Action, 2f);
            p.Sweep(min, max, () => field.CurrentActionIndex != before);
            if (before == 2 && field.CurrentActionIndex == 0)
            {
                break;
            }
        }

        p.Frames(300);
        p.Until(() => CharactersManager.In(p.Scene)?.Player is not { CanMove: false }, 90f);
        var merchant = p.Scene.FindFirst<MerchantElement>()!;
        return p.WalkToTrade(merchant) && p.Until(() => p.Total(ResourceIds.Weat) == 0, 30f);
    }

    private static void WalkToDoor(Autopilot p, GrangeElement grange)
    {
        var door = grange.GetDropPosition();
        var lane = door.X + 2.3f;
        p.WalkTo(new Vector3(lane, 0f, 2.6f));
        p.WalkTo(new Vector3(lane, 0f, door.Z - 0.3f));
    }

    private static void WalkAway(Autopilot p, GrangeElement grange)
    {
        var door = grange.GetDropPosition();
        var lane = door.X + 2.3f;
        p.WalkTo(new Vector3(lane, 0f, door.Z - 0.3f));
        p.WalkTo(new Vector3(lane, 0f, 2.6f));
    }

    /// <summary>
    /// A model, fed with the measured rates: the player's own farming at the played coins a minute, growing
    /// as its land grows as in the farm bench's model (the same crops per zone, the best crop it owns);
    /// each hired worker kind bringing its crop's price times the farmer's measured output, scaled by the
    /// worker's capacity and speed against level 1; purchases whenever the coins allow, cheapest first.
    /// </summary>
    private static void Model(AIManager manager, float playerCoinsPerMinute, float farmerPerMinute, float firstHire)
    {
        var level = LevelLoader.Load("farm");
        var tiles = level.Tiles.Where(t => t.Mode != GroundUnlockMode.Free).OrderBy(t => t.Price).Select(t => t.Price).ToList();
        var landTotal = tiles.Sum();
        string[] kinds = ["weat", "carrot", "corn", "stone"];
        var value = new Dictionary<string, float> { ["weat"] = 1f, ["carrot"] = 2f, ["corn"] = 3f, ["stone"] = 1f };
        var levels = kinds.ToDictionary(k => k, _ => 0);
        levels["weat"] = 1;
        float Output(int l) => l <= 0 ? 0f : farmerPerMinute * manager.GetCapactityFromLevel("weat", l) / manager.GetCapactityFromLevel("weat", 1)
            * manager.GetSpeedFromLevel("weat", l) / manager.GetSpeedFromLevel("weat", 1);
        var coins = 0f;
        var t = firstHire / 60f;
        var bought = new List<(float Minute, string What)>();
        var landLeft = new Queue<int>(tiles.Skip(2));
        while (t < 60f)
        {
            // Land grows the player's own farming: from the played rate on two tiles of wheat to the best
            // crop's price on the whole estate (the farm model's figures), in proportion to the land bought.
            var owned = 1f - (landLeft.Sum() / (float)landTotal);
            var player = playerCoinsPerMinute * (1f + (2f * owned));
            var workers = kinds.Sum(k => k == "stone" ? 0f : Output(levels[k]) * value[k]);
            coins += (player + workers) / 6f;
            t += 1f / 6f;
            while (true)
            {
                var cheapestKind = kinds.Where(k => levels[k] > 0 || owned > 0.3f).OrderBy(k => manager.GetPriceForLevel(k, levels[k])).First();
                var workerPrice = manager.GetPriceForLevel(cheapestKind, levels[cheapestKind]);
                var landPrice = landLeft.Count > 0 ? landLeft.Peek() : int.MaxValue;
                if (Math.Min(workerPrice, landPrice) > coins)
                {
                    break;
                }

                if (landPrice <= workerPrice)
                {
                    coins -= landLeft.Dequeue();
                    bought.Add((t, "land"));
                }
                else
                {
                    coins -= workerPrice;
                    levels[cheapestKind]++;
                    bought.Add((t, cheapestKind));
                }
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"balance, model (measured inputs: the player's {playerCoinsPerMinute:F0} coins a minute from wheat, the level-1 farmer's {farmerPerMinute:F1} wheat a minute; prices {manager.GetPriceForLevel("weat", 0)} + {manager.WorkersConfig.PriceCurveCoef} a level, rounded to {manager.WorkersConfig.PriceRounding}):"));
        for (var m = 10; m <= 60; m += 10)
        {
            var upTo = bought.Where(b => b.Minute <= m && b.Minute > m - 10).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  minutes {m - 10}-{m}: {upTo.Count(b => b.What == "land")} tiles, {upTo.Count(b => b.What != "land")} worker levels ({string.Join(", ", kinds.Select(k => k + " " + upTo.Count(b => b.What == k)))})"));
        }

        Console.WriteLine($"  at 60 min: land left {landLeft.Count} tiles; worker levels {string.Join(", ", kinds.Select(k => k + " " + levels[k]))}; the next levels cost {string.Join(", ", kinds.Select(k => manager.GetPriceForLevel(k, levels[k])))}");
    }
}
