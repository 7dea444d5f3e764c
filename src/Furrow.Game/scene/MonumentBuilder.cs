using Furrow.Engine.Scenes;

/// <summary>Builds a level's "monument": a stepped pyramid raised from "amount" units (required) of "currency" (default "stone").</summary>
public sealed class MonumentBuilder : ISiteBuilder
{
    /// <summary>The settings a monument reads.</summary>
    public static readonly IReadOnlyList<string> Fields = ["currency", "amount"];

    public void Validate(LevelElement element, LevelData level)
    {
        ArgumentNullException.ThrowIfNull(element);
        _ = Read(element.Settings);
    }

    public GameObject Build(LevelElement element, LevelBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(context);
        var (currency, amount) = Read(element.Settings);
        var go = LevelBuilder.CreateElementObject(element, context);
        if (Nerva.FX.Particles.ParticleManager.In(context.Scene) is { } particles)
        {
            MonumentSmokePrefab.Register(particles);
        }

        MonumentPrefab.Build(context.Scene, go, currency, amount);
        return go;
    }

    private static (string Currency, int Amount) Read(LevelSettings s)
    {
        var currency = s.GetString("currency", "stone");
        if (currency.Length == 0)
        {
            throw s.Fail("currency", "must name a currency");
        }

        var amount = s.GetInt("amount");
        if (amount < 1)
        {
            throw s.Fail("amount", "must be at least 1");
        }

        return (currency, amount);
    }
}
