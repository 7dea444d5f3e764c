using Furrow.Engine.Scenes;

/// <summary>
/// Builds a level's "hen" and "lotus_pond": a timed spawner of its "resource", holding up to "capacity"
/// units, one more every "interval" seconds (the defaults are those of <see cref="Fields"/>). A hen
/// wanders within four tenths of a cell of its nest.
/// </summary>
public sealed class SpawnerBuilder : ISiteBuilder
{
    /// <summary>A hen's or a pond's settings.</summary>
    public static readonly LevelField Resource = LevelField.Resource("resource");

    public static readonly LevelField Capacity = LevelField.WholeNumber("capacity", defaultValue: 10, min: 1);

    public static readonly LevelField Interval = LevelField.Number("interval", defaultValue: 20f, min: 0f) with { AboveMin = true, Unit = "seconds" };

    public static readonly LevelField[] Fields = [Resource, Capacity, Interval];

    public IReadOnlyList<LevelField> SettingsFields(string kind) => Fields;

    public static void Register(SiteBuilderRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        var builder = new SpawnerBuilder();
        registry.Register("hen", builder);
        registry.Register("lotus_pond", builder);
    }

    public GameObject Build(LevelElement element, LevelBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(context);
        var s = element.Settings;
        var (resource, capacity, interval) = (s.GetString(Resource), s.GetInt(Capacity), s.GetFloat(Interval));
        var go = LevelBuilder.CreateElementObject(element, context);
        var zoneLayer = LandLayers.Configure(context.Scene);
        if (element.Kind == "hen")
        {
            HenPrefab.Build(context.Scene, go, resource, capacity, interval, context.Level.CellSize * 0.4f, zoneLayer);
        }
        else
        {
            LotusPondPrefab.Build(context.Scene, go, resource, capacity, interval, zoneLayer);
        }

        return go;
    }
}
