using Furrow.Engine.Assets;
using Nerva.Core;
using Nerva.FX;
using Nerva.Tools.Pool;
using Nerva.UI;

/// <summary>
/// Every data asset the game reads, by path under content/Resources, with its class. The start checks
/// them all (<see cref="RequireAll"/>), so that a misspelt field or a wrong value in any of them stops the
/// start with one line, not a fault in the middle of play when an action first loads its tuning.
/// </summary>
public static class GameAssets
{
    /// <summary>The assets by path, with whether the game can run without the file.</summary>
    public static readonly IReadOnlyList<(string Path, Type Type, bool Optional)> All =
    [
        ("StateIds", typeof(StateIds), false),
        ("ViewIds", typeof(ViewIds), false),
        ("PoolIds", typeof(PoolIds), false),
        ("ParticleIds", typeof(ParticleIds), false),
        (ResourceTable.AssetPath, typeof(ResourceTable), false),
        (UiIcons.AssetPath, typeof(UiIcons), false),
        (WorkersData.AssetPath, typeof(WorkersData), true),
        (Furrow.Engine.Audio.SoundTable.AssetPath, typeof(Furrow.Engine.Audio.SoundTable), true),
        ("ActionParameters/SeedParameters", typeof(SeedActionParameters), true),
        ("ActionParameters/WaterParameters", typeof(WaterActionParameters), true),
        ("ActionParameters/MowParameters", typeof(MowActionParameters), true),
        ("ActionParameters/TradeParameters", typeof(TradeActionParameters), true),
        ("ActionParameters/TerraformParameters", typeof(TerraformActionParameters), true),
        ("ActionParameters/MineParameters", typeof(MineActionParameters), true),
        ("ActionParameters/BuildParameters", typeof(BuildActionParameters), true),
        ("ActionParameters/GrangeStoreParameters", typeof(GrangeStoreActionParameters), true),
        ("ActionParameters/LootParameters", typeof(LootActionParameters), true),
    ];

    /// <summary>Reads every asset; throws <see cref="AssetLoadException"/> on the first that is faulty (or missing and needed).</summary>
    public static void RequireAll(AssetStore assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        foreach (var (path, type, optional) in All)
        {
            if (optional && !File.Exists(assets.FullPath(path)))
            {
                continue;
            }

            assets.Require(path, type);
        }
    }
}
