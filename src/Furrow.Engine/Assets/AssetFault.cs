namespace Furrow.Engine.Assets;

/// <summary>What is wrong in an asset: the JSON path ("$.Resources[2].Id"), the field ("Id") and the problem ("repeats ...").</summary>
public sealed record AssetFault(string Path, string Field, string Problem);
