/*
 * Checks what Landscape puts into the shared StaticScenery around the farm: wild grass on unsold
 * tiles, and clouds with their shadows beside the bought land. Both tests build the whole game,
 * run it to the menu, and read positions from the pieces' world matrices. They then unlock tiles
 * directly, without a player paying, let the host run, and look at the pieces again. The Layouts
 * and Version counters show whether scenery was laid out anew.
 */
using System.Numerics;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Tests.World;

public class LandscapeTests
{
    /// <summary>
    /// Matches by mesh name prefix and by place: M41 and M43 are the x and z of the piece's
    /// translation, and must lie within 0.1 of the tile's centre. Height is ignored.
    /// </summary>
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
        // The base for the count further down: one layout at start-up and two after the purchase
        // make three.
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
        // An amount left of 0 unlocks the tile.
        bought.UpdateUnlockState(0, true);
        // A single step must be enough to clear the grass; the longer run below is for the
        // ground's growth.
        rig.Host.Step();
        Assert.False(WildAt(scenery, bought), "the wild grass stays on a tile just bought");
        rig.Host.RunFor(3f);
        // Once for the purchase, once when the new ground has grown and takes its tufts.
        Assert.Equal(3, landscape.Layouts);
        // Read again because the purchase changed the version; from here on it must hold still.
        version = scenery.Version;
        rig.Host.Step(60);
        Assert.Equal(version, scenery.Version);
    }

    [Fact]
    public void A_few_clouds_float_beside_the_bought_land_clear_of_its_neighbours_and_follow_it_as_it_grows()
    {
        var rig = new GameRig();
        var game = rig.BuildGame();
        Assert.True(rig.Host.RunUntil(() => game.States.CurrentState == "menu", 600));
        var scenery = rig.Scene.GetSystem<StaticScenery>();
        var cell = game.World.CellSize;

        // Works out the bounds from the tiles unlocked at the time of the call, so the second call
        // measures against the grown land. In these Vector2 values, Y holds the world's z.
        void AssertClouds(string when)
        {
            var bought = game.World.Tiles.Where(t => t.Unlocked).Select(t => new Vector2(t.Transform.Position.X, t.Transform.Position.Z)).ToList();
            // The middles of the bought land's neighbours, where their prices stand.
            var min = new Vector2(bought.Min(p => p.X), bought.Min(p => p.Y)) - new Vector2(cell);
            // One cell is added on each side. With cells of 10 and bought centres from x = -10 to
            // 20, the band runs from -20 to 30: a cloud at -25 passes, one at 25 fails.
            var max = new Vector2(bought.Max(p => p.X), bought.Max(p => p.Y)) + new Vector2(cell);
            // The height test leaves out any piece of the cloud colour at 6 or lower.
            var puffs = scenery.Pieces.Where(p => p.Color == Landscape.Cloud && p.World.M42 > 6f).ToList();
            var shadows = scenery.Pieces.Where(p => p.Color == Landscape.CloudShade).ToList();
            Assert.InRange(puffs.Count, 12, 40);
            Assert.Equal(puffs.Count, shadows.Count);
            Assert.All(puffs, p =>
            {
                var at = new Vector2(p.World.M41, p.World.M43);
                // Only x counts here: a cloud must be left or right of the band, however far back
                // it stands.
                Assert.True(at.X < min.X || at.X > max.X, $"{when}: a cloud at {at} hangs over the bought land or its neighbours' prices ({min} to {max})");
                // min.Y already lies a cell outside the bought centres, and half a cell more is
                // allowed: with cells of 10 and min.Y at -20, z must be above -25.
                Assert.True(at.Y > min.Y - (cell * 0.5f), $"{when}: a cloud at {at} hangs in front of the land, between it and the cameras");
            });
            Assert.Contains(puffs, p => p.World.M41 < min.X);
            Assert.Contains(puffs, p => p.World.M41 > max.X);
        }

        AssertClouds("at the start");
        game.Inventory.AddCurrency("coin", 1000);
        // ToList fixes the three tiles before the first is unlocked; a lazy query would test
        // Buyable on later tiles while the land is changing.
        foreach (var tile in game.World.Tiles.Where(t => t.Buyable && !t.Unlocked).Take(3).ToList())
        {
            tile.UpdateUnlockState(0, true);
        }

        rig.Host.RunFor(3f);
        AssertClouds("after three purchases");
    }
}
