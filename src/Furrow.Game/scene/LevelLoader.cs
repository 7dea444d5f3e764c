/*
 * Loads a level in three steps: Load reads the text, Parse turns it into a JSON document, and the
 * nested Reader walks that document and builds LevelData. Reader takes tiles first, because
 * elements, appear groups and the tutorial are checked against the set of tile cells; shared zones
 * come last, against the set of element ids. The Opt helpers return null only for an absent field
 * and throw for a malformed one, so a default never hides a bad value. Settings are only collected
 * here; LevelBuilder.Validate checks them against the builder of the element's kind.
 */
using System.Numerics;
using System.Text.Json;

/// <summary>
/// Reads a level file (JSON) into <see cref="LevelData"/>, checking every field: a fault fails the load
/// with one <see cref="LevelLoadException"/> naming the file, the JSON path (or line) and the field.
/// </summary>
public static class LevelLoader
{
    /// <summary>The fields a level file may give at its top.</summary>
    public static readonly IReadOnlyList<string> LevelFields = ["name", "cellSize", "playerSpawn", "tiles", "elements", "tutorial", "sharedZones"];

    /// <summary>The fields of a tile.</summary>
    public static readonly IReadOnlyList<string> TileFields = ["cell", "mode", "currency", "price", "requiredBlocs", "dropBloc"];

    /// <summary>The fields of an element (its kind's own fields go in "settings").</summary>
    public static readonly IReadOnlyList<string> ElementFields =
        ["id", "kind", "tile", "offset", "position", "rotationY", "scale", "appearGroup", "trackingName", "settings"];

    /// <summary>
    /// Level files may hold comments and trailing commas, which the parser would otherwise refuse
    /// as invalid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The folder of the level files that travel with the game.</summary>
    public static string LevelsFolder => System.IO.Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>The levels folder of a content folder (content/levels).</summary>
    public static string LevelsFolderIn(string contentRoot) => System.IO.Path.Combine(contentRoot, "levels");

    /// <summary>Loads a level by name ("farm") from the levels folder, or from a path to a .json file.</summary>
    public static LevelData Load(string nameOrPath) => Load(nameOrPath, LevelsFolder);

    /// <summary>Loads a level by name from <paramref name="folder"/>, or from a path to a .json file.</summary>
    public static LevelData Load(string nameOrPath, string folder)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        // The name "farm" becomes farm.json inside the folder. Anything ending in .json, in any
        // letter case, is taken as a path as it stands and the folder is ignored.
        var path = nameOrPath.EndsWith(".json", StringComparison.OrdinalIgnoreCase)
            ? nameOrPath
            : System.IO.Path.Combine(folder, nameOrPath + ".json");
        // Errors name the file without its directories, and Reader also derives the default level
        // name from it.
        var file = System.IO.Path.GetFileName(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A missing file or folder is an IOException too, so it reaches the caller as a level
            // error with the cause kept inside.
            throw new LevelLoadException(file, "$", string.Empty, "cannot be read (" + ex.Message + ")", ex);
        }

        return Parse(text, file);
    }

    /// <summary>Parses the text of a level file; <paramref name="file"/> names it in error messages.</summary>
    public static LevelData Parse(string text, string file)
    {
        ArgumentNullException.ThrowIfNull(text);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, s_options);
        }
        catch (JsonException ex)
        {
            var line = (ex.LineNumber ?? 0) + 1;
            var column = (ex.BytePositionInLine ?? 0) + 1;
            throw new LevelLoadException(file, $"line {line}, column {column}", string.Empty, "is not valid JSON", ex);
        }

        // Disposing the document invalidates its elements, so nothing in the returned LevelData
        // may still point into it. Numbers and strings are copied out, and settings are cloned in
        // Element.
        using (doc)
        {
            var r = new Reader(file);
            return r.Level(doc.RootElement);
        }
    }

    /// <summary>
    /// Holds only the file name, which Fail puts in each error; the sets of cells and ids are
    /// passed between methods as arguments.
    /// </summary>
    private sealed class Reader(string file)
    {
        public LevelData Level(JsonElement root)
        {
            Expect(root, JsonValueKind.Object, "$", string.Empty, "must be an object");
            // Checked before any value is read, so a misspelt optional field is reported instead
            // of falling back to its default.
            OnlyKnown(root, "$", "a level", LevelFields);
            // Without a name, farm.json gives "farm".
            var name = OptString(root, "$", "name") ?? System.IO.Path.GetFileNameWithoutExtension(file);
            var cellSize = OptFloat(root, "$", "cellSize") ?? 10f;
            if (!(cellSize > 0f))
            {
                throw Fail("$.cellSize", "cellSize", "must be above 0");
            }

            var spawn = OptVector(root, "$", "playerSpawn") ?? Vector3.Zero;

            var tiles = new List<LevelTile>();
            // Filled completely before elements and the tutorial are read. Fields are looked up by
            // name, so an element may refer to any tile, even when "tiles" stands later in the
            // file.
            var cells = new HashSet<(int, int)>();
            var tilesArray = Required(root, "$", "tiles", JsonValueKind.Array, "must be a list of tiles");
            var i = 0;
            foreach (var t in tilesArray.EnumerateArray())
            {
                var tile = Tile(t, $"$.tiles[{i}]");
                // A second tile on a cell would replace the first in LevelBuildContext while both
                // stood in the scene.
                if (!cells.Add((tile.X, tile.Y)))
                {
                    throw Fail($"$.tiles[{i}].cell", "cell", $"repeats the cell {tile.X},{tile.Y} of an earlier tile");
                }

                tiles.Add(tile);
                i++;
            }

            if (tiles.Count == 0)
            {
                throw Fail("$.tiles", "tiles", "must hold at least one tile");
            }

            var elements = new List<LevelElement>();
            // Ordinal, like the element dictionary in LevelBuildContext: "Barn" and "barn" are two
            // ids. The list of elements itself may be left out, which gives a level of bare tiles.
            var ids = new HashSet<string>(StringComparer.Ordinal);
            if (root.TryGetProperty("elements", out var elementsArray))
            {
                Expect(elementsArray, JsonValueKind.Array, "$.elements", "elements", "must be a list of elements");
                i = 0;
                foreach (var e in elementsArray.EnumerateArray())
                {
                    var path = $"$.elements[{i}]";
                    var element = Element(e, path, cellSize, cells);
                    if (!ids.Add(element.Id))
                    {
                        throw Fail(path + ".id", "id", $"repeats the id '{element.Id}' of an earlier element");
                    }

                    elements.Add(element);
                    i++;
                }
            }

            // Both are read here because they need the finished sets: the tutorial needs all the
            // cells, the shared zones all the ids.
            return new LevelData(name, file, cellSize, spawn, tiles, elements) { Tutorial = Tutorial(root, cells), SharedZones = SharedZones(root, ids) };
        }

        // "tutorial": { "merchant": cell, "field": cell, "buy": cell, "grange": cell, "architect": cell,
        // "quarry": cell, "crop": resource (default "weat"), "mined": resource (default "stone") }.
        private LevelTutorial? Tutorial(JsonElement root, HashSet<(int, int)> cells)
        {
            // Only an absent field means no tutorial; an explicit JSON null fails the object check
            // below.
            if (!root.TryGetProperty("tutorial", out var t))
            {
                return null;
            }

            const string path = "$.tutorial";
            Expect(t, JsonValueKind.Object, path, "tutorial", "must be an object");
            foreach (var p in t.EnumerateObject())
            {
                if (!LevelTutorial.Fields.Contains(p.Name))
                {
                    throw Fail(path + "." + p.Name, p.Name, $"is not a field of the tutorial (fields: {string.Join(", ", LevelTutorial.Fields)})");
                }
            }

            // Filled in the order of LevelTutorial.TileFields and handed to the constructor by
            // index, so that list and the constructor's first six parameters must stay in the same
            // order. Swapping two would exchange their cells without an error.
            var tiles = new (int X, int Y)[LevelTutorial.TileFields.Count];
            for (var k = 0; k < tiles.Length; k++)
            {
                var name = LevelTutorial.TileFields[k];
                // Cell gives null only for an absent field; a malformed cell has already thrown
                // its own error inside it.
                var c = Cell(t, path, name) ?? throw Fail(path + "." + name, name, "is missing (the tutorial needs the cell of each of its steps' tiles)");
                if (!cells.Contains(c))
                {
                    throw Fail(path + "." + name, name, $"names the cell {c.X},{c.Y} where no tile is");
                }

                tiles[k] = c;
            }

            return new LevelTutorial(tiles[0], tiles[1], tiles[2], tiles[3], tiles[4], tiles[5],
                OptString(t, path, "crop") ?? ResourceIds.Weat, OptString(t, path, "mined") ?? ResourceIds.Stone);
        }

        private LevelTile Tile(JsonElement t, string path)
        {
            Expect(t, JsonValueKind.Object, path, string.Empty, "must be an object");
            OnlyKnown(t, path, "a tile", TileFields);
            var (x, y) = Cell(t, path, "cell") ?? throw Fail(path + ".cell", "cell", "is missing");
            var modeText = OptString(t, path, "mode") ?? "Currency";
            // TryParse also accepts numbers, so the text "1" is turned away by int.TryParse, and
            // IsDefined refuses a value that has no name. Case counts: "free" is not "Free".
            if (!Enum.TryParse<GroundUnlockMode>(modeText, false, out var mode) || !Enum.IsDefined(mode) || int.TryParse(modeText, out _))
            {
                throw Fail(path + ".mode", "mode", $"must be Free, Currency or Rewarded, not '{modeText}'");
            }

            var currency = OptString(t, path, "currency") ?? ResourceIds.Coin;
            var price = OptInt(t, path, "price") ?? 0;
            if (price < 0)
            {
                throw Fail(path + ".price", "price", "must not be negative");
            }

            // A missing price counts as 0, which only a Free tile may have. As the mode defaults
            // to Currency, a tile giving nothing but its cell fails here, with the error on its
            // price.
            if (mode != GroundUnlockMode.Free && price == 0)
            {
                throw Fail(path + ".price", "price", $"must be above 0 for a tile of mode {mode}");
            }

            var blocs = OptInt(t, path, "requiredBlocs") ?? 0;
            if (blocs < 0)
            {
                throw Fail(path + ".requiredBlocs", "requiredBlocs", "must not be negative");
            }

            var drop = OptBool(t, path, "dropBloc") ?? true;
            return new LevelTile(x, y, mode, currency, price, blocs, drop, path);
        }

        private LevelElement Element(JsonElement e, string path, float cellSize, HashSet<(int, int)> cells)
        {
            Expect(e, JsonValueKind.Object, path, string.Empty, "must be an object");
            OnlyKnown(e, path, "an element", ElementFields);
            var id = OptString(e, path, "id") ?? throw Fail(path + ".id", "id", "is missing");
            var kind = OptString(e, path, "kind") ?? throw Fail(path + ".kind", "kind", "is missing");
            var tile = Cell(e, path, "tile");
            var position = OptVector(e, path, "position");
            // This check and the next leave exactly one of tile and position set, which is what
            // allows the forced read of position further down.
            if (tile is null && position is null)
            {
                throw Fail(path, "tile", "is missing (an element needs a tile or a position)");
            }

            if (tile is not null && position is not null)
            {
                throw Fail(path + ".position", "position", "cannot be given with a tile (use offset)");
            }

            if (tile is { } c && !cells.Contains(c))
            {
                throw Fail(path + ".tile", "tile", $"names the cell {c.X},{c.Y} where no tile is");
            }

            var offset = OptVector(e, path, "offset") ?? Vector3.Zero;
            // The offset is added in both cases. With a cell size of 10, tile [2, 1] and offset
            // [1.5, -2] give (20, 0, 10) + (1.5, 0, -2) = (21.5, 0, 8).
            var world = tile is { } cell ? new Vector3(cell.X * cellSize, 0f, cell.Y * cellSize) + offset : position!.Value + offset;
            var rotation = OptFloat(e, path, "rotationY") ?? 0f;
            var scale = OptFloat(e, path, "scale") ?? 1f;
            // Zero and negative scales are refused; LevelBuilder applies the value to all three
            // axes.
            if (!(scale > 0f))
            {
                throw Fail(path + ".scale", "scale", "must be above 0");
            }

            var group = new List<(int, int)>();
            if (e.TryGetProperty("appearGroup", out var g))
            {
                Expect(g, JsonValueKind.Array, path + ".appearGroup", "appearGroup", "must be a list of cells");
                var k = 0;
                foreach (var item in g.EnumerateArray())
                {
                    var itemPath = $"{path}.appearGroup[{k}]";
                    var gc = CellValue(item, itemPath, "appearGroup");
                    // LevelBuilder looks these cells up without testing for a missing tile, so a
                    // cell without one must be stopped here.
                    if (!cells.Contains(gc))
                    {
                        throw Fail(itemPath, "appearGroup", $"names the cell {gc.Item1},{gc.Item2} where no tile is");
                    }

                    group.Add(gc);
                    k++;
                }

                // An empty group already means "none given" to LevelBuilder, so an empty list in
                // the file would silently act as if it had been left out.
                if (group.Count == 0)
                {
                    throw Fail(path + ".appearGroup", "appearGroup", "must name at least one tile (leave it out to appear with the tile under the element)");
                }
            }

            var tracking = OptString(e, path, "trackingName") ?? string.Empty;
            var settings = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            if (e.TryGetProperty("settings", out var s))
            {
                Expect(s, JsonValueKind.Object, path + ".settings", "settings", "must be an object");
                foreach (var p in s.EnumerateObject())
                {
                    // The clone stays readable after Parse disposes the document. If a name is
                    // given twice, the last value wins.
                    settings[p.Name] = p.Value.Clone();
                }
            }

            return new LevelElement(id, kind, tile, world, rotation, scale, group, tracking, new LevelSettings(file, path + ".settings", settings), path);
        }

        /// <summary>
        /// Null means the field is absent, which lets each caller choose between a default and an
        /// error.
        /// </summary>
        private (int X, int Y)? Cell(JsonElement obj, string path, string name) =>
            obj.TryGetProperty(name, out var v) ? CellValue(v, path + "." + name, name) : null;

        private (int X, int Y) CellValue(JsonElement v, string path, string name)
        {
            // The kind and length are tested before indexing, which would throw a different
            // exception on anything but an array of enough items. Values such as [1, 2.5] or ["1",
            // 2] are refused.
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2
                || !v[0].TryGetInt32Safe(out var x) || !v[1].TryGetInt32Safe(out var y))
            {
                throw Fail(path, name, "must be a cell: two whole numbers [x, y]");
            }

            return (x, y);
        }

        private Vector3? OptVector(JsonElement obj, string path, string name)
        {
            if (!obj.TryGetProperty(name, out var v))
            {
                return null;
            }

            // Anything that is not an array counts as length 0, so it gets the same error as a
            // list of the wrong length.
            var n = v.ValueKind == JsonValueKind.Array ? v.GetArrayLength() : 0;
            if (n is not (2 or 3))
            {
                throw Fail(path + "." + name, name, "must be [x, z] or [x, y, z]");
            }

            var f = new float[n];
            for (var i = 0; i < n; i++)
            {
                // The kind is tested first because TryGetSingle throws on a non-number. The finite
                // test catches numbers too large for a float, such as 1e40, which can parse to
                // infinity.
                if (v[i].ValueKind != JsonValueKind.Number || !v[i].TryGetSingle(out f[i]) || !float.IsFinite(f[i]))
                {
                    throw Fail(path + "." + name, name, "must be [x, z] or [x, y, z] of numbers");
                }
            }

            // Two numbers lie on the ground plane: [3, 4] becomes (3, 0, 4), while [3, 1, 4] also
            // sets the height.
            return n == 2 ? new Vector3(f[0], 0f, f[1]) : new Vector3(f[0], f[1], f[2]);
        }

        /// <summary>
        /// Absence and wrong kind give separate messages, so the error says whether to add the
        /// field or correct it.
        /// </summary>
        private JsonElement Required(JsonElement obj, string path, string name, JsonValueKind kind, string problem)
        {
            if (!obj.TryGetProperty(name, out var v))
            {
                throw Fail(path + "." + name, name, "is missing");
            }

            Expect(v, kind, path + "." + name, name, problem);
            return v;
        }

        private string? OptString(JsonElement obj, string path, string name)
        {
            if (!obj.TryGetProperty(name, out var v))
            {
                return null;
            }

            // Both an empty text and a JSON null are errors, so callers may take any text they
            // receive as non-empty.
            return v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s ? s : throw Fail(path + "." + name, name, "must be a non-empty text");
        }

        private int? OptInt(JsonElement obj, string path, string name)
        {
            if (!obj.TryGetProperty(name, out var v))
            {
                return null;
            }

            // A fraction, a quoted number or a value beyond the int range all end in this one
            // message.
            return v.TryGetInt32Safe(out var i) ? i : throw Fail(path + "." + name, name, "must be a whole number");
        }

        private float? OptFloat(JsonElement obj, string path, string name)
        {
            if (!obj.TryGetProperty(name, out var v))
            {
                return null;
            }

            // Infinity is refused as well, so the callers' range checks only see finite values.
            return v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) ? f : throw Fail(path + "." + name, name, "must be a number");
        }

        private bool? OptBool(JsonElement obj, string path, string name)
        {
            if (!obj.TryGetProperty(name, out var v))
            {
                return null;
            }

            // Quoted "true" and the number 1 are refused; only the JSON literals count.
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail(path + "." + name, name, "must be true or false"),
            };
        }

        // "sharedZones": [[id, id], ...]: two elements of the level whose action zones touch on purpose.
        private List<(string, string)> SharedZones(JsonElement root, HashSet<string> ids)
        {
            var pairs = new List<(string, string)>();
            // The field is optional, and its absence gives an empty list rather than null, as
            // LevelData's own default does.
            if (!root.TryGetProperty("sharedZones", out var list))
            {
                return pairs;
            }

            Expect(list, JsonValueKind.Array, "$.sharedZones", "sharedZones", "must be a list of pairs of element ids");
            var i = 0;
            foreach (var pair in list.EnumerateArray())
            {
                var path = $"$.sharedZones[{i}]";
                // Testing the kinds here is what makes the two GetString results below non-null.
                if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2
                    || pair[0].ValueKind != JsonValueKind.String || pair[1].ValueKind != JsonValueKind.String)
                {
                    throw Fail(path, "sharedZones", "must be a pair of element ids, [\"a\", \"b\"]");
                }

                var (a, b) = (pair[0].GetString()!, pair[1].GetString()!);
                foreach (var id in new[] { a, b })
                {
                    // Ids match exactly, case included, since the set compares ordinally.
                    if (!ids.Contains(id))
                    {
                        throw Fail(path, "sharedZones", $"names '{id}', which is not an element of the level");
                    }
                }

                if (a == b)
                {
                    throw Fail(path, "sharedZones", $"pairs '{a}' with itself");
                }

                pairs.Add((a, b));
                i++;
            }

            return pairs;
        }

        /// <summary>
        /// Demands one exact kind, so a field written as null fails instead of passing for absent.
        /// </summary>
        private void Expect(JsonElement v, JsonValueKind kind, string path, string name, string problem)
        {
            if (v.ValueKind != kind)
            {
                throw Fail(path, name, problem);
            }
        }

        /// <summary>
        /// Builds the exception without throwing it, so callers can write it after "throw" inside
        /// ?? and ?: expressions.
        /// </summary>
        private LevelLoadException Fail(string path, string name, string problem) => new(file, path, name, problem);

        // A misspelt field would otherwise be ignored and its default used without a word.
        private void OnlyKnown(JsonElement obj, string path, string what, IReadOnlyList<string> allowed)
        {
            // Names are compared with case: "cellsize" is refused, and the message lists the
            // allowed names so that the right spelling can be found.
            foreach (var p in obj.EnumerateObject())
            {
                if (!allowed.Contains(p.Name))
                {
                    throw Fail(path + "." + p.Name, p.Name, $"is not a field of {what} (fields: {string.Join(", ", allowed)})");
                }
            }
        }
    }

    /// <summary>
    /// TryGetInt32 throws when the element is not a number; testing the kind first turns that into
    /// false, so callers can raise their own error with a path. It also gives false for fractions
    /// and values outside the int range.
    /// </summary>
    private static bool TryGetInt32Safe(this JsonElement v, out int value)
    {
        // The && below may skip TryGetInt32, so the out value has to be set beforehand.
        value = 0;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value);
    }
}
