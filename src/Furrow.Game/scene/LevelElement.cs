using System.Numerics;

/// <summary>
/// One element of a level file: its kind, where it stands (a tile's cell plus an offset, or a world
/// position), the tiles it waits for and its kind's own settings. Immutable once loaded.
/// </summary>
public sealed record LevelElement(
    string Id,
    string Kind,
    (int X, int Y)? Tile,
    Vector3 Position,
    float RotationY,
    float Scale,
    IReadOnlyList<(int X, int Y)> AppearGroup,
    string TrackingName,
    LevelSettings Settings,
    string Path);
