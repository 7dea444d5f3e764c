using System.Numerics;
using Furrow.Engine.Scenes;

namespace Furrow.Testing;

/// <summary>
/// The play-through bot's gathering round on the way to the merchant: the hens and ponds that are half
/// full looted, and the goods lying on the ground with no one coming for them picked up, nearest first.
/// </summary>
internal sealed class PlayGathering(PlayBot bot)
{
    private Autopilot Pilot => bot.Pilot;

    private Scene Scene => bot.Scene;


    /// <summary>
    /// On the way to the merchant: loots the hens and ponds that are half full and picks up what lies on
    /// the ground with no one coming for it (the eggs and flowers workers shake out and leave), nearest
    /// first, within <see cref="c_gatherSeconds"/> of game time and <see cref="c_gatherStops"/> stops.
    /// </summary>
    public void Round()
    {
        var from = Scene.Clock.Time;
        var goods = SpawnerGoods();
        try
        {
            Gather(from + c_gatherSeconds);
        }
        finally
        {
            GatherSeconds += Scene.Clock.Time - from;
            GoodsGathered += SpawnerGoods() - goods;
        }
    }

    private void Gather(float until)
    {
        for (var stop = 0; stop < c_gatherStops && Scene.Clock.Time < until; stop++)
        {
            var here = Pilot.PlayerPosition;
            var spawner = Spawners().Where(WorthLooting).OrderBy(s => FlatDistance(SpawnerSpot(s), here)).FirstOrDefault();
            var ground = NearestLyingGoods(here);
            if (spawner is null && ground is null)
            {
                return;
            }

            if (spawner is not null && (ground is null || FlatDistance(SpawnerSpot(spawner), here) <= FlatDistance(ground.Transform.Position, here)))
            {
                Loot(spawner, until);
                SpawnerVisits++;
            }
            else
            {
                PickUp(ground!);
                GroundPickUps++;
            }
        }
    }

    /// <summary>Visits to a hen or a pond on the gathering rounds.</summary>
    public int SpawnerVisits { get; private set; }

    /// <summary>Stops at goods lying on the ground on the gathering rounds.</summary>
    public int GroundPickUps { get; private set; }

    /// <summary>Game seconds the gathering rounds took in all.</summary>
    public float GatherSeconds { get; private set; }

    /// <summary>Units of the spawners' resources (eggs, flowers) the farmer gained on these rounds, looted or picked up.</summary>
    public int GoodsGathered { get; private set; }

    private int SpawnerGoods() => Spawners().Select(s => s.Resource).Distinct().Sum(Pilot.Total);

    /// <summary>A visit is worth the walk once the spawner is half full (and holds at least 3).</summary>
    private static bool WorthLooting(CooldownDropElement s) => s.QuantityLeft >= Math.Max(3, s.m_maxCapacity / 2);

    /// <summary>Game seconds a round may spend on the spawners and the ground.</summary>
    private const float c_gatherSeconds = 60f;

    private const int c_gatherStops = 6;

    /// <summary>How close to goods on the ground the farmer walks: well inside its attraction sphere.</summary>
    private const float c_pickUpWithin = 2.5f;

    private IEnumerable<CooldownDropElement> Spawners() => bot.World.Elements.OfType<CooldownDropElement>().Where(s => s.Active);

    private static Vector3 SpawnerSpot(CooldownDropElement spawner) => spawner is HenAnimalElement { Hen: { } hen } ? hen.Transform.Position : spawner.Transform.Position;

    private static float FlatDistance(Vector3 a, Vector3 b) => PlayRoutes.Flat(a - b).Length();

    /// <summary>Walks into the spawner's zone (after the hen as it wanders) and stays until it is empty.</summary>
    private void Loot(CooldownDropElement spawner, float until)
    {
        bot.Goal = $"loot {spawner.QuantityLeft} {spawner.Resource} at {spawner.Name}";
        var player = CharactersManager.In(Scene)!.Player!;
        bool Looting() => player.GetComponent<LootAction>() is { IsCompleted: false } a && a.ExecutionParameter == spawner;
        var end = Math.Min(until, Scene.Clock.Time + 5f + (spawner.QuantityLeft * 1.5f));
        while (spawner.QuantityLeft > 0 && Scene.Clock.Time < end)
        {
            if (Looting())
            {
                Pilot.Frames((int)(0.5f * Pilot.FrameRate));
                continue;
            }

            // The pond's middle is water: the walk ends on its rim, inside the zone.
            Pilot.Travel(SpawnerSpot(spawner), within: 0.6f, seconds: 10f, stopWhen: Looting);
            if (!Looting())
            {
                Pilot.Frames((int)(0.3f * Pilot.FrameRate));
            }
        }

        // The last goods settle for a second before they fly in.
        Pilot.Frames((int)(1.2f * Pilot.FrameRate));
        bot.Routes.LetGoodsFlyIn(3f);
        if (spawner.QuantityLeft > 0)
        {
            bot.Goal = $"loot {spawner.Name}: {spawner.QuantityLeft} {spawner.Resource} left (looting: {Looting()}); {bot.Screen()}";
        }
    }

    /// <summary>Walks up to goods on the ground until the attraction sphere takes them (and whatever lies around them).</summary>
    private void PickUp(Collectible goods)
    {
        var at = goods.Transform.Position;
        bot.Goal = $"pick up {goods.m_resource} at ({at.X:F1}, {at.Z:F1})";
        Pilot.Travel(at, within: c_pickUpWithin, seconds: 15f, stopWhen: () => !Lying(goods));
        Pilot.Until(() => !Lying(goods), 1f);
        bot.Routes.LetGoodsFlyIn(3f);
        if (Lying(goods) && FlatDistance(goods.Transform.Position, at) < 0.1f)
        {
            // Out of reach from the walkable land: not tried again while it lies there.
            m_outOfReach[goods] = at;
        }
    }

    /// <summary>Goods the farmer could not reach, with where they lay (a pooled collectible comes back elsewhere).</summary>
    private readonly Dictionary<Collectible, Vector3> m_outOfReach = [];

    /// <summary>Settled, collectable, unclaimed, with no homing on the way.</summary>
    private static bool Lying(Collectible c) => c.IsActiveAndEnabled && !c.Taken && c.Cancollect && c.TargetCharacter is null;

    /// <summary>The nearest goods lying on the ground that no one is coming for: not within reach of a worker who takes them.</summary>
    private Collectible? NearestLyingGoods(Vector3 here)
    {
        var workers = CharactersManager.In(Scene)?.Characters;
        Collectible? best = null;
        var bestD = float.MaxValue;
        foreach (var c in Scene.FindAll<Collectible>())
        {
            if (!Lying(c) || c.m_resource == ResourceIds.Bloc)
            {
                continue;
            }

            var p = c.Transform.Position;
            if (m_outOfReach.TryGetValue(c, out var at) && FlatDistance(at, p) < 0.1f)
            {
                continue;
            }

            if (c.AICanGrab && workers is not null && workers.Any(w => w is IWorkerCharacter k && k.CollectedResource == c.m_resource && w.AttractionZone is { } z && FlatDistance(w.Transform.Position, p) <= z.Radius))
            {
                continue; // its worker is about to take it
            }

            var d = FlatDistance(p, here);
            if (d < bestD)
            {
                bestD = d;
                best = c;
            }
        }

        return best;
    }
}
