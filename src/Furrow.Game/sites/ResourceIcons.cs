/// <summary>The icon (sprite name) shown for a resource or currency id all over the HUD and the labels.</summary>
public sealed class ResourceIcons
{
    public string Resource = string.Empty;
    public string? Icon;

    public ResourceIcons()
    {
    }

    public ResourceIcons(string resource, string icon)
    {
        Resource = resource;
        Icon = icon;
    }
}
