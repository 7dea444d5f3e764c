/// <summary>What a resource is in the game, from the resource table.</summary>
public enum ResourceKind
{
    /// <summary>Grown on farm fields; has a plant and drops as a collectible when harvested.</summary>
    Crop,

    /// <summary>Dug out of the quarry.</summary>
    Mined,

    /// <summary>Made over time by a spawner (hens, lotus ponds).</summary>
    Produced,

    /// <summary>Counted by the game itself (money, the land counter).</summary>
    Currency,
}
