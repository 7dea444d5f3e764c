using System.Numerics;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;

namespace Furrow.Game.Tests.Sites;

/// <summary>
/// The stone sites in a farm fixture's scene, laid out as the world does (init, then shown): quarries of
/// the game's blocs (10 pieces each), monuments of a given number of pieces, the architect, the stone
/// collectible and the monument's smoke.
/// </summary>
internal static class StoneSites
{
    public const string Stone = "stone";

    /// <summary>Registers the stone collectible and the smoke once per fixture.</summary>
    public static void Prepare(FarmFixture f)
    {
        if (!f.Pool.IsRegistered(ResourceIds.CollectibleOf(Stone)))
        {
            var template = GameObject.CreateTemplate(f.Scene, "Collectible_stone");
            template.AddComponent<Rigidbody>();
            template.AddComponent<SphereCollider>().Radius = 0.2f;
            var c = template.AddComponent<Collectible>();
            c.m_poolId = ResourceIds.CollectibleOf(Stone);
            c.m_resource = Stone;
            f.Pool.RegisterObject(c, 4);
            f.Plants.m_resourceIcons.Add(new ResourceIcons(Stone, "icon_stone"));
        }

        MonumentSmokePrefab.Register(f.Particles);
    }

    public static StoneCareerElement Quarry(FarmFixture f, Vector3 position, int blocs = 1, bool show = true)
    {
        Prepare(f);

        // The world the game lays every quarry out in: its blocs rebake the walkable surface through it.
        if (global::World.In(f.Scene) is null)
        {
            f.Scene.CreateObject("World").AddComponent<global::World>();
        }

        var go = f.Scene.CreateObject("quarry");
        go.Transform.Position = position;
        var quarry = QuarryPrefab.Build(f.Scene, go, blocs, 30, 40f, ResourceIds.CollectibleOf(Stone), LandLayers.Configure(f.Scene));
        quarry.Init();
        if (show)
        {
            quarry.Show(false);
        }

        return quarry;
    }

    /// <summary>A monument whose pieces are plain cubes one above the other.</summary>
    public static MonumentElement Monument(FarmFixture f, int pieces, int amount, string name = "monument")
    {
        Prepare(f);
        var go = f.Scene.CreateObject(name);
        go.Transform.Position = new Vector3(20f, 0f, 20f);
        var site = f.Scene.CreateObject("WorkingSite", go.Transform);
        var root = f.Scene.CreateObject("Pieces", site.Transform);
        for (var i = 0; i < pieces; i++)
        {
            ModelParts.Part(f.Scene, root.Transform, "Piece" + i, Mesh.Cube, StonePalette.Sandstone, new Vector3(0f, i * 0.5f, 0f), Vector3.One);
        }

        var monument = go.AddComponent<MonumentElement>();
        monument.m_monumentPiecesRoot = root.Transform;
        monument.m_currency = Stone;
        monument.m_currencyAmount = amount;
        monument.Init();
        monument.Show(false);
        return monument;
    }

    public static ArchitectElement Architect(FarmFixture f, MonumentElement monument, Vector3 position)
    {
        var go = f.Scene.CreateObject("architect");
        go.Transform.Position = position;
        var architect = ArchitectPrefab.Build(f.Scene, go, LandLayers.Configure(f.Scene));
        architect.m_monument = monument;
        architect.Init();
        architect.Show(false);
        return architect;
    }

    public static int Smokes(FarmFixture f) => f.Particles.GameObject.GetComponentsInChildren<Furrow.Engine.Particles.ParticleSystem>().Count(p => p.GameObject.Name.StartsWith("PyramidBlocSmoke", StringComparison.Ordinal));
}
