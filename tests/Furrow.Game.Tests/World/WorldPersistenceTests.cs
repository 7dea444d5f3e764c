/*
 * Checks that land progress is written to and rebuilt from the two preference texts w_tiles and
 * w_elements. A test puts saved text into the store before LandFixture.Create, which reads it
 * while building the land, or changes tiles and probes and calls SaveWorld, then compares the
 * stored text. Tile lines are x:y:amount left; element lines are the element's SaveID and its
 * data. Saving depends on the land having been built first, and that rule has tests of its own.
 * The last tests cover how Create fits tiles and elements to the grid.
 */
using System.Numerics;
using Furrow.Engine.Storage;

namespace Furrow.Game.Tests.World;

public class WorldPersistenceTests
{
    // A 3x1 strip: a free start tile at 0,0 and two priced tiles; one probe element on each tile.
    private static string Strip() => LandFixture.LevelJson(
        ["0,0,Free,0", "1,0,Currency,30", "2,0,Currency,50"],
        [
            "{ \"id\": \"a\", \"kind\": \"probe\", \"tile\": [0, 0], \"offset\": [1, 0, 0] }",
            "{ \"id\": \"b\", \"kind\": \"probe\", \"tile\": [1, 0], \"offset\": [1, 0, 0] }",
            "{ \"id\": \"c\", \"kind\": \"probe\", \"tile\": [2, 0], \"offset\": [1, 0, 0] }",
        ]);

    /// <summary>
    /// The expected text is the indexes of the unlocked tiles, a colon, then the amounts left on
    /// the second and third tile. "0,1:0,50" means tiles 0 and 1 are open, tile 1 owes 0 and tile 2
    /// owes 50.
    /// </summary>
    [Theory]
    [InlineData("", "0:30,50")]
    [InlineData("1:0:0\n", "0,1:0,50")]
    // A negative amount stands for the full price.
    [InlineData("1:0:12\n2:0:-5\n", "0:12,50")]
    // Lines that don't parse, unknown cells and trailing junk are skipped; the valid ones still apply.
    [InlineData("1:0\n1:0:0:9\nx:0:0\n1: 0:0\n1:0:1.5\n9:9:0\n\n2:0:0\n", "0,2:30,0")]
    [InlineData("1:0:+0\n", "0,1:0,50")]
    public void Restoring_w_tiles_rebuilds_exactly_the_saved_land(string saved, string expected)
    {
        var land = new LandFixture(Strip());
        // Saved text has to be in place before Create, which is where the land is restored.
        land.Save.SetString(ConstantKeys.PP_WorldTiles, saved);
        land.Create();

        var unlocked = string.Join(",", land.World.Tiles.Select((t, i) => (t, i)).Where(p => p.t.Unlocked).Select(p => p.i));
        // Skips the free start tile, whose amount plays no part in these cases.
        var left = string.Join(",", land.World.Tiles.Skip(1).Select(t => t.CurrencyAmountLeft));
        Assert.Equal(expected, unlocked + ":" + left);

        // Elements of unlocked tiles show at once, without their pop-up; no unlock event, no save, no bloc.
        foreach (var tile in land.World.Tiles)
        {
            foreach (var e in tile.Elements)
            {
                Assert.Equal(tile.Unlocked, e.Active);
                Assert.False(e.IsSequenceRunning("DoShow"));
            }

            Assert.Equal(tile.Unlocked, tile.Model!.ActiveSelf);
        }

        Assert.Empty(land.Wallet.Drops);
        // Neither SetString nor the restore flushes the store; a count above 0 would mean that
        // loading had triggered a save.
        Assert.Equal(0, ((MemoryPreferenceStore)land.Store).FlushCount);
    }

    /// <summary>
    /// In these levels an element's id equals the squared length of its position: p at (3, 0, 4)
    /// gives 9 + 16 = 25, q at (0, 0, 5) also gives 25, and r at (1, 0, 0) gives 1. Elements that
    /// share an id therefore each receive the same lines.
    /// </summary>
    [Fact]
    public void Restoring_w_elements_gives_each_element_every_line_of_its_id_in_order()
    {
        var land = new LandFixture(LandFixture.LevelJson(
            ["0,0,Free,0"],
            [
                "{ \"id\": \"p\", \"kind\": \"probe\", \"position\": [3, 0, 4] }",
                "{ \"id\": \"q\", \"kind\": \"probe\", \"position\": [0, 0, 5] }",
                "{ \"id\": \"r\", \"kind\": \"probe\", \"position\": [1, 0, 0] }",
            ]));
        // Covers an id nobody has, a line without data and a line with a third field. The first
        // two reach no probe, and of the third only "r-state" is handed over.
        land.Save.SetString(ConstantKeys.PP_ElementState, "25:first\n999:nobody\n25\n1:r-state:extra\n25:second\n");
        land.Create();

        var p = land.Element<ProbeElement>("p");
        var q = land.Element<ProbeElement>("q");
        var r = land.Element<ProbeElement>("r");
        Assert.Equal("25", p.SaveID());
        Assert.Equal(["first", "second"], p.Loaded);
        Assert.Equal(["first", "second"], q.Loaded);
        Assert.Equal(["r-state"], r.Loaded);
    }

    [Fact]
    public void A_save_lists_every_tile_and_element_in_hierarchy_order_and_flushes_once()
    {
        var land = new LandFixture(Strip());
        land.Create();
        // Amount 7 without animation: the tile stays locked and no frames are needed before
        // saving.
        land.Tile(1, 0).UpdateUnlockState(7, false);
        land.Element<ProbeElement>("c").State = "hidden-too";
        land.World.SaveWorld();

        Assert.Equal("0:0:0\n1:0:7\n2:0:50\n", land.Store.GetString("w_tiles", ""));
        // Cells are 10 units wide and each probe sits 1 further along x, so a, b and c stand at x
        // 1, 11 and 21, giving ids 1, 121 and 441. The probe on the locked tile is saved as well,
        // and "s-a" is the default state ProbeBuilder sets.
        Assert.Equal("1:s-a\n121:s-b\n441:hidden-too\n", land.Store.GetString("w_elements", ""));
        Assert.Equal(1, ((MemoryPreferenceStore)land.Store).FlushCount);
    }

    [Fact]
    public void A_world_that_was_never_built_leaves_the_saved_land_alone()
    {
        var land = new LandFixture(Strip());
        land.Save.SetString(ConstantKeys.PP_WorldTiles, "1:0:0\n");
        land.Save.SetString(ConstantKeys.PP_ElementState, "121:sown\n");
        land.Save.SetString(ConstantKeys.PP_CharacterPosition + "player", "4.5;7");

        // A quit (or a pause) before the start-up built the land: nothing of it may be written.
        land.World.SaveWorld();

        Assert.Equal("1:0:0\n", land.Store.GetString("w_tiles", ""));
        Assert.Equal("121:sown\n", land.Store.GetString("w_elements", ""));
        Assert.Equal(0, ((MemoryPreferenceStore)land.Store).FlushCount);

        // Once built, it saves as usual.
        land.Create();
        land.World.SaveWorld();
        // The bought tile was restored by Create, so the save lists it as 1:0:0 together with the
        // tiles that the stored text never mentioned.
        Assert.Equal("0:0:0\n1:0:0\n2:0:50\n", land.Store.GetString("w_tiles", ""));
    }

    [Fact]
    public void A_start_up_that_fails_while_building_the_land_never_saves_it()
    {
        // The rig is given its saved texts before BuildGame, and no frame is ever stepped, so the
        // quit and pause notices reach a world whose land is not built.
        var rig = new GameRig(GameRig.VersionedStore());
        rig.Store.SetString("w_tiles", "1:0:0\n");
        rig.Store.SetString("w_elements", "121:sown\n");
        rig.BuildGame();

        // The window closes before the first frame: the quit path runs on a world that was never built.
        rig.Scene.NotifyApplicationQuit();
        // A pause is sent as well as a quit, so neither notice may overwrite the two texts.
        rig.Scene.NotifyApplicationPause(true);

        Assert.Equal("1:0:0\n", rig.Store.GetString("w_tiles", ""));
        Assert.Equal("121:sown\n", rig.Store.GetString("w_elements", ""));
    }

    [Fact]
    public void The_land_survives_a_restart_through_the_sqlite_save()
    {
        var folder = Directory.CreateTempSubdirectory("furrow-land-").FullName;
        try
        {
            // The store is disposed at the end of this block, before the second one opens the same
            // folder, so the second fixture can get its state only from the file.
            using (var store = SqlitePreferenceStore.Open(folder, new Furrow.Engine.Diagnostics.Log()))
            {
                var first = new LandFixture(Strip(), store);
                first.Create();
                // Both payments skip the animation, so the amounts can be saved without stepping
                // any frames.
                first.Tile(1, 0).UpdateUnlockState(0, false);
                first.Tile(2, 0).UpdateUnlockState(21, false);
                first.Element<ProbeElement>("b").State = "sown";
                first.World.SaveWorld();
            }

            using (var store = SqlitePreferenceStore.Open(folder, new Furrow.Engine.Diagnostics.Log()))
            {
                var second = new LandFixture(Strip(), store);
                second.Create();
                Assert.True(second.Tile(1, 0).Unlocked);
                Assert.Equal(21, second.Tile(2, 0).CurrencyAmountLeft);
                Assert.False(second.Tile(2, 0).Unlocked);
                // Exactly one line came back for b, which also shows that the data was delivered
                // once.
                Assert.Equal(["sown"], second.Element<ProbeElement>("b").Loaded);
                Assert.True(second.Element<ProbeElement>("b").Active);
                Assert.False(second.Element<ProbeElement>("c").Active);
            }
        }
        finally
        {
            // Runs after both stores are disposed, even when an assertion fails, because an open
            // database file can block the deletion on some systems.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Cells_round_halves_to_even_and_synced_tiles_snap()
    {
        var land = new LandFixture(LandFixture.LevelJson(["0,0,Free,0"]));
        // The tile is fetched through the hierarchy because it has to be moved before Create works
        // out its cell.
        var tile = land.World.Transform.Find("Tiles")!.GetChild(0).GameObject.GetComponent<GroundTile>()!;
        tile.Transform.Position = new Vector3(25f, 0f, -15f);
        land.Create();

        // 25 / 10 = 2.5 rounds to 2 and -15 / 10 = -1.5 rounds to -2, the even neighbour in both
        // cases. The tile then snaps to 2 x 10 and -2 x 10.
        Assert.Equal((2, -2), (tile.GridX, tile.GridY));
        Assert.Equal(new Vector3(20f, 0f, -20f), tile.Transform.Position);
        Assert.Equal("Tile [2,-2]", tile.GameObject.Name);
        Assert.Same(tile, land.World.GetTileAt(2, -2));
        // The level listed the tile at 0,0, but lookup goes by the cell taken from its position.
        Assert.Null(land.World.GetTileAt(0, 0));
    }

    [Fact]
    public void An_element_off_the_land_warns_and_stays_hidden()
    {
        // x 40 falls in cell (4,0), and the level has only (0,0). Create still completes: it logs
        // the warning and leaves the element inactive.
        var land = new LandFixture(LandFixture.LevelJson(["0,0,Free,0"], ["{ \"id\": \"lost\", \"kind\": \"probe\", \"position\": [40, 0, 0] }"]));
        land.Create();
        Assert.True(land.Capture.Contains("Tile not found"));
        Assert.False(land.Element<ProbeElement>("lost").Active);
    }
}
