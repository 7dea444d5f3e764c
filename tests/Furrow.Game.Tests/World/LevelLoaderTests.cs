/*
 * Checks that a faulty level is refused with a LevelLoadException naming the file, the place, the
 * field and the problem. Faults surface in two stages: LevelLoader.Parse rejects bad JSON, cells,
 * ids and tutorial entries, while an unknown kind or a wrong setting passes Parse and is rejected
 * by LevelBuilder.Build, which asks the site builders in the registry. Two more tests hold the
 * level README against the field lists and settings declared in code, with SettingsTable rendering
 * those declarations as the table the README has to contain. The tests share nothing but the text
 * of one valid tile.
 */
namespace Furrow.Game.Tests.World;

public class LevelLoaderTests
{
    /// <summary>
    /// A valid tile without a price, put into the cases so that the tile list is sound and the
    /// reported fault is the intended one. It has to be a const, because attribute arguments are
    /// compile-time constants. It covers cell 0,0 alone, so references to [4, 4], [7, 7] or [3, 0]
    /// point at no tile.
    /// </summary>
    private const string c_tile = "{ \"cell\": [0, 0], \"mode\": \"Free\" }";

    /// <summary>
    /// A case gives the level text, the start of the location, the exact field and a piece of the
    /// message. Locations are JSON paths with indexes from zero: a price of 0 on the second tile is
    /// "$.tiles[1].price". Text that is not valid JSON has a line instead of a path, and no field.
    /// An element with neither tile nor position is reported at the element itself, with "tile" as
    /// the field. Field names are matched with their case, so "cellsize" is unknown although
    /// "cellSize" exists.
    /// </summary>
    [Theory]
    [InlineData("{ \"tiles\": [ " + c_tile + ", ] ", "line 1", "", "is not valid JSON")]
    [InlineData("[]", "$", "", "must be an object")]
    [InlineData("{ }", "$.tiles", "tiles", "is missing")]
    [InlineData("{ \"tiles\": [] }", "$.tiles", "tiles", "at least one tile")]
    [InlineData("{ \"cellSize\": 0, \"tiles\": [" + c_tile + "] }", "$.cellSize", "cellSize", "above 0")]
    [InlineData("{ \"tiles\": [" + c_tile + "], \"sharedZones\": {} }", "$.sharedZones", "sharedZones", "list of pairs")]
    [InlineData("{ \"tiles\": [" + c_tile + "], \"sharedZones\": [[\"a\"]] }", "$.sharedZones[0]", "sharedZones", "pair of element ids")]
    [InlineData("{ \"tiles\": [" + c_tile + "], \"sharedZones\": [[\"a\", \"b\"]] }", "$.sharedZones[0]", "sharedZones", "names 'a', which is not an element")]
    [InlineData("{ \"tiles\": [ { \"mode\": \"Free\" } ] }", "$.tiles[0].cell", "cell", "is missing")]
    [InlineData("{ \"tiles\": [ { \"cell\": [0, 0.5] } ] }", "$.tiles[0].cell", "cell", "two whole numbers")]
    [InlineData("{ \"tiles\": [ " + c_tile + ", { \"cell\": [1, 0], \"mode\": \"Gift\", \"price\": 3 } ] }", "$.tiles[1].mode", "mode", "not 'Gift'")]
    [InlineData("{ \"tiles\": [ " + c_tile + ", { \"cell\": [1, 0], \"mode\": \"1\", \"price\": 3 } ] }", "$.tiles[1].mode", "mode", "not '1'")]
    [InlineData("{ \"tiles\": [ " + c_tile + ", { \"cell\": [1, 0], \"price\": 0 } ] }", "$.tiles[1].price", "price", "above 0")]
    [InlineData("{ \"tiles\": [ " + c_tile + ", { \"cell\": [1, 0], \"price\": \"ten\" } ] }", "$.tiles[1].price", "price", "whole number")]
    [InlineData("{ \"tiles\": [ " + c_tile + ", { \"cell\": [1, 0], \"price\": 5, \"requiredBlocs\": -1 } ] }", "$.tiles[1].requiredBlocs", "requiredBlocs", "negative")]
    [InlineData("{ \"tiles\": [ " + c_tile + ", { \"cell\": [1, 0], \"price\": 5, \"dropBloc\": 1 } ] }", "$.tiles[1].dropBloc", "dropBloc", "true or false")]
    [InlineData("{ \"tiles\": [ " + c_tile + ", " + c_tile + " ] }", "$.tiles[1].cell", "cell", "repeats the cell 0,0")]
    [InlineData("{ \"tiles\": [" + c_tile + "], \"elements\": [ { \"kind\": \"tree\", \"tile\": [0, 0] } ] }", "$.elements[0].id", "id", "is missing")]
    [InlineData("{ \"tiles\": [" + c_tile + "], \"elements\": [ { \"id\": \"t\", \"tile\": [0, 0] } ] }", "$.elements[0].kind", "kind", "is missing")]
    [InlineData("{ \"tiles\": [" + c_tile + "], \"elements\": [ { \"id\": \"t\", \"kind\": \"tree\" } ] }", "$.elements[0]", "tile", "needs a tile or a position")]
    [InlineData("{ \"tiles\": [" + c_tile + "], \"elements\": [ { \"id\": \"t\", \"kind\": \"tree\", \"tile\": [4, 4] } ] }", "$.elements[0].tile", "tile", "no tile is")]
    [InlineData("{ \"tiles\": [" + c_tile + "], \"elements\": [ { \"id\": \"t\", \"kind\": \"tree\", \"position\": [1, 2, \"x\"] } ] }", "$.elements[0].position", "position", "[x, y, z]")]
    [InlineData("{ \"tiles\": [" + c_tile + "], \"elements\": [ { \"id\": \"t\", \"kind\": \"tree\", \"tile\": [0, 0], \"appearGroup\": [[0, 0], [7, 7]] } ] }", "$.elements[0].appearGroup[1]", "appearGroup", "no tile is")]
    [InlineData("{ \"tiles\": [" + c_tile + "], \"elements\": [ { \"id\": \"t\", \"kind\": \"tree\", \"tile\": [0, 0] }, { \"id\": \"t\", \"kind\": \"rock\", \"tile\": [0, 0] } ] }", "$.elements[1].id", "id", "repeats the id 't'")]
    [InlineData("{ \"tiles\": [" + c_tile + "], \"tutorial\": [] }", "$.tutorial", "tutorial", "must be an object")]
    [InlineData("{ \"tiles\": [" + c_tile + "], \"tutorial\": { \"merchant\": [0, 0], \"field\": [0, 0], \"buy\": [0, 0], \"grange\": [0, 0], \"architect\": [0, 0] } }", "$.tutorial.quarry", "quarry", "is missing")]
    [InlineData("{ \"tiles\": [" + c_tile + "], \"tutorial\": { \"merchant\": [0, 0], \"field\": [0, 0], \"buy\": [3, 0], \"grange\": [0, 0], \"architect\": [0, 0], \"quarry\": [0, 0] } }", "$.tutorial.buy", "buy", "cell 3,0 where no tile is")]
    [InlineData("{ \"tiles\": [" + c_tile + "], \"tutorial\": { \"merchant\": [0, 0], \"field\": [0, 0], \"buy\": [0, 0], \"grange\": [0, 0], \"architect\": [0, 0], \"quarry\": [0, 0], \"rock\": [0, 0] } }", "$.tutorial.rock", "rock", "not a field of the tutorial")]
    [InlineData("{ \"tiles\": [" + c_tile + "], \"tutorial\": { \"merchant\": [0, 0], \"field\": [0, 0], \"buy\": [0, 0], \"grange\": [0, 0], \"architect\": [0, 0], \"quarry\": [0, 0], \"crop\": \"\" } }", "$.tutorial.crop", "crop", "non-empty text")]
    [InlineData("{ \"tiles\": [" + c_tile + "], \"cellsize\": 4 }", "$.cellsize", "cellsize", "is not a field of a level (fields: name, cellSize")]
    [InlineData("{ \"tiles\": [ " + c_tile + ", { \"cell\": [1, 0], \"price\": 5, \"requiredBlocz\": 2 } ] }", "$.tiles[1].requiredBlocz", "requiredBlocz", "is not a field of a tile (fields: cell, mode, currency, price, requiredBlocs, dropBloc)")]
    [InlineData("{ \"tiles\": [ " + c_tile + ", { \"cell\": [1, 0], \"price\": 5, \"currency\": 3 } ] }", "$.tiles[1].currency", "currency", "non-empty text")]
    [InlineData("{ \"tiles\": [" + c_tile + "], \"elements\": [ { \"id\": \"t\", \"kind\": \"tree\", \"tile\": [0, 0], \"rotation\": 90 } ] }", "$.elements[0].rotation", "rotation", "is not a field of an element")]
    [InlineData("{ \"tiles\": [" + c_tile + "], \"elements\": [ { \"id\": \"t\", \"kind\": \"tree\", \"tile\": [0, 0], \"settings\": [] } ] }", "$.elements[0].settings", "settings", "must be an object")]
    public void A_broken_file_fails_with_its_place_and_field(string json, string location, string field, string problem)
    {
        // The level text is the first argument; the second is the name that has to come back in
        // File and at the head of the message.
        var ex = Assert.Throws<LevelLoadException>(() => LevelLoader.Parse(json, "broken.json"));
        Assert.Equal("broken.json", ex.File);
        Assert.StartsWith(location, ex.Location, StringComparison.Ordinal);
        // Compared in full: faults in the JSON syntax or in the root value belong to no field and
        // must give an empty string.
        Assert.Equal(field, ex.Field);
        Assert.Contains(problem, ex.Message, StringComparison.Ordinal);
        // The head of the message is made of file and location; a level without tiles starts with
        // "Level 'broken.json' at $.tiles".
        Assert.StartsWith("Level 'broken.json' at " + location, ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The element of a case becomes the level's single one, hence "$.elements[0]" in the paths. A
    /// required setting left out is reported at the path it would have had, even without a settings
    /// object: a bare farm_field gives "$.elements[0].settings.culture". Neighbours must name
    /// another farm field, so the unknown id "g" and the field's own id "f" are both refused.
    /// Limits are tried from outside: blocs takes 1 to 8, so 0 and 9 fail. A trade with a bad value
    /// is reported at its place in the list, an unknown field inside a trade at that field.
    /// </summary>
    [Theory]
    [InlineData("{ \"id\": \"x\", \"kind\": \"windmill\", \"tile\": [0, 0] }", "$.elements[0].kind", "kind", "unknown kind 'windmill'")]
    [InlineData("{ \"id\": \"f\", \"kind\": \"farm_field\", \"tile\": [0, 0] }", "$.elements[0].settings.culture", "culture", "is missing")]
    [InlineData("{ \"id\": \"f\", \"kind\": \"farm_field\", \"tile\": [0, 0], \"settings\": { \"culture\": \"weat\", \"neighbours\": [\"g\"] } }", "$.elements[0].settings.neighbours", "neighbours", "'g'")]
    [InlineData("{ \"id\": \"f\", \"kind\": \"farm_field\", \"tile\": [0, 0], \"settings\": { \"culture\": \"weat\", \"neighbours\": [\"f\"] } }", "$.elements[0].settings.neighbours", "neighbours", "not another farm field")]
    [InlineData("{ \"id\": \"a\", \"kind\": \"architect\", \"tile\": [0, 0], \"settings\": { \"monument\": \"m\" } }", "$.elements[0].settings.monument", "monument", "not a monument")]
    [InlineData("{ \"id\": \"q\", \"kind\": \"quarry\", \"tile\": [0, 0], \"settings\": { \"blocs\": 0 } }", "$.elements[0].settings.blocs", "blocs", "at least 1")]
    [InlineData("{ \"id\": \"m\", \"kind\": \"monument\", \"tile\": [0, 0], \"settings\": { \"amount\": 1.5 } }", "$.elements[0].settings.amount", "amount", "whole number")]
    [InlineData("{ \"id\": \"s\", \"kind\": \"merchant\", \"tile\": [0, 0], \"settings\": { \"trades\": [{ \"taken\": \"weat\", \"given\": \"coin\" }, { \"taken\": \"corn\", \"given\": \"coin\", \"pack\": 0 }] } }", "$.elements[0].settings.trades[1]", "trades", "must be a trade")]
    [InlineData("{ \"id\": \"h\", \"kind\": \"hen\", \"tile\": [0, 0], \"settings\": { \"resource\": \"egg\", \"interval\": 0 } }", "$.elements[0].settings.interval", "interval", "above 0")]
    [InlineData("{ \"id\": \"f\", \"kind\": \"farm_field\", \"tile\": [0, 0], \"settings\": { \"cultur\": \"weat\" } }", "$.elements[0].settings.cultur", "cultur", "is not a setting of a farm_field (settings: culture, neighbours, zonesPerSide)")]
    [InlineData("{ \"id\": \"f\", \"kind\": \"farm_field\", \"tile\": [0, 0], \"settings\": { \"culture\": \"weat\", \"zonesPerSide\": \"5\" } }", "$.elements[0].settings.zonesPerSide", "zonesPerSide", "whole number")]
    [InlineData("{ \"id\": \"f\", \"kind\": \"farm_field\", \"tile\": [0, 0], \"settings\": { \"culture\": \"weat\", \"neighbours\": \"g\" } }", "$.elements[0].settings.neighbours", "neighbours", "list of non-empty texts")]
    [InlineData("{ \"id\": \"t\", \"kind\": \"tree\", \"tile\": [0, 0], \"settings\": { \"variant\": true } }", "$.elements[0].settings.variant", "variant", "must be a number")]
    [InlineData("{ \"id\": \"t\", \"kind\": \"tree\", \"tile\": [0, 0], \"settings\": { \"size\": 2 } }", "$.elements[0].settings.size", "size", "is not a setting of a tree (settings: variant)")]
    [InlineData("{ \"id\": \"s\", \"kind\": \"merchant\", \"tile\": [0, 0], \"settings\": { \"trades\": [{ \"taken\": \"weat\", \"given\": \"coin\", \"perpack\": 2 }] } }", "$.elements[0].settings.trades[0].perpack", "perpack", "is not a field of a trade")]
    [InlineData("{ \"id\": \"s\", \"kind\": \"merchant\", \"tile\": [0, 0], \"settings\": { \"trades\": { } } }", "$.elements[0].settings.trades", "trades", "must be a list")]
    [InlineData("{ \"id\": \"q\", \"kind\": \"quarry\", \"tile\": [0, 0], \"settings\": { \"blocs\": \"3\" } }", "$.elements[0].settings.blocs", "blocs", "whole number")]
    [InlineData("{ \"id\": \"m\", \"kind\": \"monument\", \"tile\": [0, 0], \"settings\": { \"currency\": \"stone\" } }", "$.elements[0].settings.amount", "amount", "is missing")]
    [InlineData("{ \"id\": \"h\", \"kind\": \"hen\", \"tile\": [0, 0], \"settings\": { \"resource\": \"egg\", \"intervall\": 5 } }", "$.elements[0].settings.intervall", "intervall", "(settings: resource, capacity, interval)")]
    [InlineData("{ \"id\": \"h\", \"kind\": \"lotus_pond\", \"tile\": [0, 0], \"settings\": { \"capacity\": 5 } }", "$.elements[0].settings.resource", "resource", "is missing")]
    [InlineData("{ \"id\": \"q\", \"kind\": \"quarry\", \"tile\": [0, 0], \"settings\": { \"blocs\": 9 } }", "$.elements[0].settings.blocs", "blocs", "must be at most 8: the blocs of a quarry stand round one tile")]
    [InlineData("{ \"id\": \"q\", \"kind\": \"quarry\", \"tile\": [0, 0], \"settings\": { \"repopTime\": -1 } }", "$.elements[0].settings.repopTime", "repopTime", "must be at least 0 (seconds)")]
    [InlineData("{ \"id\": \"g\", \"kind\": \"grange\", \"tile\": [0, 0], \"settings\": { \"capacity\": 0 } }", "$.elements[0].settings.capacity", "capacity", "must be at least 1")]
    [InlineData("{ \"id\": \"f\", \"kind\": \"farm_field\", \"tile\": [0, 0], \"settings\": { \"culture\": \"weat\", \"zonesPerSide\": 0 } }", "$.elements[0].settings.zonesPerSide", "zonesPerSide", "must be at least 1")]
    [InlineData("{ \"id\": \"t\", \"kind\": \"rock\", \"tile\": [0, 0], \"settings\": { \"variant\": 1.5 } }", "$.elements[0].settings.variant", "variant", "must be at most 1")]
    public void A_site_with_wrong_settings_fails_before_anything_is_built(string element, string location, string field, string problem)
    {
        // Parse stands outside Assert.Throws on purpose: if it refused one of these levels itself,
        // the exception would fail the test. Kinds and settings are for the builders to judge, not
        // for the loader.
        var level = LevelLoader.Parse("{ \"tiles\": [" + c_tile + "], \"elements\": [" + element + "] }", "sites.json");
        var scene = new Furrow.Engine.Scenes.Scene("loader-test");
        var ex = Assert.Throws<LevelLoadException>(() => LevelBuilder.Build(scene, level, SiteBuilderRegistry.CreateDefault()));
        Assert.Equal(location, ex.Location);
        Assert.Equal(field, ex.Field);
        Assert.Contains(problem, ex.Message, StringComparison.Ordinal);
        // The scene was empty before Build, so an object found here would mean that Build had
        // started creating before it had checked the settings. A refused level must not leave a
        // half-built scene behind.
        Assert.Empty(scene.RootObjects);
    }

    // Every field the loader and the site builders accept is described in the level README.
    [Fact]
    public void The_level_readme_names_every_field_a_level_may_give()
    {
        // Reads the README from the folder the loader takes its levels from; if it is not there,
        // the read throws and the test fails.
        var readme = File.ReadAllText(Path.Combine(LevelLoader.LevelsFolder, "README.md"));
        var registry = SiteBuilderRegistry.CreateDefault();
        // The names come from the lists the code declares, not from a copy kept here, so a field
        // added to one of them is checked without touching this test. The kinds count as names
        // too, and each contributes the settings its builder declares for it.
        var names = LevelLoader.LevelFields.Concat(LevelLoader.TileFields).Concat(LevelLoader.ElementFields).Concat(MerchantBuilder.TradeFields).Concat(LevelTutorial.Fields)
            .Concat(registry.Kinds).Concat(registry.Kinds.SelectMany(k => registry.TryGet(k, out var b) ? b.SettingsFields(k).Select(f => f.Name) : []));
        // The same name can be declared in several places, as capacity is for a hen and a grange;
        // one lookup is enough.
        foreach (var name in names.Distinct())
        {
            // The backquotes are part of the search, so `tile` is not satisfied by `tiles` or by
            // the bare word in a sentence. The ordinal comparison also makes the case of the
            // letters count.
            Assert.True(readme.Contains("`" + name + "`", StringComparison.Ordinal), $"content/levels/README.md does not describe `{name}`");
        }
    }

    // The table of kinds and settings in the level README is the builders' declarations in words: a
    // setting added, removed, given another default or range, or described otherwise in one place only fails here.
    [Fact]
    public void The_level_readme_table_of_settings_is_what_the_builders_declare()
    {
        var readme = File.ReadAllLines(Path.Combine(LevelLoader.LevelsFolder, "README.md"));
        var start = Array.FindIndex(readme, l => l.StartsWith("| kind | setting |", StringComparison.Ordinal));
        // FindIndex gives -1 when no line starts with the header. Without this check Skip(-1)
        // would skip nothing, and the table would be read from the top of the file.
        Assert.True(start >= 0, "content/levels/README.md has no table of kinds and settings");
        // The table ends at the first line that does not start with '|'. A blank or indented line
        // inside it therefore cuts it short and makes the comparison fail.
        var table = readme.Skip(start).TakeWhile(l => l.StartsWith('|')).ToList();
        var expected = SettingsTable(SiteBuilderRegistry.CreateDefault());
        // Rows are compared as text and in order, so spacing counts as much as content. The
        // message prints the whole expected table, ready to be copied into the README after a
        // builder has changed.
        Assert.True(expected.SequenceEqual(table),
            "content/levels/README.md's table of settings differs from the builders' declarations; it should read:\n" + string.Join("\n", expected));
    }

    [Fact]
    public void A_missing_file_names_the_file()
    {
        // Load takes the level name without its extension, while File carries ".json". The failed
        // read has to arrive as a LevelLoadException: Assert.Throws accepts that exact type, so a
        // plain file exception would fail the test.
        var ex = Assert.Throws<LevelLoadException>(() => LevelLoader.Load("no-such-level"));
        Assert.Equal("no-such-level.json", ex.File);
        Assert.Contains("cannot be read", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>The README's table: kinds that share their fields on one row, then one row a field.</summary>
    private static List<string> SettingsTable(SiteBuilderRegistry registry)
    {
        // The first row has to start with the header text that the README test searches for;
        // change the two together.
        var rows = new List<string> { "| kind | setting | type | required | default |", "|---|---|---|---|---|" };
        // Scenery kinds come before site kinds, and this order decides the order of the rows in
        // the README.
        var kinds = SiteBuilderRegistry.SceneryKinds.Concat(SiteBuilderRegistry.SiteKinds).ToList();
        var done = new HashSet<string>(StringComparer.Ordinal);
        foreach (var kind in kinds)
        {
            // Add returns false for a kind that an earlier group has already taken in, so its
            // settings are not written twice. A kind without a builder is passed over as well.
            if (!done.Add(kind) || !registry.TryGet(kind, out var builder))
            {
                continue;
            }

            var fields = builder.SettingsFields(kind);
            // Kinds share rows when the same builder instance serves them and declares equal
            // fields in the same order for both. Checking the instance alone would not do, because
            // SettingsFields is asked per kind and may answer differently for each.
            var group = kinds.Where(k => registry.TryGet(k, out var b) && ReferenceEquals(b, builder) && b.SettingsFields(k).SequenceEqual(fields)).ToList();
            // Marks the whole group as written, so that its later members do not start rows of
            // their own when the loop reaches them.
            done.UnionWith(group);
            var kindCell = string.Join(", ", group.Select(k => "`" + k + "`"));
            // A kind whose builder declares no settings gets no row at all, as rows are written
            // per field.
            foreach (var f in fields)
            {
                string[] cells = [kindCell, "`" + f.Name + "`", f.TypeText, f.Required ? "yes" : "no", f.DefaultText];
                // A filled cell gets a space on both sides and an empty one a single space, so a
                // row without a kind starts with "| | `". The README has to follow this spacing
                // exactly.
                rows.Add("|" + string.Join("|", cells.Select(c => c.Length == 0 ? " " : " " + c + " ")) + "|");
                // Names the kinds on the first row of the group alone; the rows below it leave
                // that cell empty.
                kindCell = "";
            }
        }

        return rows;
    }
}
