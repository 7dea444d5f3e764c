using Furrow.Engine.Scenes;

/// <summary>
/// Builds a level's "hen" and "lotus_pond": a timed spawner of its "resource", holding up to "capacity"
/// units (default 10), one more every "interval" seconds (default 20). A hen wanders within four tenths
/// of a cell of its nest.
/// </summary>
public sealed class SpawnerBuilder : ISiteBuilder
{
    /// <summary>A hen's or a pond's settings.</summary>
    public static readonly LevelField[] Fields =
        [LevelField.Resource("resource", required: true), LevelField.WholeNumber("capacity", defaultValue: "10"), LevelField.Number("interval", defaultValue: "20 (seconds)")];

    public IReadOnlyList<LevelField> SettingsFields(string kind) => Fields;

    public static void Register(SiteBuilderRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        var builder = new SpawnerBuilder();
        registry.Register("hen", builder);
        registry.Register("lotus_pond", builder);
    }

    public void Validate(LevelElement element, LevelData level)
    {
        ArgumentNullException.ThrowIfNull(element);
        _ = Read(element.Settings);
    }

    public GameObject Build(LevelElement element, LevelBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(context);
        var (resource, capacity, interval) = Read(element.Settings);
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

    private static (string Resource, int Capacity, float Interval) Read(LevelSettings s)
    {
        var resource = s.GetString("resource");
        var capacity = s.GetInt("capacity", 10);
        if (capacity < 1)
        {
            throw s.Fail("capacity", "must be at least 1");
        }

        var interval = s.GetFloat("interval", 20f);
        if (!(interval > 0f))
        {
            throw s.Fail("interval", "must be above 0");
        }

        return (resource, capacity, interval);
    }
}
