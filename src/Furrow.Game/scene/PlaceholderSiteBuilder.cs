/*
 * Stands in for the builders of several site kinds: it checks their settings by kind and builds a
 * ground element with a placeholder model. Validate goes beyond types to ranges and links between
 * elements, so it needs the level with its elements already in place. Kinds without a case in its
 * switch pass with no check.
 */
using Furrow.Engine.Scenes;

/// <summary>
/// Builds a site whose own builder is not registered yet as a plain ground element with a stand-in
/// model. It still checks the site's settings, so that level files are right before the sites exist.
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

    public void Validate(LevelElement element, LevelData level)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(level);
        var s = element.Settings;
        switch (element.Kind)
        {
            case "farm_field":
                // Called for its exception only: without a default it throws when the culture is
                // missing or empty.
                s.GetString("culture");
                foreach (var n in s.GetStringList("neighbours"))
                {
                    var other = level.ElementById(n);
                    // A neighbour must exist, be a farm field and not be the field itself. The
                    // link is checked one way only: the other field need not name this one in
                    // return.
                    if (other is null || other.Kind != "farm_field" || other.Id == element.Id)
                    {
                        throw s.Fail("neighbours", $"names '{n}', which is not another farm field of the level");
                    }
                }

                break;
            case "merchant":
                _ = MerchantBuilder.Trades(s);
                break;
            case "grange":
                // The default of 100 passes the test, so only a capacity written in the file can
                // fail it.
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
        SitePlaceholderPrefab.AddModel(context.Scene, go.Transform, element.Kind);
        go.AddComponent<GroundElement>();
        return go;
    }
}
