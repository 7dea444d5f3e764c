/// <summary>The farm's sites in the level's builder registry: the fields, the merchant and the grange.</summary>
public static class FarmSiteBuilders
{
    public static void Register(SiteBuilderRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register("farm_field", new FarmFieldBuilder());
        registry.Register("merchant", new MerchantBuilder());
        registry.Register("grange", new GrangeBuilder());
    }
}
