/*
 * Turns a farm field element into a scene object. Validate checks the neighbour ids against the
 * level's data, Build makes the field from its crop, the zone template and the cell size, and Link
 * joins it to its neighbours' components, whose objects must be in the context by then.
 */
using Furrow.Engine.Scenes;

/// <summary>
/// Builds a level's "farm_field": the field of its "culture", linked to the fields it lists as
/// "neighbours", sized to the land's cells.
/// </summary>
public sealed class FarmFieldBuilder : ISiteBuilder
{
    /// <summary>A field's settings: its crop, the fields it touches and its zones per side.</summary>
    public static readonly LevelField Culture = LevelField.Resource("culture", meaning: "a crop");

    public static readonly LevelField Neighbours = LevelField.TextList("neighbours", meaning: "ids of touching farm fields, listed on both sides");

    public static readonly LevelField ZonesPerSide = LevelField.WholeNumber("zonesPerSide", defaultValue: 5, min: 1);

    public static readonly LevelField[] Fields = [Culture, Neighbours, ZonesPerSide];

    public IReadOnlyList<LevelField> SettingsFields(string kind) => Fields;

    public void Validate(LevelElement element, LevelData level)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(level);
        var s = element.Settings;
        foreach (var n in s.GetStringList(Neighbours))
        {
            // Fails on an unknown id, another kind of element and the field's own id: if field "a"
            // lists "b" and "a", "b" passes when it is a farm field and "a" throws. An empty list
            // passes.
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
        // Must stay ahead of the read of ZoneTemplate below, which relies on the templates being
        // registered.
        templates.EnsureRegistered();
        var go = LevelBuilder.CreateElementObject(element, context);
        FarmFieldPrefab.Build(context.Scene, go, element.Settings.GetString(Culture), templates.ZoneTemplate,
            FarmFieldPrefab.FieldSide(context.Level.CellSize), element.Settings.GetInt(ZonesPerSide));
        LandLayers.PutOnZoneLayer<CompoundTrigger>(go);

        return go;
    }

    public void Link(LevelElement element, GameObject built, LevelBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(built);
        ArgumentNullException.ThrowIfNull(context);
        var field = built.GetComponent<FarmFieldElement>()!;
        foreach (var n in element.Settings.GetStringList(Neighbours))
        {
            // A neighbour without an object or a FarmFieldElement is skipped silently. The call is
            // made on this field only; the other makes its own when its element, listing this one
            // back, is linked.
            if (context.ElementById(n)?.GetComponent<FarmFieldElement>() is { } other)
            {
                field.RegisterConnectedField(other);
            }
        }
    }
}
