using Furrow.Engine.Scenes;

/// <summary>
/// Builds a site whose own builder is not registered yet as a plain ground element with a stand-in
/// model. It still checks the site's settings, so that level files are right before the sites exist.
/// </summary>
public sealed class PlaceholderSiteBuilder : ISiteBuilder
{
    private static readonly Dictionary<string, LevelField[]> s_fields = new(StringComparer.Ordinal)
    {
        ["farm_field"] = FarmFieldBuilder.Fields,
        ["merchant"] = MerchantBuilder.Fields,
        ["quarry"] = [LevelField.WholeNumber("blocs", defaultValue: "3")],
        ["monument"] = [LevelField.Resource("currency", defaultValue: "\"stone\""), LevelField.WholeNumber("amount", required: true)],
        ["architect"] = [LevelField.Text("monument", required: true)],
        ["grange"] = GrangeBuilder.Fields,
        ["hen"] = SpawnerFields(),
        ["lotus_pond"] = SpawnerFields(),
    };

    public IReadOnlyList<LevelField> SettingsFields(string kind) => s_fields.TryGetValue(kind, out var fields) ? fields : [];

    public void Validate(LevelElement element, LevelData level)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(level);
        var s = element.Settings;
        switch (element.Kind)
        {
            case "farm_field":
                s.GetString("culture");
                foreach (var n in s.GetStringList("neighbours"))
                {
                    var other = level.ElementById(n);
                    if (other is null || other.Kind != "farm_field" || other.Id == element.Id)
                    {
                        throw s.Fail("neighbours", $"names '{n}', which is not another farm field of the level");
                    }
                }

                break;
            case "merchant":
                _ = MerchantBuilder.Trades(s);
                break;
            case "quarry":
                if (s.GetInt("blocs", 3) < 1)
                {
                    throw s.Fail("blocs", "must be at least 1");
                }

                break;
            case "monument":
                s.GetString("currency", ResourceIds.Stone);
                if (s.GetInt("amount") < 1)
                {
                    throw s.Fail("amount", "must be at least 1");
                }

                break;
            case "architect":
                var monument = s.GetString("monument");
                if (level.ElementById(monument) is not { Kind: "monument" })
                {
                    throw s.Fail("monument", $"names '{monument}', which is not a monument of the level");
                }

                break;
            case "grange":
                if (s.GetInt("capacity", 100) < 1)
                {
                    throw s.Fail("capacity", "must be at least 1");
                }

                break;
            case "hen":
            case "lotus_pond":
                s.GetString("resource");
                if (s.GetInt("capacity", 10) < 1)
                {
                    throw s.Fail("capacity", "must be at least 1");
                }

                if (!(s.GetFloat("interval", 20f) > 0f))
                {
                    throw s.Fail("interval", "must be above 0");
                }

                break;
        }
    }

    public GameObject Build(LevelElement element, LevelBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(context);
        var go = LevelBuilder.CreateElementObject(element, context);
        var blocs = element.Kind == "quarry" ? element.Settings.GetInt("blocs", 3) : 0;
        SitePlaceholderPrefab.AddModel(context.Scene, go.Transform, element.Kind, blocs);
        go.AddComponent<GroundElement>();
        return go;
    }

    private static LevelField[] SpawnerFields() =>
        [LevelField.Resource("resource", required: true), LevelField.WholeNumber("capacity", defaultValue: "10"), LevelField.Number("interval", defaultValue: "20 (seconds)")];
}
