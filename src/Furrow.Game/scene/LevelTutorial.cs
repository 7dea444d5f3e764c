/// <summary>
/// The cells a level gives its first-play guide: the merchant's land (steps 1 and 3), the first field
/// (step 2), the tile to buy (step 4), the grange's (step 6), the architect's (steps 8 and 11) and the
/// quarry's (step 10); the crop harvested and sold and the resource mined and delivered.
/// </summary>
public sealed record LevelTutorial(
    (int X, int Y) Merchant,
    (int X, int Y) Field,
    (int X, int Y) Buy,
    (int X, int Y) Grange,
    (int X, int Y) Architect,
    (int X, int Y) Quarry,
    string Crop = ResourceIds.Weat,
    string Mined = ResourceIds.Stone)
{
    /// <summary>The step tiles' names in a level file, in step order.</summary>
    public static readonly IReadOnlyList<string> TileFields = ["merchant", "field", "buy", "grange", "architect", "quarry"];

    /// <summary>Every field of a level's "tutorial".</summary>
    public static readonly IReadOnlyList<string> Fields = [.. TileFields, "crop", "mined"];
}
