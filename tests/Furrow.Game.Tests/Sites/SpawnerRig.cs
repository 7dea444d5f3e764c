using System.Numerics;
using Furrow.Engine.Storage;

namespace Furrow.Game.Tests.Sites;

/// <summary>
/// The whole game on one free tile holding a hen and a lotus pond (ten flowers each way, one unit every
/// 20 s), and a locked tile with a second hen; launched into play on a given save.
/// </summary>
internal sealed class SpawnerRig
{
    public static readonly Vector3 HenSpot = new(3f, 0f, 3f);
    public static readonly Vector3 PondSpot = new(-3f, 0f, 2f); // not at the hen's distance from the origin: sites keep their save by it

    private const string c_level = """
        {
          "cellSize": 10,
          "playerSpawn": [0, 0, -4],
          "tiles": [ { "cell": [0, 0], "mode": "Free" }, { "cell": [1, 0], "price": 10 } ],
          "elements": [
            { "id": "hen", "kind": "hen", "tile": [0, 0], "offset": [3, 0, 3], "settings": { "resource": "egg" } },
            { "id": "pond", "kind": "lotus_pond", "tile": [0, 0], "offset": [-3, 0, 2], "settings": { "resource": "lotus", "capacity": 10, "interval": 20 } },
            { "id": "hen_away", "kind": "hen", "tile": [1, 0], "offset": [1, 0, 2], "settings": { "resource": "egg", "capacity": 4 } }
          ]
        }
        """;

    public SpawnerRig(MemoryPreferenceStore? store = null, int seed = 3)
    {
        Store = store ?? GameRig.VersionedStore();
        Rig = new GameRig(Store);
        Rig.Scene.Random.Seed(seed);
        Game = GameScene.Build(Rig.Scene, LevelLoader.Parse(c_level, "spawners-test.json"), SiteBuilderRegistry.CreateDefault());
        Assert.True(Rig.Host.RunUntil(() => Game.States.CurrentState == "menu", 600), string.Join("\n", Rig.Log.Messages));
        Game.States.ChangeState("game");
        Hen = Rig.Scene.FindAll<HenAnimalElement>(true).Single(h => h.Name == "hen");
        Pond = Rig.Scene.FindFirst<LotusFieldElement>()!;
        Player = CharactersManager.In(Rig.Scene)!.Player!;
    }

    public GameRig Rig { get; }

    public MemoryPreferenceStore Store { get; }

    public GameSceneRefs Game { get; }

    public HenAnimalElement Hen { get; }

    public LotusFieldElement Pond { get; }

    public Player Player { get; }

    public void RunFor(float seconds) => Rig.Host.RunFor(seconds);

    /// <summary>Puts the player somewhere and lets the contacts of the next frames arrive.</summary>
    public void PlacePlayer(Vector3 at)
    {
        Player.WarpTo(at);
        Rig.Host.Step(2);
    }

    public static LootAction? Loot(Character c) => c.GameObject.Components.OfType<LootAction>().FirstOrDefault(a => !a.IsCompleted);

    /// <summary>The flowers at their full size, in the pond's bloom order.</summary>
    public List<string> OpenFlowers() => [.. Pond.Flowers.Where(f => f.LocalScale.X > 0.99f * 1.5f).Select(f => f.GameObject.Name)];
}
