using Furrow.Engine.Diagnostics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Scenes;
using Furrow.Engine.Storage;
using Nerva.Core;
using Nerva.Inventory;

namespace Furrow.Game.Tests.Characters;

public class GameSceneCharacterTests
{
    [Fact]
    public void The_game_places_the_player_at_the_spawn_starts_its_controls_and_a_bought_tile_gives_it_a_bloc()
    {
        var scene = new Scene("game") { ExceptionPolicy = ExceptionPolicy.Rethrow, Store = new MemoryPreferenceStore() };
        var log = new CaptureSink();
        scene.Log.AddSink(log);
        var refs = GameScene.Build(scene);
        var host = new HeadlessHost(scene);
        host.RunFor(0.5f);

        var roster = CharactersManager.Instance!;
        var player = roster.Player!;
        Assert.Equal(refs.World.GetPlayerSpawn().X, player.Transform.Position.X, 2);
        Assert.Equal(refs.World.GetPlayerSpawn().Z, player.Transform.Position.Z, 2);
        Assert.False(player.CanMove);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);

        refs.States.ChangeState("game");
        Assert.True(player.CanMove);

        var tile = refs.World.GetTileAt(0, 0)!;
        scene.FindFirst<IBlocDropper>()!.DropBloc(tile);
        Assert.True(host.RunUntil(() => InventoryManager.Instance!.GetCurrency("bloc") == 1, 600));
    }
}
