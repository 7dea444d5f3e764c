using Furrow.Engine.Physics;
using Furrow.Engine.Scenes;

/// <summary>
/// Builds a level's "quarry": "blocs" rock blocs (default 3) of "stock" stone each (default 30) that
/// grow back "repopTime" seconds after they run empty (default 40).
/// </summary>
public sealed class QuarryBuilder : ISiteBuilder
{
    /// <summary>A quarry's settings: its number of blocs, the stone in each and the time they take to grow back.</summary>
    public static readonly LevelField[] Fields =
    [
        LevelField.WholeNumber("blocs", defaultValue: "3"),
        LevelField.WholeNumber("stock", defaultValue: "30"),
        LevelField.Number("repopTime", defaultValue: "40"),
    ];

    public IReadOnlyList<LevelField> SettingsFields(string kind) => Fields;

    public void Validate(LevelElement element, LevelData level)
    {
        ArgumentNullException.ThrowIfNull(element);
        _ = Read(element.Settings);
    }

    public GameObject Build(LevelElement element, LevelBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(context);
        var (blocs, stock, repop) = Read(element.Settings);
        var go = LevelBuilder.CreateElementObject(element, context);
        var zoneLayer = LandLayers.Configure(context.Scene);

        // The swinging pickaxe only mines the blocs' bodies; passing through a zone must not read as the miner coming or going.
        var tool = context.Scene.Layers.NameToLayer(CharacterLayers.c_tool);
        context.Scene.GetSystem<PhysicsWorld>().IgnoreLayerCollision(tool, zoneLayer);
        QuarryPrefab.Build(context.Scene, go, blocs, stock, repop, ResourceIds.CollectibleOf(ResourceIds.Stone), zoneLayer);
        return go;
    }

    private static (int Blocs, int Stock, float RepopTime) Read(LevelSettings s)
    {
        var blocs = s.GetInt("blocs", 3);
        if (blocs < 1)
        {
            throw s.Fail("blocs", "must be at least 1");
        }

        if (blocs > 8)
        {
            throw s.Fail("blocs", "must be at most 8: the blocs of a quarry stand round one tile");
        }

        var stock = s.GetInt("stock", 30);
        if (stock < 1)
        {
            throw s.Fail("stock", "must be at least 1");
        }

        var repop = s.GetFloat("repopTime", 40f);
        if (!(repop >= 0f) || float.IsInfinity(repop))
        {
            throw s.Fail("repopTime", "must be a number of seconds, 0 or more");
        }

        return (blocs, stock, repop);
    }
}
