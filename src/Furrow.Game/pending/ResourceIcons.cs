/// <summary>The icon picture of one resource.</summary>
public class ResourceIcons
{
    public string Resource = string.Empty;
    public string? Icon;
}
