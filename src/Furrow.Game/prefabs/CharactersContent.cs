using Furrow.Engine.Scenes;
using Nerva.FX.Particles;
using Nerva.Inventory;
using Nerva.Tools.Pool;

/// <summary>
/// Puts the characters' side of the game into a scene: the pool with the collectible and label
/// templates, the effect table, the culture table with every resource's collectible and icon, the tool
/// items, the land's view of the currency totals, the tile's bloc drop, and the roster with the player.
/// </summary>
public static class CharactersContent
{
    public const string c_iconPrefix = "icon_";
    public const string c_plantPrefix = "plant_";

    /// <summary>The crops the farm grows; each has a plant (pool id "plant_" + crop) and a collectible.</summary>
    public static readonly string[] s_crops = ["weat", "carrot", "corn"];

    /// <summary>Every resource with an icon: the currencies and whatever drops as a collectible.</summary>
    public static readonly string[] s_iconResources = ["coin", "bloc", "stone", "weat", "carrot", "corn", "egg", "lotus"];

    /// <summary>Builds the pool, effects, culture table, inventory items and bloc drop under <paramref name="managers"/>, in that order.</summary>
    public static void BuildManagers(Scene scene, Transform managers)
    {
        ArgumentNullException.ThrowIfNull(scene);
        CharacterLayers.Configure(scene);

        var poolObject = scene.CreateObject("Pool", managers);
        poolObject.SetActive(false);
        var pool = poolObject.AddComponent<Pool>();
        pool.m_pooledItems = PoolItems(scene);
        poolObject.SetActive(true);

        var particlesObject = scene.CreateObject("ParticleManager", managers);
        particlesObject.SetActive(false);
        var particles = particlesObject.AddComponent<ParticleManager>();
        particles.m_particlesList = [new ParticleData(EffectPrefabs.c_spawnSmoke, EffectPrefabs.BuildSpawnSmoke(scene))];
        particlesObject.SetActive(true);

        var plants = scene.CreateObject("PlantsManager", managers).AddComponent<PlantsManager>();
        plants.m_cultureToPlantMapping = CultureRows();
        plants.m_resourceIcons = Icons();

        if (InventoryManager.In(scene) is not { } inventory)
        {
            inventory = scene.CreateObject("InventoryManager", managers).AddComponent<InventoryManager>();
        }

        inventory.m_inventoryItems.AddRange(ToolPrefabs.BuildToolItems(scene));
        if (scene.FindFirst<ILandCurrencies>() is null)
        {
            scene.CreateObject("LandCurrencies", managers).AddComponent<InventoryLandCurrencies>();
        }

        scene.CreateObject("BlocDropper", managers).AddComponent<BlocDropper>();
    }

    /// <summary>Builds the roster and the player's character (placed by the roster's start-up).</summary>
    public static CharactersManager BuildRoster(Scene scene, Transform managers)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var controller = CharacterAnimatorController.Create();
        var template = CharacterPrefabs.BuildFarmerTemplate<Player>(scene, "Player", Furrow.Engine.Mathematics.Color.FromHex("#E8553D"), controller);
        var player = scene.Instantiate(template).GetComponent<Player>();
        var roster = scene.CreateObject("CharactersManager", managers).AddComponent<CharactersManager>();
        roster.m_player = player;
        return roster;
    }

    public static PoolItem[] PoolItems(Scene scene)
    {
        var items = new List<PoolItem> { new(CollectPictoPrefab.Build(scene), 12) };
        foreach (var (resource, trail) in CollectiblePrefabs.s_resources)
        {
            var amount = resource switch
            {
                "bloc" => 2,
                "egg" or "lotus" => 8,
                _ => 24,
            };
            items.Add(new PoolItem(CollectiblePrefabs.Build(scene, resource, trail), amount));
        }

        return [.. items];
    }

    public static List<CulturetoPlantMapping> CultureRows()
    {
        var rows = new List<CulturetoPlantMapping>();
        foreach (var crop in s_crops)
        {
            rows.Add(new CulturetoPlantMapping(crop, c_plantPrefix + crop, CollectiblePrefabs.PoolIdOf(crop), 1));
        }

        foreach (var resource in new[] { "stone", "bloc", "egg", "lotus" })
        {
            rows.Add(new CulturetoPlantMapping(resource, string.Empty, CollectiblePrefabs.PoolIdOf(resource), 1));
        }

        return rows;
    }

    public static List<ResourceIcons> Icons()
    {
        var icons = new List<ResourceIcons>();
        foreach (var resource in s_iconResources)
        {
            icons.Add(new ResourceIcons(resource, c_iconPrefix + resource));
        }

        return icons;
    }
}
