using Furrow.Engine.UI;

/// <summary>A picture id ("icon_seed") and the shapes it is painted from.</summary>
public sealed class NamedIcon
{
    public string Id = string.Empty;
    public List<IconShape> Shapes = [];
}
