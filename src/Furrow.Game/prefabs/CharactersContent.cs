using Furrow.Engine.Scenes;
using Furrow.Engine.UI;
using Nerva.FX.Particles;
using Nerva.Inventory;
using Nerva.Tools.Pool;

/// <summary>
/// Puts the characters' side of the game into a scene: the pool with the collectible and label
/// templates, the effect table, the culture table with every resource's collectible and icon, the icon
/// library, the tool items, the land's view of the currency totals, the tile's bloc drop, and the roster
/// with the player. Everything about a resource comes from the resource table.
/// </summary>
public static class CharactersContent
{
    /// <summary>Builds the pool, effects, culture table, inventory items and bloc drop under <paramref name="managers"/>, in that order.</summary>
    public static void BuildManagers(Scene scene, Transform managers)
    {
        ArgumentNullException.ThrowIfNull(scene);
        CharacterLayers.Configure(scene);

        var table = scene.Assets.Require<ResourceTable>(ResourceTable.AssetPath);
        RegisterIcons(scene, table, scene.Assets.Load<UiIcons>(UiIcons.AssetPath));

        var poolObject = scene.CreateObject("Pool", managers);
        poolObject.SetActive(false);
        var pool = poolObject.AddComponent<Pool>();
        pool.m_pooledItems = PoolItems(scene, table);
        poolObject.SetActive(true);
        pool.AddIds(PoolIdsOf(table));

        var particlesObject = scene.CreateObject("ParticleManager", managers);
        particlesObject.SetActive(false);
        var particles = particlesObject.AddComponent<ParticleManager>();
        particles.m_particlesList = [new ParticleData(EffectPrefabs.c_spawnSmoke, EffectPrefabs.BuildSpawnSmoke(scene))];
        particlesObject.SetActive(true);

        var plants = scene.CreateObject("PlantsManager", managers).AddComponent<PlantsManager>();
        plants.m_cultureToPlantMapping = CultureRows(table);
        plants.m_resourceIcons = Icons(table);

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
        CharacterPrefabs.MarkAsPlayer(template);
        var player = scene.Instantiate(template).GetComponent<Player>();
        var roster = scene.CreateObject("CharactersManager", managers).AddComponent<CharactersManager>();
        roster.m_player = player;
        return roster;
    }

    /// <summary>The collect label and one collectible template per resource with a collectible look.</summary>
    public static PoolItem[] PoolItems(Scene scene, ResourceTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var items = new List<PoolItem> { new(CollectPictoPrefab.Build(scene), 12) };
        foreach (var row in table.Resources)
        {
            if (row.Collectible is { } look)
            {
                items.Add(new PoolItem(CollectiblePrefabs.Build(scene, row), look.Pooled));
            }
        }

        return [.. items];
    }

    /// <summary>The pool ids the table brings: each collectible and each crop's plant.</summary>
    public static List<string> PoolIdsOf(ResourceTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var ids = new List<string>();
        foreach (var row in table.Resources)
        {
            if (row.Collectible is not null)
            {
                ids.Add(ResourceIds.CollectibleOf(row.Id));
            }

            if (row.Kind == ResourceKind.Crop)
            {
                ids.Add(ResourceIds.PlantOf(row.Id));
            }
        }

        return ids;
    }

    /// <summary>The culture table: every crop with its plant, every other resource that drops with its collectible.</summary>
    public static List<CulturetoPlantMapping> CultureRows(ResourceTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var rows = new List<CulturetoPlantMapping>();
        foreach (var row in table.Resources)
        {
            if (row.Collectible is null)
            {
                continue;
            }

            var plant = row.Kind == ResourceKind.Crop ? ResourceIds.PlantOf(row.Id) : string.Empty;
            rows.Add(new CulturetoPlantMapping(row.Id, plant, ResourceIds.CollectibleOf(row.Id), row.Yield));
        }

        return rows;
    }

    /// <summary>Every resource's picture id ("icon_" + id).</summary>
    public static List<ResourceIcons> Icons(ResourceTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var icons = new List<ResourceIcons>();
        foreach (var row in table.Resources)
        {
            icons.Add(new ResourceIcons(row.Id, ResourceIds.IconOf(row.Id)));
        }

        return icons;
    }

    /// <summary>Gives the host the description of every picture: the resources' and the interface's.</summary>
    public static void RegisterIcons(Scene scene, ResourceTable table, UiIcons? ui)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(table);
        var library = scene.GetSystem<IconLibrary>();
        foreach (var row in table.Resources)
        {
            library.Register(ResourceIds.IconOf(row.Id), row.Icon);
        }

        foreach (var icon in ui?.Icons ?? [])
        {
            library.Register(icon.Id, icon.Shapes);
        }
    }
}
