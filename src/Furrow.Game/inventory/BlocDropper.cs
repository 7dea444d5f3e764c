using Furrow.Engine.Scenes;

/// <summary>
/// The one "bloc" a tile gives when it is bought during play: it bursts out of the tile, only the player
/// may take it, and it flies to the player after a second. Until it reaches the player the world counts it
/// as owed (saved with the tile), so that a quit or a crash meanwhile credits it at the next start.
/// </summary>
public class BlocDropper : Behaviour, IBlocDropper
{
    public const string c_bloc = ResourceIds.Bloc;
    private const float c_homingDelay = 1f;

    private Action? m_landed;

    public void DropBloc(GroundTile tile)
    {
        var player = CharactersManager.In(Scene)?.Player;
        var bloc = PlantsManager.In(Scene)?.GetResourceFromCulture(c_bloc);
        if (bloc is null)
        {
            // Nothing to fly: the bloc the tile owes is credited at once.
            Scene.Log.Warning($"No \"{c_bloc}\" collectible to drop for {tile.Name}; the bloc is credited at once");
            World.In(Scene)?.BlocLanded();
            Nerva.Inventory.InventoryManager.In(Scene)?.AddCurrency(c_bloc, 1);
            return;
        }

        bloc.Drop(tile.Transform.Position, 1f);
        bloc.NoIAGrab();
        bloc.BeforeCredit(m_landed ??= Landed);
        if (player is not null)
        {
            bloc.AutoMoveToPlayer(player, c_homingDelay);
        }
    }

    private void Landed() => World.In(Scene)?.BlocLanded();
}
