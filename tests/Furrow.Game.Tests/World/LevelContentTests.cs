/*
 * Checks the level files and game content against the code that reads them. Two theories run once
 * for each file that Levels finds: one builds the world and compares it with the level data, the
 * other looks up the resources the level names. The remaining tests cover the assets, ids and
 * pictures, the "farm" level and its tutorial, and the start-up and pause of the full game scene.
 * Most failure messages name the level and the entry at fault, so that a content mistake can be
 * found without a debugger.
 */
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Scenes;
using Furrow.Engine.Storage;

namespace Furrow.Game.Tests.World;

public class LevelContentTests
{

    /// <summary>
    /// Lists the folder at run time, so a new level file is tested without touching this class.
    /// Only file names are passed on; the tests join them with LevelsFolder again.
    /// BuyZoneReachTests draws its cases from here too, so the method must stay public and static.
    /// </summary>
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(LevelLoader.LevelsFolder, "*.json"))
        {
            data.Add(Path.GetFileName(file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_builds_and_its_references_point_at_real_tiles_and_elements(string file)
    {
        var level = LevelLoader.Load(Path.Combine(LevelLoader.LevelsFolder, file));
        var scene = new Scene("lint") { ExceptionPolicy = ExceptionPolicy.Rethrow };
        var capture = new CaptureSink();
        // Added before the build, so that messages logged while the world is built are captured as
        // well.
        scene.Log.AddSink(capture);
        scene.CreateObject("SaveManager").AddComponent<Nerva.Core.SaveManager>();
        scene.CreateObject("PlantsManager").AddComponent<PlantsManager>();
        var world = LevelBuilder.Build(scene, level, SiteBuilderRegistry.CreateDefault());
        world.CreateWold();

        // Every element that appears with its land stands on a tile.
        Assert.DoesNotContain("Tile not found", capture.Messages);
        // Also guards the Zip below, which pairs the two lists by position and would stop silently
        // at the end of the shorter one.
        Assert.Equal(level.Elements.Count, world.Elements.Count);

        foreach (var e in level.Elements)
        {
            foreach (var n in e.Settings.GetStringList("neighbours"))
            {
                // A neighbour must be an existing farm_field, and the link must run both ways: if
                // field a lists b, b has to list a.
                Assert.True(level.ElementById(n) is { Kind: "farm_field" }, $"{file}: {e.Id} lists the neighbour {n}");
                Assert.Contains(e.Id, level.ElementById(n)!.Settings.GetStringList("neighbours"));
            }

            foreach (var (x, y) in e.AppearGroup)
            {
                Assert.NotNull(world.GetTileAt(x, y));
            }
        }

        // Sites keep state behind their save id: two of them at the same distance would load each other's.
        var ids = new Dictionary<string, string>();
        foreach (var (e, built) in level.Elements.Zip(world.Elements))
        {
            // Scenery kinds are left out, so they may share an id without failing here.
            if (!SiteBuilderRegistry.SceneryKinds.Contains(e.Kind))
            {
                // TryAdd keeps the first owner of an id, which lets the message name both elements
                // of a clash.
                Assert.True(ids.TryAdd(built.SaveID(), e.Id), $"{file}: {e.Id} shares its save id with {ids.GetValueOrDefault(built.SaveID())}");
            }
        }

        // Every priced tile can be reached from the free land.
        var reached = new HashSet<(int, int)>(level.Tiles.Where(t => t.Mode == GroundUnlockMode.Free).Select(t => (t.X, t.Y)));
        Assert.NotEmpty(reached);
        // A breadth-first walk from all the free tiles at once, over the four sides and not the
        // corners. Prices and bloc requirements play no part: only the shape of the land is
        // tested.
        var frontier = new Queue<(int X, int Y)>(reached);
        while (frontier.Count > 0)
        {
            var (x, y) = frontier.Dequeue();
            foreach (var n in new[] { (x - 1, y), (x + 1, y), (x, y - 1), (x, y + 1) })
            {
                // The order matters: a cell without a tile must not enter reached, or the final
                // count would be too high. Add returns false for a tile already seen, so each is
                // queued once and the walk ends.
                if (level.TileAt(n.Item1, n.Item2) is not null && reached.Add(n))
                {
                    frontier.Enqueue(n);
                }
            }
        }

        // Fails when a tile is cut off from the free land, and also when two tiles share a cell,
        // since the set holds that cell once.
        Assert.Equal(level.Tiles.Count, reached.Count);
    }

    // Every resource a level names is a row of the resource table, of a kind that fits where it is named.
    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_currency_culture_trade_and_site_resource_of_a_level_is_in_the_resource_table(string file)
    {
        var level = LevelLoader.Load(Path.Combine(LevelLoader.LevelsFolder, file));
        var table = new Scene("lint").Assets.Require<ResourceTable>(ResourceTable.AssetPath);
        var registry = SiteBuilderRegistry.CreateDefault();
        // Everything named is gathered first with its place in the level and the kinds allowed
        // there, then checked in one loop.
        var named = new List<(string Where, string Id, ResourceKind[] Kinds)>();
        foreach (var t in level.Tiles)
        {
            named.Add((t.Path + ".currency", t.Currency, [ResourceKind.Currency]));
        }

        foreach (var e in level.Elements)
        {
            // The builder itself declares which settings hold resources, so a new site kind is
            // covered as soon as it is registered and describes its fields.
            Assert.True(registry.TryGet(e.Kind, out var builder));
            foreach (var field in builder.SettingsFields(e.Kind).Where(f => f.Type == LevelFieldType.Resource))
            {
                // A setting the level leaves out is skipped, not reported.
                if (e.Settings.Has(field.Name))
                {
                    // A culture must be a crop; other resource settings accept every kind, as long
                    // as the table has the row.
                    var kinds = field.Name == "culture" ? new[] { ResourceKind.Crop } : Enum.GetValues<ResourceKind>();
                    named.Add(($"{e.Settings.Path}.{field.Name}", e.Settings.GetString(field.Name), kinds));
                }
            }

            // Trades are a list inside the settings, so they are read through MerchantBuilder.
            // What is taken may be of any kind, what is given must be a currency.
            if (e.Kind == "merchant")
            {
                foreach (var trade in MerchantBuilder.Trades(e.Settings))
                {
                    named.Add(($"{e.Settings.Path}.trades taken", trade.CurrencyTaken, Enum.GetValues<ResourceKind>()));
                    named.Add(($"{e.Settings.Path}.trades given", trade.CurrencyGiven, [ResourceKind.Currency]));
                }
            }
        }

        // These two keep the loop below from passing on a list that missed the cultures or trades.
        // They also mean that each level needs at least one of both.
        Assert.Contains(named, n => n.Where.EndsWith(".culture", StringComparison.Ordinal));
        Assert.Contains(named, n => n.Where.EndsWith("trades taken", StringComparison.Ordinal));
        foreach (var (where, id, kinds) in named)
        {
            var row = table.Find(id);
            Assert.True(row is not null, $"{file} {where}: '{id}' is not in the resource table");
            Assert.True(kinds.Contains(row.Kind), $"{file} {where}: '{id}' is a {row.Kind}, expected {string.Join(" or ", kinds)}");
            // Anything but a currency needs a collectible look in its row.
            if (row.Kind != ResourceKind.Currency)
            {
                Assert.True(row.Collectible is not null, $"{file} {where}: '{id}' drops, but has no collectible look");
            }
        }
    }

    // The ids the code names, the assets the game reads and the pictures the game shows all exist.
    [Fact]
    public void The_code_s_ids_assets_and_pictures_are_all_in_the_content()
    {
        var scene = new Scene("lint") { ExceptionPolicy = ExceptionPolicy.Rethrow, Store = new MemoryPreferenceStore() };
        GameAssets.RequireAll(scene.Assets);
        var table = scene.Assets.Require<ResourceTable>(ResourceTable.AssetPath);
        // Reflection finds the public constants, so a new id is checked without being listed here.
        // Those whose name ends in "Prefix" are not looked up.
        foreach (var constant in typeof(ResourceIds).GetFields().Where(f => f.IsLiteral && !f.Name.EndsWith("Prefix", StringComparison.Ordinal)))
        {
            var id = (string)constant.GetRawConstantValue()!;
            Assert.True(table.Contains(id), $"ResourceIds.{constant.Name} ('{id}') has no row in the resource table");
        }

        // Every asset file is one the game reads: a misnamed file would be ignored without a word.
        var declared = GameAssets.All.Select(a => a.Path).ToHashSet(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(scene.Assets.ResourcesRoot, "*.json", SearchOption.AllDirectories))
        {
            // Turns a file into the form of a declared path: "a/b.json" under the root becomes
            // "a/b", with forward slashes on every platform.
            var path = Path.GetRelativePath(scene.Assets.ResourcesRoot, file).Replace(Path.DirectorySeparatorChar, '/')[..^".json".Length];
            Assert.True(declared.Contains(path), $"content/Resources/{path}.json is not an asset the game reads (GameAssets.All)");
        }

        var refs = GameScene.Build(scene);
        new HeadlessHost(scene).RunFor(1f);
        // The scene runs both before and after the change to "game", so that pictures set in
        // either phase are there to be collected.
        refs.States.ChangeState("game");
        new HeadlessHost(scene).RunFor(0.5f);
        var library = scene.GetSystem<Furrow.Engine.UI.IconLibrary>();
        // Inactive objects are included, so images on hidden panels count as well; images without
        // a sprite are dropped. The next line adds the pictures set inside texts.
        var sprites = scene.FindAll<Furrow.Engine.UI.Image>(includeInactive: true).Select(i => i.Sprite).Where(s => !string.IsNullOrEmpty(s)).ToHashSet();
        sprites.UnionWith(scene.FindAll<Furrow.Engine.UI.Text>(includeInactive: true).SelectMany(t => t.InlineSprites));
        // Two known pictures show that the search found something; with an empty set the loop
        // below would pass without checking anything.
        Assert.Contains("icon_coin", sprites);
        Assert.Contains("icon_mow", sprites);
        foreach (var sprite in sprites)
        {
            Assert.True(library.Contains(sprite!), $"the picture '{sprite}' is shown but has no description");
        }
    }

    [Fact]
    public void The_first_level_holds_the_whole_game()
    {
        var level = LevelLoader.Load("farm");
        // Lower bounds leave room for the level to grow, though the start-up test at the end
        // expects exactly 64 tiles.
        Assert.True(level.Tiles.Count >= 48);
        Assert.True(level.Tiles.Count(t => t.Mode != GroundUnlockMode.Free) >= 20);
        Assert.Contains(level.Tiles, t => t.RequiredBlocs > 0);
        foreach (var kind in SiteBuilderRegistry.SiteKinds)
        {
            Assert.Contains(level.Elements, e => e.Kind == kind);
        }

        var cultures = level.Elements.Where(e => e.Kind == "farm_field").Select(e => e.Settings.GetString("culture")).Distinct().ToList();
        Assert.Contains("weat", cultures);
        Assert.True(cultures.Count >= 3);
        Assert.True(level.Elements.Count(e => e.Kind == "hen") >= 2);

        // The tutorial's first sites stand on the free start land; a tile next to it costs what the first coins buy.
        var free = level.Tiles.Where(t => t.Mode == GroundUnlockMode.Free).Select(t => (t.X, t.Y)).ToHashSet();
        // Tile!.Value throws for an element without a tile, so every merchant or farm_field
        // examined here must stand on one.
        Assert.Contains(level.Elements, e => e.Kind == "merchant" && free.Contains(e.Tile!.Value));
        Assert.Contains(level.Elements, e => e.Kind == "farm_field" && free.Contains(e.Tile!.Value));
        // The tile must touch free land along a side, cost at most 10 and need no blocs, or a new
        // player's first coins could not buy it.
        Assert.Contains(level.Tiles, t => t.Mode == GroundUnlockMode.Currency && t.Price <= 10 && t.RequiredBlocs == 0
            && (free.Contains((t.X - 1, t.Y)) || free.Contains((t.X + 1, t.Y)) || free.Contains((t.X, t.Y - 1)) || free.Contains((t.X, t.Y + 1))));
    }

    [Fact]
    public void The_first_levels_tutorial_walks_the_estate_and_its_first_harvest_pays_for_the_selling_step()
    {
        var level = LevelLoader.Load("farm");
        var t = level.Tutorial ?? throw new InvalidOperationException("the first level has no tutorial");
        (int, int)? TileOf(string kind) => level.Elements.FirstOrDefault(e => e.Kind == kind)?.Tile;
        // TileOf gives the first element of a kind, or null if there is none, so a second
        // merchant, grange or architect placed earlier in the list would change the result. The
        // quarry and field below may match any element of their kind.
        Assert.Equal(TileOf("merchant"), t.Merchant);
        Assert.Equal(TileOf("grange"), t.Grange);
        Assert.Equal(TileOf("architect"), t.Architect);
        Assert.Contains(level.Elements, e => e.Kind == "quarry" && e.Tile == t.Quarry);
        Assert.Contains(level.Elements, e => e.Kind == "farm_field" && e.Tile == t.Field && e.Settings.GetString("culture") == t.Crop);
        var buy = level.TileAt(t.Buy.X, t.Buy.Y)!;
        Assert.True(buy.Mode == GroundUnlockMode.Currency && buy.RequiredBlocs == 0 && buy.Price <= 10, "step 4's tile is not what the first sale buys");

        // Step 3 waits for more than 50 coins. A player who spends the 10 first coins before selling has
        // only the first field's harvest (its whole merged group, one crop a zone) to get there.
        var scene = new Scene("lint") { ExceptionPolicy = ExceptionPolicy.Rethrow };
        scene.CreateObject("SaveManager").AddComponent<Nerva.Core.SaveManager>();
        scene.CreateObject("PlantsManager").AddComponent<PlantsManager>();
        var world = LevelBuilder.Build(scene, level, SiteBuilderRegistry.CreateDefault());
        world.CreateWold();
        // Merged fields are passed over, so the tutorial's cell must hold exactly one field that
        // is not merged; Single throws otherwise. It is looked up after CreateWold, in the created
        // land.
        var field = world.Elements.OfType<FarmFieldElement>().Single(f => !f.Merged && world.CellOf(f.Transform.Position) == t.Field);
        // Read from the raw trades; Single throws if the merchant takes the crop in no trade or in
        // more than one.
        var perSheaf = level.ElementById("merchant")!.Settings.GetRaw("trades")!.Value.EnumerateArray()
            .Single(trade => trade.GetProperty("taken").GetString() == t.Crop).GetProperty("perPack").GetInt32();
        // One crop a zone times the price of each: at 3 coins, 17 zones give 51 and pass, while 16
        // give 48 and fail.
        Assert.True(field.Zones.Count * perSheaf > 50, $"the first harvest sells for {field.Zones.Count * perSheaf} coins; step 3 needs more than 50");
    }

    [Fact]
    public void The_game_scene_builds_its_land_at_start_up_and_saves_it_on_pause()
    {
        var scene = new Scene("game") { ExceptionPolicy = ExceptionPolicy.Rethrow };
        var store = new MemoryPreferenceStore();
        scene.Store = store;
        var capture = new CaptureSink();
        scene.Log.AddSink(capture);
        var refs = GameScene.Build(scene);
        var host = new HeadlessHost(scene);
        host.RunFor(0.5f);

        Assert.Equal(64, refs.World.Tiles.Count);
        // Start-up must bake the walkable surface once, not once per tile.
        Assert.Equal(1, refs.World.Surface!.BakeCount);
        Assert.True(refs.World.GetTileAt(0, 0)!.Unlocked);
        // BlocInFlightTests buys this same tile, so it has to be for sale from the start.
        Assert.True(refs.World.GetTileAt(2, 0)!.Buyable);
        // Taken just before the pause, so flushes made during start-up don't count; the pause must
        // add exactly one.
        var flushes = store.FlushCount;
        scene.NotifyApplicationPause(true);
        Assert.Contains("SAVING WORLD---", capture.Messages);
        // The saved text has to open with the tile at (-3, -3), its coordinates separated by
        // colons.
        Assert.StartsWith("-3:-3:", store.GetString("w_tiles", ""), StringComparison.Ordinal);
        Assert.Equal(flushes + 1, store.FlushCount);
    }
}
