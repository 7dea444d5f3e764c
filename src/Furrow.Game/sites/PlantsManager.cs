using Nerva.Core;
using Nerva.Tools.Pool;

/// <summary>
/// The culture table (plant and collectible templates and yield of every crop and dropped resource) and
/// the resource icons used by the HUD and the pictos.
/// </summary>
public class PlantsManager : SingletonMB<PlantsManager>
{
    public List<CulturetoPlantMapping> m_cultureToPlantMapping = [];
    public List<ResourceIcons> m_resourceIcons = [];

    public int GetYieldFromCulture(string culture) => Row(culture)?.Yield ?? 1;

    public Collectible? GetResourceFromCulture(string culture)
    {
        var row = Row(culture);
        if (row is null)
        {
            return null;
        }

        var obj = Pool.Instance?.GetObject(row.DropResource);
        if (obj is null)
        {
            return null;
        }

        obj.Transform.SetParent(Transform, true);
        return obj as Collectible;
    }

    public Plant? GetPlantFromCulture(string culture)
    {
        var row = Row(culture);
        if (row is null)
        {
            return null;
        }

        var obj = Pool.Instance?.GetObject(row.Plant);
        if (obj is null)
        {
            return null;
        }

        obj.Transform.SetParent(Transform, true);
        return obj as Plant;
    }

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

    /// <summary>
    /// Whether the land shown so far produces <paramref name="resource"/>: an active farm field of that
    /// culture. Stone is answered by the quarry's side of the lookup.
    /// </summary>
    public bool IsResourceAvailable(string resource)
    {
        foreach (var field in Scene.FindAll<FarmFieldElement>(includeInactive: true))
        {
            if (field.Active && string.Equals(field.Culture, resource, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private CulturetoPlantMapping? Row(string culture)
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
