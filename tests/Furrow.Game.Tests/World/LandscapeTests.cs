using System.Numerics;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Tests.World;

public class LandscapeTests
{
    private static bool WildAt(StaticScenery scenery, GroundTile tile) =>
        scenery.Pieces.Any(p => p.Mesh.Name.StartsWith("WildGrass", StringComparison.Ordinal)
            && Vector2.Distance(new Vector2(p.World.M41, p.World.M43), new Vector2(tile.Transform.Position.X, tile.Transform.Position.Z)) < 0.1f);

    [Fact]
    public void Wild_land_covers_the_tiles_for_sale_leaves_a_bought_one_and_the_scenery_is_laid_out_only_when_the_land_changes()
    {
        var rig = new GameRig();
        var game = rig.BuildGame();
        Assert.True(rig.Host.RunUntil(() => game.States.CurrentState == "menu", 600));
        var landscape = game.World.GetComponent<Landscape>()!;
        var scenery = rig.Scene.GetSystem<StaticScenery>();
        Assert.Equal(1, landscape.Layouts);
        var locked = game.World.Tiles.Where(t => !t.Unlocked).ToList();
        Assert.NotEmpty(locked);
        Assert.All(locked, t => Assert.True(WildAt(scenery, t), $"no wild grass on {t.GameObject.Name}"));
        Assert.All(game.World.Tiles.Where(t => t.Unlocked), t => Assert.False(WildAt(scenery, t), $"wild grass on the bought {t.GameObject.Name}"));

        // Nothing changes: nothing is laid out again, and the host's bake stays good.
        var version = scenery.Version;
        rig.Host.Step(120);
        Assert.Equal(version, scenery.Version);

        var bought = locked.First(t => t.Buyable);
        bought.UpdateUnlockState(0, true);
        rig.Host.Step();
        Assert.False(WildAt(scenery, bought), "the wild grass stays on a tile just bought");
        rig.Host.RunFor(3f);
        // Once for the purchase, once when the new ground has grown and takes its tufts.
        Assert.Equal(3, landscape.Layouts);
        version = scenery.Version;
        rig.Host.Step(60);
        Assert.Equal(version, scenery.Version);
    }
}
