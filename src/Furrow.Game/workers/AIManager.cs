using Nerva.Core;
using Nerva.Types;

/// <summary>
/// The workers' levels and prices: keeps the workers configuration, reads and raises the saved level
/// of each resource's worker ("w_level" + resource), turns a level into a walking speed, a load capacity
/// and the price of the next level, and hires or levels up the worker in the world when a level is bought.
/// </summary>
public class AIManager : SingletonMB<AIManager>
{
    /// <summary>2/π as a single-precision constant: atan × k runs from 0 towards 1.</summary>
    private const float c_k = 0.63661975f;

    public WorkersData? m_workersConfig;

    public WorkersData WorkersConfig => m_workersConfig ??= new WorkersData();

    public static bool IsWorkerAvailable(string resource) => true;

    /// <summary>The saved level of the resource's worker; 0 when never bought (a negative saved value counts as 0).</summary>
    public int GetWorkerLevel(string resource)
    {
        var level = SaveManager.In(Scene)?.GetInt(ConstantKeys.PP_WorkerLevel + resource, 0) ?? 0;
        return Math.Max(0, level);
    }

    /// <summary>The walking speed of a level (all workers share the curve).</summary>
    public float GetSpeedFromLevel(string resource, int level) => GetRangeFloatValue(WorkersConfig.Speeds, level);

    /// <summary>The load capacity of a level (all workers share the curve).</summary>
    public int GetCapactityFromLevel(string resource, int level) => GetRangeIntValue(WorkersConfig.Capacities, level);

    /// <summary>Coins for the step from <paramref name="level"/> to the next: the linear price rounded to the nearest multiple of the rounding, halves up.</summary>
    public int GetPriceForLevel(string resource, int level)
    {
        var c = WorkersConfig;
        var rounding = Math.Max(1, c.PriceRounding);
        var price = MathF.Floor((((c.PriceCurveCoef * level) + c.PriceStart) / rounding) + 0.5f) * rounding;

        // A level beyond any a player reaches must not wrap into a negative (free or "MAX") price.
        return price >= int.MaxValue ? int.MaxValue : (int)price;
    }

    /// <summary>
    /// Raises the resource's saved level by one, then hires a worker (the first level, or every level of a
    /// kind that hires one per level) or levels up the one already working, and reports the purchase.
    /// The hiring screen has taken the price before.
    /// </summary>
    public void UpgradeWorkerLevel(string resource)
    {
        var save = SaveManager.In(Scene);
        var old = GetWorkerLevel(resource);
        if (old == int.MaxValue)
        {
            return;
        }

        save?.SetInt(ConstantKeys.PP_WorkerLevel + resource, old + 1);
        var entry = FindEntry(resource);
        if (entry is null)
        {
            return;
        }

        var roster = CharactersManager.In(Scene);
        if (old == 0 || entry.OneUnitPerLevel)
        {
            roster?.AddWorker(entry, 1, true);
        }
        else if (roster?.GetWorkerForResource(resource) is AIWorker worker)
        {
            worker.LevelUp();
        }

        GameManager.In(Scene)?.TrackWorkerLevelUp(resource, old + 1);
    }

    /// <summary>The first configuration entry of the resource, or none.</summary>
    public WorkerData? FindEntry(string resource)
    {
        foreach (var entry in WorkersConfig.Workers)
        {
            if (string.Equals(entry.Resource, resource, StringComparison.Ordinal))
            {
                return entry;
            }
        }

        return null;
    }

    /// <summary>From the range's minimum at level 0 towards its maximum: min + atan(coef × level) × 2/π × (max − min).</summary>
    public float GetRangeFloatValue(MinMaxFloat range, int level) =>
        range.min + (MathF.Atan(WorkersConfig.StatsCurveCoef * level) * c_k * (range.max - range.min));

    /// <summary>The integer curve: the nearest integer to the curve's value, halves to the even one.</summary>
    public int GetRangeIntValue(MinMaxInt range, int level)
    {
        var value = (MathF.Atan(WorkersConfig.StatsCurveCoef * level) * c_k * (float)(range.max - range.min)) + range.min;
        return (int)MathF.Round(value, MidpointRounding.ToEven);
    }
}
