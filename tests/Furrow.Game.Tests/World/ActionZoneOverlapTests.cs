using System.Numerics;
using Furrow.Engine.Physics;
using Furrow.Engine.Scenes;

namespace Furrow.Game.Tests.World;

/// <summary>
/// Content check of every level's sites: nowhere on the walkable land, with every tile bought, does a
/// farmer's body touch the action zones of two sites (a field and a quarry rock would each offer their
/// work and take the other's button; a stall, a grange, an architect, a hen or a pond starts its own
/// action over the one running), unless the level says so on purpose ("sharedZones"). Fields hand the
/// farmer over between them, and so do a quarry's rocks. A hen's zone is taken where the hen stands
/// when its site is built.
/// </summary>
public class ActionZoneOverlapTests
{
    private const float c_step = 0.1f;

    [Theory]
    [MemberData(nameof(LevelContentTests.Levels), MemberType = typeof(LevelContentTests))]
    public void No_spot_of_the_land_is_offered_the_work_of_two_sites_unless_the_level_says_so(string file)
    {
        var level = LevelLoader.Load(Path.Combine(LevelLoader.LevelsFolder, file));
        var scene = new Scene("zones") { ExceptionPolicy = ExceptionPolicy.Rethrow };
        scene.CreateObject("SaveManager").AddComponent<Nerva.Core.SaveManager>();
        var world = LevelBuilder.Build(scene, level, SiteBuilderRegistry.CreateDefault());
        world.CreateWold();
        foreach (var tile in world.Tiles)
        {
            tile.UpdateUnlockState(0, false);
        }

        foreach (var element in world.Elements)
        {
            element.Show(false);
        }

        // Not merged: each field's zone is still its own element's, as the level names it.
        foreach (var tile in world.Tiles)
        {
            tile.UpdateBuyable();
        }

        var surface = world.Surface!.Surface!;
        world.Surface.Bake();
        var physics = scene.GetSystem<PhysicsWorld>();
        var zoneMask = 1 << LandLayers.Configure(scene);
        var hits = new Collider[32];
        var cell = level.CellSize;
        var faults = new SortedDictionary<string, (Vector3 At, int Count)>(StringComparer.Ordinal);
        foreach (var tile in world.Tiles)
        {
            var c = tile.Transform.Position;
            for (var x = c.X - (cell / 2f); x < c.X + (cell / 2f); x += c_step)
            {
                for (var z = c.Z - (cell / 2f); z < c.Z + (cell / 2f); z += c_step)
                {
                    var p = new Vector3(x, 0f, z);
                    if (!surface.IsOnSurface(p))
                    {
                        continue;
                    }

                    var n = physics.OverlapSphere(p with { Y = 0.9f }, CharacterPrefabs.c_bodyRadius, hits, zoneMask);
                    var sites = new List<(string Name, string Group, string Id)>();
                    for (var i = 0; i < n; i++)
                    {
                        if (SiteOf(hits[i]) is { } site && !sites.Contains(site))
                        {
                            sites.Add(site);
                        }
                    }

                    // Two of one group hand the farmer over between them: touching fields, a quarry's rocks.
                    var clash = sites.Any(x => sites.Any(y => x.Group != y.Group && !Shared(level, x.Id, y.Id)));
                    if (clash)
                    {
                        var key = $"{tile.GameObject.Name}: {string.Join(" and ", sites.Select(x => x.Name).Order(StringComparer.Ordinal))}";
                        faults[key] = faults.TryGetValue(key, out var was) ? (was.At, was.Count + 1) : (p, 1);
                    }
                }
            }
        }

        Assert.True(faults.Count == 0, $"{file}: a farmer standing there is offered the work of two sites:\n"
            + string.Join("\n", faults.Select(f => $"{f.Key}, e.g. at ({f.Value.At.X:F1}, {f.Value.At.Z:F1}) ({f.Value.Count} spots of {c_step} m)")));
    }

    private static bool Shared(LevelData level, string a, string b) =>
        level.SharedZones.Any(p => (p.First == a && p.Second == b) || (p.First == b && p.Second == a));

    /// <summary>
    /// The site whose action zone a collider is, by its kind and level id (a quarry's rock by its quarry
    /// and rock), the group that hands a farmer over within itself (all the fields, each quarry's rocks)
    /// and the element's level id. None for a buy zone or a zone of no site.
    /// </summary>
    private static (string Name, string Group, string Id)? SiteOf(Collider zone)
    {
        var go = zone.GameObject;
        if (go.GetComponentInParent<GroundTile>() is not null)
        {
            return null;
        }

        if (go.GetComponentInParent<StoneCareerBloc>() is { } bloc)
        {
            var quarry = bloc.GameObject.GetComponentInParent<StoneCareerElement>()!.GameObject.Name;
            return ($"{quarry}'s rock {bloc.GameObject.Name}", quarry, quarry);
        }

        return go.GetComponentInParent<ActionZoneElement>() switch
        {
            FarmFieldElement field => ($"field {field.GameObject.Name}", "fields", field.GameObject.Name),
            { } site => ($"{KindOf(site)} {site.GameObject.Name}", site.GameObject.Name, site.GameObject.Name),
            null => null,
        };
    }

    private static string KindOf(ActionZoneElement site) => site switch
    {
        MerchantElement => "stall",
        GrangeElement => "grange",
        ArchitectElement => "architect",
        MonumentElement => "monument",
        HenAnimalElement => "hen",
        LotusFieldElement => "pond",
        StoneCareerElement => "quarry",
        _ => "site",
    };
}
