using Furrow.Engine.UI;

/// <summary>One row of the resource table: everything the game needs to know about one resource id.</summary>
public sealed class ResourceDefinition
{
    public string Id = string.Empty;

    /// <summary>What the player calls it in a sentence ("wheat", "carrots"); the id when the row gives none.</summary>
    public string Name = string.Empty;
    public ResourceKind Kind = ResourceKind.Produced;
    public HudVisibility Hud = HudVisibility.WhenOwned;

    /// <summary>For a crop: the plant grown on its fields.</summary>
    public PlantModel? Plant;

    /// <summary>Collectibles dropped per harvested zone (crops) or per drop.</summary>
    public int Yield = 1;

    /// <summary>The collectible that carries it, or none when it never drops in the world.</summary>
    public CollectibleLook? Collectible;

    /// <summary>Its picture, painted by the host from these shapes.</summary>
    public List<IconShape> Icon = [];

    /// <summary>The name for a sentence, falling back on the id.</summary>
    public string DisplayName => string.IsNullOrEmpty(Name) ? Id : Name;
}
