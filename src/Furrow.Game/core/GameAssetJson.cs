using System.Text.Json.Serialization;

[assembly: Furrow.Engine.Assets.AssetJsonTypes(typeof(GameAssetJson))]

/// <summary>
/// The compiled JSON metadata of the game's data assets (<see cref="GameAssets.All"/>): the start reads
/// them without the serializer's reflection. The reading rules (strict fields, enums by name, the
/// engine's colour and vector forms) come from the asset store's options, as for any asset.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(Nerva.Core.StateIds))]
[JsonSerializable(typeof(Nerva.UI.ViewIds))]
[JsonSerializable(typeof(Nerva.Tools.Pool.PoolIds))]
[JsonSerializable(typeof(Nerva.FX.ParticleIds))]
[JsonSerializable(typeof(ResourceTable))]
[JsonSerializable(typeof(UiIcons))]
[JsonSerializable(typeof(WorkersData))]
[JsonSerializable(typeof(SeedActionParameters))]
[JsonSerializable(typeof(WaterActionParameters))]
[JsonSerializable(typeof(MowActionParameters))]
[JsonSerializable(typeof(TradeActionParameters))]
[JsonSerializable(typeof(TerraformActionParameters))]
[JsonSerializable(typeof(MineActionParameters))]
[JsonSerializable(typeof(BuildActionParameters))]
[JsonSerializable(typeof(GrangeStoreActionParameters))]
[JsonSerializable(typeof(LootActionParameters))]
public sealed partial class GameAssetJson : JsonSerializerContext;
