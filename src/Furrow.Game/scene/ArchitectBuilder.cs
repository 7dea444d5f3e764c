/*
 * Turns an architect element of the level into a scene object in three steps: Validate checks the
 * id under "monument", Build creates the object, and Link resolves the same id to the monument's
 * component. Link is apart from Build because the monument's object must already be in the context
 * to be found.
 */
using Furrow.Engine.Scenes;

/// <summary>Builds a level's "architect", who raises the level's monument named by "monument" (required).</summary>
public sealed class ArchitectBuilder : ISiteBuilder
{
    /// <summary>An architect's settings: the id of the monument he builds.</summary>
    public static readonly LevelField Monument = LevelField.Text("monument", meaning: "id of a monument element");

    public static readonly LevelField[] Fields = [Monument];

    public IReadOnlyList<LevelField> SettingsFields(string kind) => Fields;

    public void Validate(LevelElement element, LevelData level)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(level);
        var s = element.Settings;
        var monument = s.GetString(Monument);
        // The pattern also rejects null, so an unknown id and the id of another kind of element,
        // say a farm field, both end in this error.
        if (level.ElementById(monument) is not { Kind: "monument" })
        {
            throw s.Fail("monument", $"names '{monument}', which is not a monument of the level");
        }
    }

    public GameObject Build(LevelElement element, LevelBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(context);
        var go = LevelBuilder.CreateElementObject(element, context);
        ArchitectPrefab.Build(context.Scene, go, LandLayers.Configure(context.Scene));
        return go;
    }

    public void Link(LevelElement element, GameObject built, LevelBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(built);
        ArgumentNullException.ThrowIfNull(context);
        var architect = built.GetComponent<ArchitectElement>()!;
        // Null when the context has no object for the id, or when that object carries no
        // MonumentElement.
        architect.m_monument = context.ElementById(element.Settings.GetString(Monument))?.GetComponent<MonumentElement>();
    }
}
