using Nerva.Tools.Pool;

/// <summary>
/// The culture table: for every crop and every other resource that drops, the plant and collectible
/// templates (by pool id) and the yield; and the icon of every resource.
/// </summary>
public class PlantsManager : SingletonMB<PlantsManager>
{
    public List<CulturetoPlantMapping> m_cultureToPlantMapping = [];
    public List<ResourceIcons> m_resourceIcons = [];

    private Pool? m_pool;
    private World? m_world;

    // Resolved at first use rather than at creation: the managers are made in one pass, in no set order.
    private Pool Pool => m_pool ??= Pool.Require(Scene, this);

    private World World => m_world ??= World.Require(Scene, this);

    /// <summary>Collectibles dropped per harvested zone; 1 for a culture without a row.</summary>
    public int GetYieldFromCulture(string culture) => FindRow(culture)?.Yield ?? 1;

    /// <summary>A collectible of the culture's resource, out of the pool and placed under this manager; none without a row.</summary>
    public Collectible? GetResourceFromCulture(string culture)
    {
        var row = FindRow(culture);
        if (row is null)
        {
            return null;
        }

        var pooled = Pool.GetObject(row.DropResource);
        if (pooled is not Collectible collectible)
        {
            if (pooled is not null)
            {
                Pool.PoolObject(pooled);
            }

            return null;
        }

        collectible.Transform.SetParent(Transform, true);
        return collectible;
    }

    /// <summary>A plant of the culture, out of the pool and placed under this manager; none without a row.</summary>
    public Plant? GetPlantFromCulture(string culture)
    {
        var row = FindRow(culture);
        if (row is null)
        {
            return null;
        }

        var pooled = Pool.GetObject(row.Plant);
        if (pooled is not Plant plant)
        {
            if (pooled is not null)
            {
                Pool.PoolObject(pooled);
            }

            return null;
        }

        plant.Transform.SetParent(Transform, true);
        return plant;
    }

    /// <summary>
    /// Whether the land shown so far produces <paramref name="resource"/>: an active quarry for "stone",
    /// an active farm field of that culture for anything else.
    /// </summary>
    public bool IsResourceAvailable(string resource)
    {
        var elements = World.Elements;

        var stone = string.Equals(resource, ResourceIds.Stone, StringComparison.Ordinal);
        foreach (var element in elements)
        {
            if (stone)
            {
                if (element is StoneCareerElement { Active: true })
                {
                    return true;
                }

                continue;
            }

            if (element is FarmFieldElement field && field.Active && string.Equals(field.Culture, resource, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The icon of the first row for the resource; none when no row matches.</summary>
    public string? GetResourceIcon(string resource)
    {
        foreach (var row in m_resourceIcons)
        {
            if (string.Equals(row.Resource, resource, StringComparison.Ordinal))
            {
                return row.Icon;
            }
        }

        return null;
    }

    /// <summary>The row of a culture, compared ordinally in list order; none when no row matches.</summary>
    protected CulturetoPlantMapping? FindRow(string culture)
    {
        foreach (var row in m_cultureToPlantMapping)
        {
            if (string.Equals(row.Culture, culture, StringComparison.Ordinal))
            {
                return row;
            }
        }

        return null;
    }
}
