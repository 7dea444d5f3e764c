/// <summary>
/// The resource ids the code itself names, each declared once. What a resource is (its kind, its
/// collectible, its icon, whether the HUD shows it) comes from the resource table
/// (content/Resources/Resources.json); an id that no code names needs no constant here.
/// </summary>
public static class ResourceIds
{
    /// <summary>Money: the wallet, tile prices, the merchant's pay.</summary>
    public const string Coin = "coin";

    /// <summary>The land counter: one per tile bought in play; some tiles need a number of them.</summary>
    public const string Bloc = "bloc";

    /// <summary>Quarry blocks, delivered to the monument.</summary>
    public const string Stone = "stone";

    /// <summary>The first crop.</summary>
    public const string Weat = "weat";

    public const string Carrot = "carrot";

    public const string Corn = "corn";

    public const string Egg = "egg";

    public const string Lotus = "lotus";

    /// <summary>Prefix of a resource's picture id in the icon library ("icon_coin").</summary>
    public const string IconPrefix = "icon_";

    /// <summary>Prefix of a resource's collectible pool id ("collectible_weat").</summary>
    public const string CollectiblePrefix = "collectible_";

    /// <summary>Prefix of a crop's plant pool id ("plant_weat").</summary>
    public const string PlantPrefix = "plant_";

    public static string IconOf(string resource) => IconPrefix + resource;

    public static string CollectibleOf(string resource) => CollectiblePrefix + resource;

    public static string PlantOf(string crop) => PlantPrefix + crop;
}
