using Furrow.Engine.Scenes;

/// <summary>
/// Builds a level's "grange": the barn with its sacks and drop zone, holding up to "capacity" units of
/// each resource, with a gauge per crop of the resource table on its picto.
/// </summary>
public sealed class GrangeBuilder : ISiteBuilder
{
    /// <summary>A grange's settings: the cap of each resource's count.</summary>
    public static readonly LevelField Capacity = LevelField.WholeNumber("capacity", defaultValue: 100, min: 1);

    public static readonly LevelField[] Fields = [Capacity];

    public IReadOnlyList<LevelField> SettingsFields(string kind) => Fields;

    public GameObject Build(LevelElement element, LevelBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(context);
        var go = LevelBuilder.CreateElementObject(element, context);
        var table = context.Scene.Assets.Load<ResourceTable>(ResourceTable.AssetPath);
        var crops = new List<string>();
        foreach (var row in table?.Resources ?? [])
        {
            if (row.Kind == ResourceKind.Crop)
            {
                crops.Add(row.Id);
            }
        }

        GrangePrefab.Build(context.Scene, go, element.Settings.GetInt(Capacity), crops);
        LandLayers.PutOnZoneLayer<SubTrigger>(go);

        return go;
    }
}
