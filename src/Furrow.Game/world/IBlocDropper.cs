/// <summary>
/// Drops the one "bloc" collectible that a tile gives when it is bought during play, flying to the player
/// after a second. Implemented where collectibles live; a tile whose world finds none drops nothing.
/// </summary>
public interface IBlocDropper
{
    void DropBloc(GroundTile tile);
}
