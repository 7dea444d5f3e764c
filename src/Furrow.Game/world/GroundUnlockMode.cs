/// <summary>How a tile is unlocked: from the start, by paying its price, or (treated like a price) rewarded.</summary>
public enum GroundUnlockMode
{
    Free = 0,
    Currency = 1,
    Rewarded = 2,
}
