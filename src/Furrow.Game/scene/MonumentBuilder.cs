/*
 * Builds a monument from a level element that names a currency and an amount. Both Validate and
 * Build go through Read, so the limits hold even if Build is called on its own. The object itself
 * is made by LevelBuilder and filled in by MonumentPrefab.
 */
using Furrow.Engine.Scenes;

/// <summary>Builds a level's "monument": a stepped pyramid raised from "amount" units (required) of "currency" (default "stone").</summary>
public sealed class MonumentBuilder : ISiteBuilder
{
    /// <summary>A monument's settings: the currency it is built from and the amount it takes.</summary>
    public static readonly LevelField[] Fields =
    [
        LevelField.Resource("currency", defaultValue: "\"stone\""),
        LevelField.WholeNumber("amount", required: true),
    ];

    public IReadOnlyList<LevelField> SettingsFields(string kind) => Fields;

    public void Validate(LevelElement element, LevelData level)
    {
        ArgumentNullException.ThrowIfNull(element);
        _ = Read(element.Settings);
    }

    public GameObject Build(LevelElement element, LevelBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(context);
        // Read comes first, so faulty settings throw before anything is added to the scene.
        var (currency, amount) = Read(element.Settings);
        var go = LevelBuilder.CreateElementObject(element, context);
        // A scene without a particle manager still gets its monument; only the registration of the
        // smoke is skipped.
        if (Nerva.FX.Particles.ParticleManager.In(context.Scene) is { } particles)
        {
            MonumentSmokePrefab.Register(particles);
        }

        MonumentPrefab.Build(context.Scene, go, currency, amount);
        return go;
    }

    private static (string Currency, int Amount) Read(LevelSettings s)
    {
        var currency = s.GetString("currency", ResourceIds.Stone);
        if (currency.Length == 0)
        {
            throw s.Fail("currency", "must name a currency");
        }

        // No default is passed, so a missing amount throws in GetInt, and the test below handles
        // zero and negative numbers.
        var amount = s.GetInt("amount");
        if (amount < 1)
        {
            throw s.Fail("amount", "must be at least 1");
        }

        return (currency, amount);
    }
}
