using System.Numerics;

/// <summary>A loaded level: the grid's cell size, the player's start, the tiles and the elements, in file order.</summary>
public sealed record LevelData(
    string Name,
    string File,
    float CellSize,
    Vector3 PlayerSpawn,
    IReadOnlyList<LevelTile> Tiles,
    IReadOnlyList<LevelElement> Elements)
{
    /// <summary>The cells and resources of the first-play guide; none for a level without one.</summary>
    public LevelTutorial? Tutorial { get; init; }

    /// <summary>Pairs of element ids whose action zones touch on purpose (the content test lets them).</summary>
    public IReadOnlyList<(string First, string Second)> SharedZones { get; init; } = [];

    /// <summary>The tile at a cell, or none.</summary>
    public LevelTile? TileAt(int x, int y)
    {
        foreach (var t in Tiles)
        {
            if (t.X == x && t.Y == y)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The element with an id, or none.</summary>
    public LevelElement? ElementById(string id)
    {
        foreach (var e in Elements)
        {
            if (e.Id == id)
            {
                return e;
            }
        }

        return null;
    }
}
