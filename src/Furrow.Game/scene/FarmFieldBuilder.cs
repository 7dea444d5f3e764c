/*
 * Turns a farm_field element into a field object in the passes that LevelBuilder drives. Validate
 * checks the zone count and the neighbour ids against the level data alone, Build creates the
 * field and puts its triggers on the land's zone layer, and Link resolves the neighbour ids to
 * built fields.
 */
using Furrow.Engine.Scenes;

/// <summary>
/// Builds a level's "farm_field": the field of its "culture", linked to the fields it lists as
/// "neighbours", sized to the land's cells.
/// </summary>
public sealed class FarmFieldBuilder : ISiteBuilder
{
    /// <summary>A field's settings: its crop, the fields it touches and its zones per side.</summary>
    public static readonly LevelField[] Fields =
    [
        LevelField.Resource("culture", required: true),
        LevelField.TextList("neighbours"),
        LevelField.WholeNumber("zonesPerSide", defaultValue: "5"),
    ];

    public IReadOnlyList<LevelField> SettingsFields(string kind) => Fields;

    public void Validate(LevelElement element, LevelData level)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(level);
        var s = element.Settings;
        s.GetString("culture");
        // Zero and negative counts are refused. The 5 is repeated in Build and in the declared
        // field, whose default is only text, so change all three together.
        if (s.GetInt("zonesPerSide", 5) < 1)
        {
            throw s.Fail("zonesPerSide", "must be at least 1");
        }

        foreach (var n in s.GetStringList("neighbours"))
        {
            // Three cases fail here: an id the level lacks, an element of another kind, and the
            // field's own id, so a field "a" listing "a" is refused.
            if (level.ElementById(n) is not { Kind: "farm_field" } other || other.Id == element.Id)
            {
                throw s.Fail("neighbours", $"names '{n}', which is not another farm field of the level");
            }
        }
    }

    public GameObject Build(LevelElement element, LevelBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(context);
        var templates = context.Scene.GetSystem<FarmTemplates>();
        templates.EnsureRegistered();
        var go = LevelBuilder.CreateElementObject(element, context);
        FarmFieldPrefab.Build(context.Scene, go, element.Settings.GetString("culture"), templates.ZoneTemplate,
            FarmFieldPrefab.FieldSide(context.Level.CellSize), element.Settings.GetInt("zonesPerSide", 5));
        var zoneLayer = LandLayers.Configure(context.Scene);
        // Runs after the prefab is built because the triggers it moves must already exist under
        // the object.
        foreach (var part in go.GetComponentsInChildren<CompoundTrigger>(true))
        {
            part.GameObject.Layer = zoneLayer;
        }

        return go;
    }

    public void Link(LevelElement element, GameObject built, LevelBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(built);
        ArgumentNullException.ThrowIfNull(context);
        var field = built.GetComponent<FarmFieldElement>()!;
        // Only this field's side is registered here: if "a" lists "b", the call is made on a with
        // b as argument, and nothing is called on b unless b lists "a" itself.
        foreach (var n in element.Settings.GetStringList("neighbours"))
        {
            if (context.ElementById(n)?.GetComponent<FarmFieldElement>() is { } other)
            {
                field.RegisterConnectedField(other);
            }
        }
    }
}
