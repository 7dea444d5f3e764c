using Furrow.Engine.Scenes;

/// <summary>
/// Builds a site whose own builder is not registered yet as a plain ground element with a stand-in
/// model. The loader still checks the site's declared settings (their names, types and ranges), so that
/// level files are right before the sites exist.
/// </summary>
public sealed class PlaceholderSiteBuilder : ISiteBuilder
{
    /// <summary>
    /// Takes the field lists from the kinds' own builders, so a setting added there is accepted
    /// here without a second edit.
    /// </summary>
    private static readonly Dictionary<string, LevelField[]> s_fields = new(StringComparer.Ordinal)
    {
        ["farm_field"] = FarmFieldBuilder.Fields,
        ["merchant"] = MerchantBuilder.Fields,
        ["grange"] = GrangeBuilder.Fields,
        ["hen"] = SpawnerBuilder.Fields,
        ["lotus_pond"] = SpawnerBuilder.Fields,
    };

    /// <summary>
    /// An unlisted kind declares no fields, and LevelSettings.Check then refuses any setting given
    /// to it.
    /// </summary>
    public IReadOnlyList<LevelField> SettingsFields(string kind) => s_fields.TryGetValue(kind, out var fields) ? fields : [];

    public GameObject Build(LevelElement element, LevelBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(context);
        var go = LevelBuilder.CreateElementObject(element, context);
        SitePlaceholderPrefab.AddModel(context.Scene, go.Transform, element.Kind);
        go.AddComponent<GroundElement>();
        return go;
    }
}
