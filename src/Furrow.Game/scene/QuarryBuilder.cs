using Furrow.Engine.Physics;
using Furrow.Engine.Scenes;

/// <summary>
/// Builds a level's "quarry": "blocs" rock blocs of "stock" stone each that grow back "repopTime" seconds
/// after they run empty (the defaults and ranges are those of <see cref="Fields"/>).
/// </summary>
public sealed class QuarryBuilder : ISiteBuilder
{
    /// <summary>A quarry's settings: its number of blocs, the stone in each and the time they take to grow back.</summary>
    public static readonly LevelField Blocs =
        LevelField.WholeNumber("blocs", defaultValue: 3, min: 1, max: 8) with { MaxReason = "the blocs of a quarry stand round one tile" };

    public static readonly LevelField Stock = LevelField.WholeNumber("stock", defaultValue: 30, min: 1, meaning: "the stone in each bloc");

    public static readonly LevelField RepopTime =
        LevelField.Number("repopTime", defaultValue: 40f, min: 0f, meaning: "how long an emptied bloc takes to grow back") with { Unit = "seconds" };

    public static readonly LevelField[] Fields = [Blocs, Stock, RepopTime];

    public IReadOnlyList<LevelField> SettingsFields(string kind) => Fields;

    public GameObject Build(LevelElement element, LevelBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(context);
        var s = element.Settings;
        var (blocs, stock, repop) = (s.GetInt(Blocs), s.GetInt(Stock), s.GetFloat(RepopTime));
        var go = LevelBuilder.CreateElementObject(element, context);
        var zoneLayer = LandLayers.Configure(context.Scene);

        // The swinging pickaxe only mines the blocs' bodies; passing through a zone must not read as the miner coming or going.
        var tool = context.Scene.Layers.NameToLayer(CharacterLayers.c_tool);
        context.Scene.GetSystem<PhysicsWorld>().IgnoreLayerCollision(tool, zoneLayer);
        QuarryPrefab.Build(context.Scene, go, blocs, stock, repop, ResourceIds.CollectibleOf(ResourceIds.Stone), zoneLayer);
        return go;
    }
}
