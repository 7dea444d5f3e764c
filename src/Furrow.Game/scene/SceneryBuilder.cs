using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;

/// <summary>Scenery (trees, fences, rocks, bushes): plain ground elements that appear with their land and save nothing.</summary>
public sealed class SceneryBuilder : ISiteBuilder
{
    /// <summary>Which of the kind's looks, from 0 to 1.</summary>
    public static readonly LevelField Variant = LevelField.Number("variant", defaultValue: 0f, min: 0f, max: 1f);

    private static readonly LevelField[] s_fields = [Variant];

    public IReadOnlyList<LevelField> SettingsFields(string kind) => s_fields;

    public GameObject Build(LevelElement element, LevelBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(context);
        var go = LevelBuilder.CreateElementObject(element, context);
        var variant = element.Settings.GetFloat(Variant);
        if (!SceneryPrefab.AddModel(context.Scene, go.Transform, element.Kind, MathUtil.Clamp01(variant)))
        {
            throw new LevelLoadException(context.Level.File, element.Path + ".kind", "kind", $"'{element.Kind}' is not a kind of scenery");
        }

        go.AddComponent<GroundElement>();
        return go;
    }
}
