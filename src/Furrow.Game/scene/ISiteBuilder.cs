using Furrow.Engine.Scenes;

/// <summary>
/// Builds the scene object of one kind of level element (a site or scenery) below the world's
/// "Elements". Each site registers its own builder by kind name in the <see cref="SiteBuilderRegistry"/>.
/// </summary>
public interface ISiteBuilder
{
    /// <summary>
    /// The "settings" an element of <paramref name="kind"/> may give; any other name is refused when the
    /// level loads, and each value must be of its field's type. None by default.
    /// </summary>
    IReadOnlyList<LevelField> SettingsFields(string kind) => [];

    /// <summary>Checks the element's settings against the level (references to other elements, values) before anything is built.</summary>
    void Validate(LevelElement element, LevelData level)
    {
    }

    /// <summary>Creates the element's object, at its position, carrying a <see cref="GroundElement"/>.</summary>
    GameObject Build(LevelElement element, LevelBuildContext context);

    /// <summary>Connects the element to others once every element exists (neighbouring fields, an architect's monument).</summary>
    void Link(LevelElement element, GameObject built, LevelBuildContext context)
    {
    }
}
