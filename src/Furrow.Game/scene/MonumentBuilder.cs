using Furrow.Engine.Scenes;

/// <summary>Builds a level's "monument": a stepped pyramid raised from "amount" units (required) of "currency" (see <see cref="Fields"/>).</summary>
public sealed class MonumentBuilder : ISiteBuilder
{
    /// <summary>A monument's settings: the currency it is built from and the amount it takes.</summary>
    public static readonly LevelField Currency = LevelField.Resource("currency", defaultValue: ResourceIds.Stone);

    public static readonly LevelField Amount = LevelField.WholeNumber("amount", min: 1, meaning: "the units it takes to finish");

    public static readonly LevelField[] Fields = [Currency, Amount];

    public IReadOnlyList<LevelField> SettingsFields(string kind) => Fields;

    public GameObject Build(LevelElement element, LevelBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(context);
        var (currency, amount) = (element.Settings.GetString(Currency), element.Settings.GetInt(Amount));
        var go = LevelBuilder.CreateElementObject(element, context);
        if (Nerva.FX.Particles.ParticleManager.In(context.Scene) is { } particles)
        {
            MonumentSmokePrefab.Register(particles);
        }

        MonumentPrefab.Build(context.Scene, go, currency, amount);
        return go;
    }
}
