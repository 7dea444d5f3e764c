/// <summary>The stone loop's sites in the level's builder registry: the quarries, the monument and its architect.</summary>
public static class StoneSiteBuilders
{
    public static void Register(SiteBuilderRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register("quarry", new QuarryBuilder());
        registry.Register("monument", new MonumentBuilder());
        registry.Register("architect", new ArchitectBuilder());
    }
}
