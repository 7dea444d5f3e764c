using Furrow.Engine.Assets;
using Nerva.Types;

/// <summary>
/// The workers configuration (content/Resources/Workers.json): the kinds of worker in hiring-screen
/// order, the ranges of speed and load capacity that the levels climb through, and the price curve.
/// </summary>
public sealed class WorkersData : IValidatedAsset
{
    /// <summary>The asset's path under Resources.</summary>
    public const string AssetPath = "Workers";

    public List<WorkerData> Workers = [];
    public MinMaxFloat Speeds = new(0.5f, 2f);
    public MinMaxInt Capacities = new(5, 20);
    public float StatsCurveCoef = 0.1f;
    public float PriceCurveCoef = 2f;
    public int PriceStart = 50;
    public int PriceRounding = 50;

    /// <summary>A copy whose rows a scene can give its own templates; the loaded asset stays as read.</summary>
    public WorkersData CopyData()
    {
        var copy = (WorkersData)MemberwiseClone();
        copy.Workers = Workers.ConvertAll(w => w.CopyData());
        return copy;
    }

    public AssetFault? Validate()
    {
        for (var i = 0; i < Workers.Count; i++)
        {
            if (string.IsNullOrEmpty(Workers[i].Resource))
            {
                return new AssetFault($"$.Workers[{i}].Resource", "Resource", "must name the resource the worker collects");
            }
        }

        if (!(Speeds.min > 0f) || !(Speeds.max >= Speeds.min) || !float.IsFinite(Speeds.max))
        {
            return new AssetFault("$.Speeds", "Speeds", "must be a range with 0 < min <= max");
        }

        if (Capacities.min < 1 || Capacities.max < Capacities.min)
        {
            return new AssetFault("$.Capacities", "Capacities", "must be a range with 1 <= min <= max");
        }

        if (!(StatsCurveCoef > 0f) || !float.IsFinite(StatsCurveCoef))
        {
            return new AssetFault("$.StatsCurveCoef", "StatsCurveCoef", "must be above 0");
        }

        if (!(PriceCurveCoef >= 0f) || !float.IsFinite(PriceCurveCoef))
        {
            return new AssetFault("$.PriceCurveCoef", "PriceCurveCoef", "must be 0 or more");
        }

        if (PriceStart < 1)
        {
            return new AssetFault("$.PriceStart", "PriceStart", "must be at least 1");
        }

        return PriceRounding < 1 ? new AssetFault("$.PriceRounding", "PriceRounding", "must be at least 1") : null;
    }
}
