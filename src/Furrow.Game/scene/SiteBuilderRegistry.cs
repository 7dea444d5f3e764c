/// <summary>
/// The builders of level elements by kind name ("tree", "farm_field", ...). The defaults build scenery
/// and, for sites that have no builder of their own yet, plain elements with a placeholder model; a
/// site replaces its placeholder with <see cref="Register"/>.
/// </summary>
public sealed class SiteBuilderRegistry
{
    /// <summary>The kinds of site a level may place.</summary>
    public static readonly IReadOnlyList<string> SiteKinds =
        ["farm_field", "merchant", "quarry", "monument", "architect", "grange", "hen", "lotus_pond"];

    /// <summary>The kinds of scenery a level may place.</summary>
    public static readonly IReadOnlyList<string> SceneryKinds = ["tree", "pine", "fence", "rock", "bush", "sign"];

    private readonly Dictionary<string, ISiteBuilder> m_builders = new(StringComparer.Ordinal);

    public IEnumerable<string> Kinds => m_builders.Keys;

    /// <summary>Scenery builders and a placeholder for every site kind.</summary>
    public static SiteBuilderRegistry CreateDefault()
    {
        var registry = new SiteBuilderRegistry();
        var scenery = new SceneryBuilder();
        foreach (var kind in SceneryKinds)
        {
            registry.Register(kind, scenery);
        }

        var placeholder = new PlaceholderSiteBuilder();
        foreach (var kind in SiteKinds)
        {
            registry.Register(kind, placeholder);
        }

        FarmSiteBuilders.Register(registry);
        SpawnerBuilder.Register(registry);
        StoneSiteBuilders.Register(registry);
        return registry;
    }

    /// <summary>Sets the builder of a kind, replacing any earlier one.</summary>
    public void Register(string kind, ISiteBuilder builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentNullException.ThrowIfNull(builder);
        m_builders[kind] = builder;
    }

    public bool TryGet(string kind, out ISiteBuilder builder) => m_builders.TryGetValue(kind, out builder!);
}
