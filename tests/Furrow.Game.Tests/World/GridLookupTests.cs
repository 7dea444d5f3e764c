/*
 * Checks the world's cell lookup, the buyability of its tiles and the walkable surface against
 * results that can be worked out independently. The lookup test disturbs a generated grid before
 * the world is created and compares it with a plain search; the surface test probes single points
 * before and after a tile is unlocked.
 */
using System.Numerics;

namespace Furrow.Game.Tests.World;

public class GridLookupTests
{
    [Fact]
    public void Cell_lookups_and_buyability_match_a_walk_over_the_tiles_even_with_shared_cells()
    {
        var tiles = new List<string> { "0,0,Free,0" };
        for (var i = 1; i < 30; i++)
        {
            // Fills rows of six cells: i = 7 becomes cell (1,1) at price 17, and i = 0 is the free
            // tile added above.
            tiles.Add($"{i % 6},{i / 6},Currency,{10 + i}");
        }

        var land = new LandFixture(LandFixture.LevelJson(tiles, cellSize: 4f));

        // Pull a few tiles onto cells that earlier tiles hold, and one unsnapped tile off the grid.
        var all = land.World.Transform.Find("Tiles")!.Children.Select(c => c.GameObject.GetComponent<GroundTile>()!).ToList();
        // With cells of 4, x = 4.9 is nearest to cell 1, so this tile lands on the cell that
        // all[1] holds.
        all[7].Transform.Position = new Vector3(4.9f, 0f, 0f);
        all[13].Transform.Position = new Vector3(6f, 0f, 2f);
        all[20].m_syncToGrid = false;
        // The position -3.1, 1.9 is nearest to cell (-1,0), so an unsnapped tile must still be
        // found there.
        all[20].Transform.Position = new Vector3(-3.1f, 0f, 1.9f);
        land.Save.SetString(ConstantKeys.PP_WorldTiles, "1:0:0\n2:0:0\n-1:0:0\n");
        land.Create();

        // The reference result: where tiles share a cell, the first one in Tiles wins.
        GroundTile? Linear(int x, int y) => land.World.Tiles.FirstOrDefault(t => t.GridX == x && t.GridY == y);
        for (var y = -2; y <= 6; y++)
        {
            for (var x = -2; x <= 7; x++)
            {
                Assert.Same(Linear(x, y), land.World.GetTileAt(x, y));
            }
        }

        Assert.Same(all[1], land.World.GetTileAt(1, 0));
        Assert.Same(all[20], land.World.GetTileAt(-1, 0));
        foreach (var t in land.World.Tiles)
        {
            bool Open(int x, int y) => Linear(x, y) is { Unlocked: true };
            // A tile can be bought when it is locked and one of its four side neighbours is
            // unlocked; diagonal neighbours do not count.
            var expected = !t.Unlocked && (Open(t.GridX - 1, t.GridY) || Open(t.GridX + 1, t.GridY) || Open(t.GridX, t.GridY - 1) || Open(t.GridX, t.GridY + 1));
            Assert.Equal(expected, t.Buyable);
        }
    }

    [Fact]
    public void Scenery_carves_the_walkable_surface_of_unlocked_land()
    {
        var land = new LandFixture(LandFixture.LevelJson(
            ["0,0,Free,0", "1,0,Currency,10"],
            [
                "{ \"id\": \"oak\", \"kind\": \"tree\", \"tile\": [0, 0], \"offset\": [2, 0, 2] }",
                "{ \"id\": \"fern\", \"kind\": \"bush\", \"tile\": [0, 0], \"offset\": [-2, 0, -2] }",
                "{ \"id\": \"far\", \"kind\": \"rock\", \"tile\": [1, 0] }",
            ]));
        land.Create();
        var surface = land.World.Surface!.Surface!;
        Assert.True(surface.IsOnSurface(new Vector3(0f, 0f, 0f)));
        Assert.False(surface.IsOnSurface(new Vector3(2f, 0f, 2f)));
        // The bush leaves its spot walkable while the tree blocks its own.
        Assert.True(surface.IsOnSurface(new Vector3(-2f, 0f, -2f)));
        Assert.False(surface.IsOnSurface(new Vector3(10f, 0f, 0f)));

        land.Tile(1, 0).UpdateUnlockState(0, true);
        land.Host.RunFor(1.5f);
        // The new land is walkable beside the rock, but the rock still blocks the tile's centre.
        Assert.True(surface.IsOnSurface(new Vector3(12f, 0f, 3f)));
        Assert.False(surface.IsOnSurface(new Vector3(10f, 0f, 0f)));
    }
}
