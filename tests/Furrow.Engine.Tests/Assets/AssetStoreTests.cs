/*
 * Checks how AssetStore turns JSON files under a Resources folder into typed objects, and how it
 * reports faults. Each test writes its files into a temporary root and loads them by a path
 * without extension. Load answers null for a missing or bad asset, while Require throws an
 * AssetLoadException that names the place of the fault. The small private types at the end give
 * the loader the field kinds it has to read.
 */
using System.Numerics;
using Furrow.Engine.Assets;
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Mathematics;

namespace Furrow.Engine.Tests.Assets;

public sealed class AssetStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own root and Dispose
    /// removes just that one.
    /// </summary>
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "furrow-assets-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Creating the deepest folder also creates the root and Resources above it.
    /// </summary>
    public AssetStoreTests() => Directory.CreateDirectory(Path.Combine(m_root, "Resources", "Sub"));

    public void Dispose() => Directory.Delete(m_root, true);

    [Fact]
    public void Loads_by_path_caches_and_answers_none_for_missing_or_bad_assets()
    {
        File.WriteAllText(Path.Combine(m_root, "Resources", "Sub", "Thing.json"), """{ "Ids": ["a", "b"], "speed": 2.5, "tint": "#FF8000", "at": [1, 2, 3] }""");
        File.WriteAllText(Path.Combine(m_root, "Resources", "Bad.json"), "{ not json");
        var log = new Log();
        var lines = new CaptureSink();
        log.AddSink(lines);
        var store = new AssetStore(m_root, log);

        var thing = store.Load<Thing>("Sub/Thing");
        Assert.NotNull(thing);
        Assert.Equal(["a", "b"], thing.Ids);
        Assert.Equal(2.5f, thing.speed);
        Assert.Equal(new Vector3(1f, 2f, 3f), thing.at);
        Assert.Equal(Color.FromHex("#FF8000"), thing.tint);
        // The same object comes back from both Load and Require, so a change made by one caller is
        // seen by the others.
        Assert.Same(thing, store.Load<Thing>("Sub/Thing"));
        Assert.Same(thing, store.Require<Thing>("Sub/Thing"));

        Assert.Null(store.Load<Thing>("Missing"));
        // Checked before the bad file is loaded: a missing asset is silent, while a malformed one
        // logs an error.
        Assert.Empty(lines.Entries);
        Assert.Null(store.Load<Thing>("Bad"));
        Assert.Single(lines.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Bad.json", StringComparison.Ordinal));
        Assert.Null(store.Load<Thing>("../outside"));
        Assert.Contains("is missing", Assert.Throws<AssetLoadException>(() => store.Require<Thing>("Missing")).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row gives the JSON, the start of the location, the exact field and part of the message.
    /// A number written as text is refused, not converted. The field is empty when the whole
    /// document is at fault.
    /// </summary>
    [Theory]
    [InlineData("""{ "speed": 1, "speedz": 2 }""", "$.speedz", "speedz", "is not a field of Thing (fields: Ids, speed, tint, at, mode, parts)")]
    [InlineData("""{ "speed": "fast" }""", "$.speed", "speed", "must be a number")]
    [InlineData("""{ "speed": "2.5" }""", "$.speed", "speed", "must be a number")]
    [InlineData("""{ "Ids": "a" }""", "$.Ids", "Ids", "must be a list of texts")]
    [InlineData("""{ "Ids": ["a", 3] }""", "$.Ids[1]", "Ids", "must be a text")]
    [InlineData("""{ "Ids": null }""", "$.Ids", "Ids", "must be a list of texts")]
    [InlineData("""{ "tint": "orange" }""", "$.tint", "tint", "must be a colour")]
    [InlineData("""{ "at": [1, 2] }""", "$.at", "at", "must be [x, y, z] of numbers")]
    [InlineData("""{ "mode": "Sideways" }""", "$.mode", "mode", "must be one of Off, On")]
    [InlineData("""{ "mode": 1 }""", "$.mode", "mode", "must be one of Off, On")]
    [InlineData("""{ "parts": [{ "count": 1 }, { "cuont": 2 }] }""", "$.parts[1].cuont", "cuont", "is not a field of Part (fields: count)")]
    [InlineData("""{ "parts": [{ "count": 1.5 }] }""", "$.parts[0].count", "count", "must be a whole number")]
    [InlineData("""{ "speed": 1, }  x""", "line 1", "", "is not valid JSON")]
    [InlineData("null", "$", "", "must be an object")]
    public void A_faulty_asset_names_the_file_the_path_and_the_field(string json, string location, string field, string problem)
    {
        File.WriteAllText(Path.Combine(m_root, "Resources", "Sub", "Thing.json"), json);
        var log = new Log();
        var store = new AssetStore(m_root, log);

        var ex = Assert.Throws<AssetLoadException>(() => store.Require<Thing>("Sub/Thing"));
        Assert.Equal("Sub/Thing.json", ex.File);
        // Only the start is compared, because a syntax error is located by line and may carry more
        // detail after it.
        Assert.StartsWith(location, ex.Location, StringComparison.Ordinal);
        Assert.Equal(field, ex.Field);
        Assert.Contains(problem, ex.Message, StringComparison.Ordinal);
        Assert.StartsWith("Asset 'Sub/Thing.json' at " + location, ex.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', ex.Message);
        // Load reads the same faulty file as null where Require throws.
        Assert.Null(store.Load<Thing>("Sub/Thing"));
    }

    [Fact]
    public void An_asset_with_rules_of_its_own_is_checked_once_read()
    {
        File.WriteAllText(Path.Combine(m_root, "Resources", "Checked.json"), """{ "Ids": ["a", "a"] }""");
        var store = new AssetStore(m_root, new Log());
        var ex = Assert.Throws<AssetLoadException>(() => store.Require<Unique>("Checked"));
        Assert.Equal("$.Ids[1]", ex.Location);
        Assert.Contains("repeats 'a'", ex.Message, StringComparison.Ordinal);
    }

    private enum Mode
    {
        Off,
        On,
    }

    /// <summary>
    /// The names and their order appear in the expected "fields:" message above, so renaming,
    /// adding or reordering a field breaks that row.
    /// </summary>
    private sealed class Thing
    {
        public string[] Ids = [];
        public float speed = -1f;
        public Color tint = Color.FromHex("#FFFFFF");
        public Vector3 at = Vector3.Zero;
        public Mode mode = Mode.Off;
        public List<Part> parts = [];
    }

    /// <summary>
    /// Here count is a property, so the loader has to fill properties as well as fields.
    /// </summary>
    private sealed class Part
    {
        public int count { get; set; }
    }

    private sealed class Unique : IValidatedAsset
    {
        public string[] Ids = [];

        /// <summary>
        /// Reports the first id that already occurred earlier, or null if there is none. IndexOf
        /// finds the first occurrence, so for ["a", "a"] at i = 1 it returns 0, which is below 1,
        /// and the fault is at $.Ids[1]. The loop starts at 1 because the first id can't repeat
        /// anything.
        /// </summary>
        public AssetFault? Validate()
        {
            for (var i = 1; i < Ids.Length; i++)
            {
                if (Array.IndexOf(Ids, Ids[i]) < i)
                {
                    return new AssetFault($"$.Ids[{i}]", "Ids", $"repeats '{Ids[i]}'");
                }
            }

            return null;
        }
    }
}
