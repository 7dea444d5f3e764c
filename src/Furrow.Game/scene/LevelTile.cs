/// <summary>One tile of a level file: its cell and how it is bought. Immutable once loaded.</summary>
public sealed record LevelTile(
    int X,
    int Y,
    GroundUnlockMode Mode,
    string Currency,
    int Price,
    int RequiredBlocs,
    bool DropBloc,
    string Path);
