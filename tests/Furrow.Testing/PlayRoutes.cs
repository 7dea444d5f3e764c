using System.Numerics;
using Furrow.Engine.Scenes;

namespace Furrow.Testing;

/// <summary>
/// The play-through bot's ways of carrying out what it decided: to the side of a tile it buys, round the
/// zones of a field through each step, into the grange, the merchant's trade zone, round a quarry's
/// blocs and to the architect, each along the walkable surface's path through the autopilot.
/// </summary>
internal sealed class PlayRoutes(PlayBot bot)
{
    private Autopilot Pilot => bot.Pilot;

    private Scene Scene => bot.Scene;

    /// <summary>Waits up to <paramref name="seconds"/> for the goods flying to the farmer to arrive.</summary>
    public void LetGoodsFlyIn(float seconds) =>
        Pilot.Until(() => !Scene.FindAll<Collectible>().Any(c => c.IsActiveAndEnabled && c.TargetCharacter is { IsPlayer: true }), seconds);

    /// <summary>Stands at the middle of the side shared with owned land, nearest first, until the tile is paid.</summary>
    public void Buy(GroundTile tile)
    {
        bot.Goal = $"buy tile [{tile.GridX},{tile.GridY}] for {tile.CurrencyAmountLeft} {tile.UnlockCurrency}";
        var c = tile.Transform.Position;
        var half = bot.World.CellSize / 2f;
        var here = Pilot.PlayerPosition;
        var spots = new List<Vector3>();
        foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
        {
            if (bot.World.GetTileAt(tile.GridX + dx, tile.GridY + dy) is { Unlocked: true })
            {
                spots.Add(c + new Vector3(dx * (half + 0.35f), 0f, dy * (half + 0.35f)));
            }
        }

        foreach (var spot in spots.OrderBy(s => Vector3.DistanceSquared(s, here)))
        {
            Pilot.Travel(spot, within: 0.3f, seconds: 40f, stopWhen: () => tile.Unlocked);
            if (Pilot.Until(() => tile.Unlocked, 8f))
            {
                break;
            }
        }

        // The bloc drops a second after the reveal: let it fly in.
        Pilot.Until(() => Pilot.Total(ResourceIds.Bloc) > 0 && !BlocInFlight(), 4f);
    }

    private bool BlocInFlight() => Scene.FindAll<Collectible>().Any(c => c.IsActiveAndEnabled && c.m_resource == ResourceIds.Bloc && !c.Taken);

    /// <summary>Collects the workers' harvest waiting in the grange, and steps out before its screen comes up.</summary>
    public void CollectGrange(GrangeElement g)
    {
        bot.Goal = $"collect {g.StoredResources.Values.Sum()} from the grange";
        IntoGrange(g);
        Pilot.Until(() => g.StoredResources.Values.Sum() == 0, 6f);
        OutOfGrange(g);
    }

    /// <summary>Into the grange's door zone, where its stock flies out and, after a wait, its hiring screen opens.</summary>
    public void IntoGrange(GrangeElement grange, Func<bool>? stopWhen = null) =>
        Pilot.Travel(grange.GetDropPosition(), within: 0.4f, seconds: 40f, stopWhen: stopWhen);

    /// <summary>Out of the grange before its screen comes up again.</summary>
    public void OutOfGrange(GrangeElement grange) =>
        Pilot.Travel(grange.GetDropPosition() + new Vector3(0f, 0f, -2.5f), within: 0.5f, seconds: 10f);

    public static Vector3 Centre(FarmFieldElement field)
    {
        var sum = Vector3.Zero;
        foreach (var z in field.Zones)
        {
            sum += z.Transform.Position;
        }

        var c = field.Zones.Count > 0 ? sum / field.Zones.Count : field.Transform.Position;
        c.Y = 0f;
        return c;
    }

    /// <summary>Sows, waters and harvests <paramref name="field"/> from whatever step it is at, ending after the harvest.</summary>
    public void FarmCycle(FarmFieldElement field)
    {
        for (var guard = 0; guard < 4; guard++)
        {
            var action = field.CurrentAction;
            var index = field.CurrentActionIndex;
            bot.Goal = $"{action} {field.Name} ({field.Culture}, {field.Zones.Count} zones)";
            var target = NearestZone(field, action) ?? Centre(field);
            Pilot.Travel(target, within: 0.5f, seconds: 40f, stopWhen: () => field.PlayerIsInside);
            if (!Pilot.PressOffered(action, 3f, WantsSpecial))
            {
                // Standing at the field's edge: step in.
                Pilot.Travel(Centre(field), within: 0.4f, seconds: 10f, stopWhen: () => Pilot.OfferedButton()?.Action == action);
                if (!Pilot.PressOffered(action, 3f, WantsSpecial))
                {
                    bot.Goal = $"{action} {field.Name}: not offered inside the field (inside: {field.PlayerIsInside}, step {field.CurrentAction}); {bot.Screen()}";
                    return;
                }
            }

            var until = Scene.Clock.RealTime + 90f;
            while (field.CurrentActionIndex == index && Scene.Clock.RealTime < until)
            {
                var zone = NearestZone(field, action);
                if (zone is not { } z)
                {
                    Pilot.Until(() => field.CurrentActionIndex != index, 2f);
                    break;
                }

                var dir = Vector3.Normalize(Flat(z - Pilot.PlayerPosition) + new Vector3(1E-4f, 0f, 0f));
                Pilot.Travel(z + (dir * 0.4f), within: 0.3f, seconds: 8f, stopWhen: () => field.CurrentActionIndex != index || ZoneDone(field, z, action));
                if (Pilot.OfferedButton()?.Action == action && !Acting())
                {
                    // Left the field on the way: the HUD offers the step again.
                    Pilot.PressOffered(action, 1f);
                }
            }

            if (index == field.m_actionsRoll.Length - 1 && field.CurrentActionIndex != index)
            {
                return; // harvested
            }

            if (field.CurrentActionIndex == index)
            {
                var states = string.Join(", ", field.Zones.GroupBy(z => z.State).Select(g => $"{g.Count()} {g.Key}"));
                bot.Goal = $"{action} {field.Name} did not complete: zones {states}, {field.ZonesReady} reported; {bot.Screen()}";
                return; // the next round tries again
            }
        }
    }

    private bool Acting()
    {
        var player = CharactersManager.In(Scene)?.Player;
        return player is not null && player.CurrentAction != ActionList.None;
    }

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The zone nearest the farmer that still waits for <paramref name="action"/>.</summary>
    private Vector3? NearestZone(FarmFieldElement field, ActionList action)
    {
        var here = Pilot.PlayerPosition;
        Vector3? best = null;
        var bestD = float.MaxValue;
        foreach (var z in field.Zones)
        {
            if (z.State == action)
            {
                continue;
            }

            var p = z.Transform.Position;
            var d = Vector3.DistanceSquared(Flat(p), Flat(here));
            if (d < bestD)
            {
                bestD = d;
                best = Flat(p);
            }
        }

        return best;
    }

    private static bool ZoneDone(FarmFieldElement field, Vector3 at, ActionList action)
    {
        foreach (var z in field.Zones)
        {
            var p = z.Transform.Position;
            if (MathF.Abs(p.X - at.X) < 0.01f && MathF.Abs(p.Z - at.Z) < 0.01f)
            {
                return z.State == action;
            }
        }

        return true;
    }


    public void Sell()
    {
        var merchant = bot.Merchant!;
        bot.Goal = "sell at the merchant";
        var zone = merchant.Transform.Find("TradeZone")?.Position ?? merchant.Transform.Position;
        zone.Y = 0f;
        var side = Pilot.PlayerPosition.X >= zone.X ? 1f : -1f;
        Pilot.Travel(zone + new Vector3(side * 2.2f, 0f, 0f), within: 0.5f, seconds: 40f);
        Pilot.Travel(zone, within: 0.35f, seconds: 10f);
        Pilot.Until(() => !bot.HoldsGoods(), 60f);
    }

    /// <summary>Mines every bloc of the nearest quarry that holds stone (or until <paramref name="stopAt"/> stone), then delivers.</summary>
    public bool MineRound(int stopAt = int.MaxValue)
    {
        var here = Pilot.PlayerPosition;
        var quarry = bot.ActiveQuarries()
            .Where(q => q.Blocs.Any(b => b.CanMine))
            .OrderBy(q => Vector3.DistanceSquared(q.Transform.Position, here))
            .FirstOrDefault();
        if (quarry is null)
        {
            return false;
        }

        var centre = Flat(quarry.Transform.Position);
        var blocs = quarry.Blocs.Where(b => b.CanMine).OrderBy(b => Vector3.DistanceSquared(b.Transform.Position, here)).ToList();
        foreach (var bloc in blocs)
        {
            if (!bloc.CanMine || bot.Stone >= stopAt || MonumentLeft() <= bot.Stone)
            {
                continue;
            }

            bot.Goal = $"mine {quarry.Name}/{bloc.Name} ({bloc.Stock} stone)";
            var b = Flat(bloc.Transform.Position);
            var toward = Vector3.Normalize(b - centre + new Vector3(1E-4f, 0f, 0f));

            // From the quarry's middle towards the bloc, then a step at it to face it.
            Pilot.Travel(centre, within: 0.3f, seconds: 40f);
            Pilot.Travel(b - (toward * 1.15f), within: 0.2f, seconds: 10f);
            Pilot.WalkTo(b, within: 0.2f, seconds: 0.35f);
            var player = CharactersManager.In(Scene)!.Player!;
            var mining = player.GetComponent<MineAction>() is { IsCompleted: false };
            if (!mining && !Pilot.PressOffered(ActionList.Mine, 3f, WantsSpecial))
            {
                continue;
            }

            Pilot.Until(() => !bloc.CanMine || bot.Stone >= stopAt || MonumentLeft() <= bot.Stone, 90f);
        }

        // The last stone still in the air.
        LetGoodsFlyIn(3f);
        Pilot.Travel(centre, within: 0.4f, seconds: 20f);
        if (bot.Stone > 0)
        {
            Deliver();
        }

        return true;
    }

    /// <summary>A rewarded ad is worth it whenever the special mode is not running: a player takes what is offered.</summary>
    private bool WantsSpecial()
    {
        var wants = CharactersManager.In(Scene) is { IsInSpecialMode: false };
        if (wants && Pilot.OfferedSpecialButton() is not null)
        {
            SpecialPresses++;
        }

        return wants;
    }

    /// <summary>Presses on the HUD's special button (each plays a rewarded ad first).</summary>
    public int SpecialPresses { get; private set; }

    private int MonumentLeft() => bot.Monument?.CurrencyAmountLeft ?? int.MaxValue;

    public void Deliver()
    {
        var architect = bot.Architect!;
        bot.Goal = $"deliver {bot.Stone} stone to the architect";
        Pilot.Travel(architect.GetDropPosition(), within: 0.3f, seconds: 40f);
        Pilot.Until(() => bot.Stone == 0 || bot.MonumentFinished, 60f);
    }

}
