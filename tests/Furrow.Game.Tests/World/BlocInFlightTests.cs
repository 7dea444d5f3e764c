using System.Numerics;
using Furrow.Engine.Storage;

namespace Furrow.Game.Tests.World;

/// <summary>
/// The bloc a bought tile gives flies to the player for a second or two: a game quit (or killed) before
/// it lands must still count it, so that the land counter always equals the land bought.
/// </summary>
public class BlocInFlightTests
{
    [Theory]
    [InlineData(0f)]   // the frame of the last instalment
    [InlineData(0.3f)] // the ground still growing
    [InlineData(1.2f)] // the bloc out, settling
    [InlineData(2f)]   // the bloc on its way
    [InlineData(4f)]   // long landed
    public void A_quit_after_buying_a_tile_keeps_its_bloc_counted_once(float quitAfter)
    {
        var store = GameRig.VersionedStore();
        store.SetInt("Currencycoin", 100);
        var (rig, tile) = Start(store);
        var player = CharactersManager.In(rig.Scene)!.Player!;

        // Into the buy zone of the carrot tile (2, 0), from the wheat field next to it.
        player.WarpTo(tile.Transform.Position + new Vector3(-2.1f, 0f, 0f));
        Assert.True(rig.Host.RunUntil(() => tile.Unlocked, 1200), $"the tile was not bought: {tile.CurrencyAmountLeft} left");
        rig.Host.RunFor(quitAfter);
        var landed = rig.Scene.FindFirst<Nerva.Inventory.InventoryManager>()!.GetCurrency("bloc");
        rig.Scene.NotifyApplicationQuit();

        var (again, bought) = Start(store);
        Assert.True(bought.Unlocked);
        Assert.Equal(1, Nerva.Inventory.InventoryManager.In(again.Scene)!.GetCurrency("bloc"));
        Assert.Equal(0, store.GetInt("w_pending_blocs", 0));
        if (landed == 1)
        {
            Assert.DoesNotContain(again.Log.Messages, m => m.Contains("land bought before the last quit", StringComparison.Ordinal));
        }

        // A bloc still in the air when the first game quit lands in that game's scene only: counted once.
        again.Host.RunFor(4f);
        Assert.Equal(1, Nerva.Inventory.InventoryManager.In(again.Scene)!.GetCurrency("bloc"));
    }

    [Theory]
    [InlineData(-3)]
    [InlineData(int.MaxValue)]
    public void An_owed_bloc_count_no_land_could_owe_is_dropped_with_a_warning(int saved)
    {
        var store = GameRig.VersionedStore();
        store.SetInt("w_pending_blocs", saved);
        var (rig, _) = Start(store);
        Assert.Equal(0, Nerva.Inventory.InventoryManager.In(rig.Scene)!.GetCurrency("bloc"));
        Assert.Equal(0, store.GetInt("w_pending_blocs", -1));
        Assert.Contains(rig.Log.Entries, e => e.Level == Furrow.Engine.Diagnostics.LogLevel.Warning && e.Message.Contains("w_pending_blocs", StringComparison.Ordinal));
    }

    private static (GameRig Rig, GroundTile Tile) Start(MemoryPreferenceStore store)
    {
        var rig = new GameRig(store);
        var refs = rig.BuildGame();
        Assert.True(rig.Host.RunUntil(() => refs.States.CurrentState == "menu", 600));
        Nerva.Core.StateManager.In(rig.Scene)!.ChangeState("game");
        rig.Host.Step();
        return (rig, refs.World.GetTileAt(2, 0)!);
    }
}
