using System.Numerics;
using Furrow.Engine.Physics;
using Furrow.Engine.Scenes;

namespace Furrow.Game.Tests.World;

/// <summary>
/// Content check of every level's land: each priced tile can be paid from the middle stretch of each open
/// side, by a farmer standing on the walkable land there whose body touches that tile's buy zone and no
/// other one, and no spot along a side pays two tiles at once. Every site stands with its obstacles
/// (rocks, stall, grange, monument, pond) on the walkable land; a site built over several tiles (the
/// monument) may take the middles of their sides, which are then paid from their ends.
/// Each side is tried with all the land unlocked except the tile and its two neighbours along that side
/// (the tiles a farmer walking the same edge could pay for by mistake).
/// </summary>
public class BuyZoneReachTests
{
    /// <summary>The shortest stretch of a side, in metres, from which the tile alone must be payable.</summary>
    private const float c_minStretch = 1f;

    private const float c_step = 0.1f;

    /// <summary>How far either way of a side's middle a farmer must be able to pay the tile alone.</summary>
    private const float c_middle = 0.2f;

    [Theory]
    [MemberData(nameof(LevelContentTests.Levels), MemberType = typeof(LevelContentTests))]
    public void Every_priced_tile_is_paid_alone_from_a_stretch_of_each_open_side(string file)
    {
        var level = LevelLoader.Load(Path.Combine(LevelLoader.LevelsFolder, file));
        var scene = new Scene("reach") { ExceptionPolicy = ExceptionPolicy.Rethrow };
        scene.CreateObject("SaveManager").AddComponent<Nerva.Core.SaveManager>();
        scene.CreateObject("PlantsManager").AddComponent<PlantsManager>();
        var world = LevelBuilder.Build(scene, level, SiteBuilderRegistry.CreateDefault());
        world.CreateWold();
        var surface = world.Surface!.Surface!;
        var physics = scene.GetSystem<PhysicsWorld>();
        var zoneMask = 1 << LandLayers.Configure(scene);
        var cell = level.CellSize;
        var spawn = world.GetPlayerSpawn();
        var hits = new Collider[16];
        var corners = new List<Vector3>();

        // Every element stands ready, those waiting for a group of tiles too (the monument); it shows
        // exactly while its land is unlocked.
        foreach (var element in world.Elements)
        {
            element.Show(false);
        }

        var faults = new List<string>();
        var doubles = new List<string>();
        var priced = level.Tiles.Where(t => t.Mode != GroundUnlockMode.Free).Select(t => world.GetTileAt(t.X, t.Y)!).ToList();
        foreach (var target in priced)
        {
            foreach (var (dx, dy) in new[] { (0, 1), (0, -1), (1, 0), (-1, 0) })
            {
                if (world.GetTileAt(target.GridX + dx, target.GridY + dy) is null)
                {
                    continue;
                }

                Unlock(world, target, (dy, dx));
                world.Surface.Bake();

                // Walk the side from one corner to the other, trying depths into the land in front of it.
                var side = new Vector3(dx, 0f, dy);
                var along = new Vector3(-dy, 0f, dx);
                var edge = target.Transform.Position + (side * (cell / 2f));
                var run = new List<Vector3>();
                var best = new List<Vector3>();
                var middle = new List<Vector3?>();
                for (var s = -cell / 2f; s <= (cell / 2f) + 1e-3f; s += c_step)
                {
                    Vector3? found = null;
                    for (var depth = 0.2f; depth <= 1.5f && found is null; depth += 0.05f)
                    {
                        var p = edge + (along * s) + (side * depth);
                        if (!surface.IsOnSurface(p))
                        {
                            continue;
                        }

                        var touched = Touched(p);
                        if (touched.Count > 1)
                        {
                            doubles.Add($"{string.Join(" and ", touched.Select(t => t.GameObject.Name).Order(StringComparer.Ordinal))} at once at {p}");
                        }
                        else if (touched.Count == 1 && ReferenceEquals(touched[0], target))
                        {
                            found = p;
                        }
                    }

                    if (found is { } point && (run.Count == 0 || surface.IsLineWalkable(run[^1], point)))
                    {
                        run.Add(point);
                    }
                    else
                    {
                        run = found is { } restart ? [restart] : [];
                    }

                    if (run.Count > best.Count)
                    {
                        best = [.. run];
                    }

                    if (MathF.Abs(s) <= c_middle + 1e-3f)
                    {
                        middle.Add(found);
                    }
                }

                var name = $"{target.GameObject.Name} from the {SideName(dx, dy)}";
                var stretch = best.Count == 0 ? 0f : Vector3.Distance(best[0], best[^1]);
                if (stretch < c_minStretch - 1e-3f)
                {
                    faults.Add($"{name}: payable alone along {stretch:F1} m only");
                    continue;
                }

                // The middle of the side: where a player looks for the price.
                var gaps = middle.Count(p => p is null);
                var broken = Enumerable.Range(1, middle.Count - 1).Any(i => middle[i - 1] is { } a && middle[i] is { } b && !surface.IsLineWalkable(a, b));
                if ((gaps > 0 || broken) && !UnderASiteOfSeveralTiles(edge + (side * 0.5f)))
                {
                    faults.Add($"{name}: {(gaps > 0 ? $"{gaps} of the {middle.Count} spots" : "the spots")} at the middle of the side cannot pay it alone{(broken ? " in one walk" : string.Empty)}");
                    continue;
                }

                var centre = middle[middle.Count / 2] ?? best[best.Count / 2];
                if (!surface.CalculatePath(spawn, centre, corners) || Vector3.Distance(corners[^1], centre) > 0.05f)
                {
                    faults.Add($"{name}: the middle of the side at {centre} cannot be reached from the spawn");
                }
            }
        }

        // Nowhere along any side may one step pay two tiles.
        faults.AddRange(doubles.Distinct().Take(10));

        Assert.True(faults.Count == 0, $"{file}:\n" + string.Join("\n", faults));

        // A site built over several tiles (the monument) takes the middles of their sides on purpose:
        // those sides are paid from their ends.
        bool UnderASiteOfSeveralTiles(Vector3 p)
        {
            foreach (var element in world.Elements)
            {
                if (element.AutoRegisterTile || !element.GameObject.ActiveInHierarchy
                    || element.GameObject.GetComponent<Furrow.Engine.Navigation.NavObstacle>() is not { Enabled: true } obstacle)
                {
                    continue;
                }

                var c = element.Transform.Position;
                var reach = (obstacle.Size * element.Transform.LossyScale / 2f) + new Vector3(0.6f);
                if (MathF.Abs(p.X - c.X) <= reach.X && MathF.Abs(p.Z - c.Z) <= reach.Z)
                {
                    return true;
                }
            }

            return false;
        }

        // The tiles whose buy zones a farmer standing at p touches.
        List<GroundTile> Touched(Vector3 p)
        {
            var n = physics.OverlapSphere(p with { Y = 0.9f }, CharacterPrefabs.c_bodyRadius, hits, zoneMask);
            var tiles = new List<GroundTile>();
            for (var i = 0; i < n; i++)
            {
                if (hits[i].GameObject.Name == "BuyZone" && hits[i].GameObject.GetComponentInParent<GroundTile>() is { } tile && !tiles.Contains(tile))
                {
                    tiles.Add(tile);
                }
            }

            return tiles;
        }
    }

    private static string SideName(int dx, int dy) => (dx, dy) switch
    {
        (0, 1) => "north",
        (0, -1) => "south",
        (1, 0) => "east",
        _ => "west",
    };

    /// <summary>
    /// Unlocks all the land but the target and its two neighbours across <paramref name="across"/> (free land
    /// stays unlocked), shows the elements of unlocked land only, and opens the buy zone of every locked tile
    /// next to unlocked land, whatever its bloc requirement.
    /// </summary>
    private static void Unlock(global::World world, GroundTile target, (int X, int Y) across)
    {
        var locked = new HashSet<GroundTile>(ReferenceEqualityComparer.Instance) { target };
        foreach (var k in new[] { 1, -1 })
        {
            if (world.GetTileAt(target.GridX + (across.X * k), target.GridY + (across.Y * k)) is { } t)
            {
                locked.Add(t);
            }
        }

        foreach (var tile in world.Tiles)
        {
            tile.UpdateUnlockState(locked.Contains(tile) ? -1 : 0, false);
        }

        foreach (var tile in world.Tiles)
        {
            foreach (var element in tile.Elements)
            {
                element.GameObject.SetActive(tile.Unlocked);
            }

            var open = !tile.Unlocked && new[] { (1, 0), (-1, 0), (0, 1), (0, -1) }
                .Any(d => world.GetTileAt(tile.GridX + d.Item1, tile.GridY + d.Item2) is { Unlocked: true });
            tile.Transform.Find("BuyZone")!.GameObject.SetActive(open);
        }

        foreach (var element in world.Elements)
        {
            if (!element.AutoRegisterTile)
            {
                element.GameObject.SetActive(element.m_appearGroup.All(t => t.Unlocked));
            }
        }
    }
}
