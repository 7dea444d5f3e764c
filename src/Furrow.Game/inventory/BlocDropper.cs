using Furrow.Engine.Scenes;

/// <summary>
/// The one "bloc" a tile gives when it is bought during play: it bursts out of the tile, only the player
/// may take it, and it flies to the player after a second.
/// </summary>
public class BlocDropper : Behaviour, IBlocDropper
{
    public const string c_bloc = ResourceIds.Bloc;
    private const float c_homingDelay = 1f;

    public void DropBloc(GroundTile tile)
    {
        var player = CharactersManager.In(Scene)?.Player;
        var bloc = PlantsManager.In(Scene)?.GetResourceFromCulture(c_bloc);
        if (bloc is null)
        {
            Scene.Log.Warning($"No \"{c_bloc}\" collectible to drop for {tile.Name}");
            return;
        }

        bloc.Drop(tile.Transform.Position, 1f);
        bloc.NoIAGrab();
        if (player is not null)
        {
            bloc.AutoMoveToPlayer(player, c_homingDelay);
        }
    }
}
