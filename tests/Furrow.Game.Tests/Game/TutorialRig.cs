using Furrow.Engine.Storage;

namespace Furrow.Game.Tests.Game;

/// <summary>
/// The whole game on a small land whose tutorial tiles are all priced (unlike the first level, where the
/// merchant's land is free), launched into the menu on a save prepared by the test.
/// </summary>
internal sealed class TutorialRig
{
    // Cells: the merchant's (1,0) is the one the first coins buy; the field's (0,0) is the free start.
    public static readonly (int X, int Y) Merchant = (1, 0);
    public static readonly (int X, int Y) Field = (0, 0);
    public static readonly (int X, int Y) Buy = (0, 1);
    public static readonly (int X, int Y) Grange = (-1, 0);
    public static readonly (int X, int Y) Architect = (0, -1);
    public static readonly (int X, int Y) Quarry = (1, 1);

    private const string c_level = """
        {
          "cellSize": 10,
          "tutorial": { "merchant": [1, 0], "field": [0, 0], "buy": [0, 1], "grange": [-1, 0], "architect": [0, -1], "quarry": [1, 1] },
          "tiles": [
            { "cell": [0, 0], "mode": "Free" },
            { "cell": [1, 0], "price": 10 },
            { "cell": [0, 1], "price": 15 },
            { "cell": [-1, 0], "price": 15 },
            { "cell": [0, -1], "price": 15 },
            { "cell": [1, 1], "price": 15 }
          ]
        }
        """;

    /// <summary>Launches into the menu; <paramref name="unlocked"/> cells are saved as bought, <paramref name="totals"/> as held.</summary>
    public TutorialRig(int? storedStep = null, IEnumerable<(string Id, int Total)>? totals = null, IEnumerable<(int X, int Y)>? unlocked = null, MemoryPreferenceStore? store = null)
    {
        Store = store ?? GameRig.VersionedStore();
        if (store is null)
        {
            Store.SetInt(ConstantKeys.PP_SessionCount, 1); // no first coins: the totals are the test's
        }

        if (storedStep is { } step)
        {
            Store.SetInt(ConstantKeys.PP_TutoStep, step);
        }

        foreach (var (id, total) in totals ?? [])
        {
            Store.SetInt("Currency" + id, total);
        }

        if (unlocked is not null)
        {
            Store.SetString(ConstantKeys.PP_WorldTiles, string.Concat(unlocked.Select(c => $"{c.X}:{c.Y}:0\n")));
        }

        Rig = new GameRig(Store);
        Game = GameScene.Build(Rig.Scene, LevelLoader.Parse(c_level, "tutorial-test.json"), SiteBuilderRegistry.CreateDefault());
        Assert.True(Rig.Host.RunUntil(() => Game.States.CurrentState == "menu", 600), string.Join("\n", Rig.Log.Messages));
        Tuto = TutoManager.In(Rig.Scene)!;
        Arrow = CharactersManager.In(Rig.Scene)!.Player!.Arrow!;
    }

    public GameRig Rig { get; }

    public MemoryPreferenceStore Store { get; }

    public GameSceneRefs Game { get; }

    public TutoManager Tuto { get; }

    public ArrowIndicator Arrow { get; }

    public int StoredStep => Store.GetInt(ConstantKeys.PP_TutoStep, -1);

    public GroundTile Tile((int X, int Y) cell) => Game.World.GetTileAt(cell.X, cell.Y)!;

    /// <summary>The cell the arrow points at, or none when it is hidden or has no target.</summary>
    public (int X, int Y)? ArrowCell =>
        Arrow.GameObject.ActiveSelf && Arrow.Target?.GameObject.GetComponent<GroundTile>() is { } tile ? (tile.GridX, tile.GridY) : null;

    /// <summary>Enters "game" as the start button does, then lets a frame run.</summary>
    public void StartPlaying()
    {
        Game.States.ChangeState("game");
        Rig.Host.Step();
    }

    /// <summary>The steps the guide reached, in order, as the log tells them.</summary>
    public IEnumerable<int> StepsLogged() =>
        Rig.Log.Messages.Where(m => m.StartsWith("[TutoManager] Step ", StringComparison.Ordinal)).Select(m => int.Parse(m["[TutoManager] Step ".Length..], System.Globalization.CultureInfo.InvariantCulture));
}
