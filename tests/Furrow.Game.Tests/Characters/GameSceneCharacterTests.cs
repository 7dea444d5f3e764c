/*
 * Runs the complete game scene from GameScene.Build, where the other character tests use the
 * smaller rig. Both tests follow the same course: build with an empty store, let half a second
 * pass for the start-up, then change to the "game" state, which is what lets the player move.
 * After that, one follows a dropped bloc into the inventory and the other holds a direction key
 * until the player can go no further.
 */
using System.Numerics;
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Scenes;
using Furrow.Engine.Storage;
using Nerva.Inventory;

namespace Furrow.Game.Tests.Characters;

public class GameSceneCharacterTests
{
    [Fact]
    public void The_game_places_the_player_at_the_spawn_starts_its_controls_and_a_bought_tile_gives_it_a_bloc()
    {
        // The store is new, so no saved position can move the player away from the spawn.
        var scene = new Scene("game") { ExceptionPolicy = ExceptionPolicy.Rethrow, Store = new MemoryPreferenceStore() };
        var log = new CaptureSink();
        scene.Log.AddSink(log);
        var refs = GameScene.Build(scene);
        var host = new HeadlessHost(scene);
        host.RunFor(0.5f);

        var roster = CharactersManager.In(scene)!;
        var player = roster.Player!;
        Assert.Equal(refs.World.GetPlayerSpawn().X, player.Transform.Position.X, 2);
        Assert.Equal(refs.World.GetPlayerSpawn().Z, player.Transform.Position.Z, 2);
        Assert.False(player.CanMove);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);

        refs.States.ChangeState("game");
        Assert.True(player.CanMove);

        // The land hears the bloc arrive through its view of the inventory's totals.
        var heard = new List<(string, int)>();
        // The listener is attached before the drop, so that the change cannot be missed.
        global::World.FindCurrencies(scene)!.OnCurrencyChanged += (id, total) => heard.Add((id, total));
        var tile = refs.World.GetTileAt(0, 0)!;
        scene.FindFirst<IBlocDropper>()!.DropBloc(tile);
        // The bloc does not count at the moment it is dropped, so the host runs until the total
        // reads 1, with 600 as the limit.
        Assert.True(host.RunUntil(() => InventoryManager.In(scene)!.GetCurrency("bloc") == 1, 600));
        Assert.Contains(("bloc", 1), heard);
        Assert.Equal(1, global::World.FindCurrencies(scene)!.GetCurrency("bloc"));
    }

    [Theory]
    [InlineData(Furrow.Engine.Input.Key.Left)]
    [InlineData(Furrow.Engine.Input.Key.Right)]
    [InlineData(Furrow.Engine.Input.Key.Up)]
    [InlineData(Furrow.Engine.Input.Key.Down)]
    public void On_the_farm_the_player_walks_only_on_unlocked_land(Furrow.Engine.Input.Key key)
    {
        var scene = new Scene("walk") { ExceptionPolicy = ExceptionPolicy.Rethrow, Store = new MemoryPreferenceStore() };
        var refs = GameScene.Build(scene);
        var host = new HeadlessHost(scene);
        host.RunFor(0.5f);
        refs.States.ChangeState("game");
        var player = CharactersManager.In(scene)!.Player!;
        var start = player.Transform.Position;
        // The key is set again before each frame and so stays held for the rest of the test.
        host.BeforeFrame = s => s.Input.SetKey(key, true);
        host.RunFor(8f);

        var end = player.Transform.Position;
        // A player who never moved would also be on unlocked land, so the walk itself is checked
        // first.
        Assert.True(Vector3.Distance(start, end) > 1f, $"the player did not walk: {start} -> {end}");
        var (x, y) = refs.World.CellOf(end);
        Assert.True(refs.World.GetTileAt(x, y) is { Unlocked: true }, $"the player left the unlocked land: {end} is in cell {x},{y}");
        // The key is still held during this extra second. An unchanged position shows that the
        // player was stopped by the edge and had not merely run out of time.
        host.RunFor(1f);
        Assert.Equal(end, player.Transform.Position);
    }
}
