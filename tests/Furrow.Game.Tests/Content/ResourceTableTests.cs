/*
 * Checks the resource table from both ends. One test adds two rows to a copy of the content
 * folder, builds the whole game scene on it and follows the new ids into the HUD, the pool, the
 * icons and the plants manager. The other parses a two-row table from text, with no scene, and
 * checks the location, field and message of the AssetLoadException.
 */
using System.Text.Json.Nodes;
using Furrow.Engine.Assets;
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Scenes;
using Furrow.Engine.Storage;
using Furrow.Engine.UI;
using Nerva.Tools.Pool;

namespace Furrow.Game.Tests.Content;

public class ResourceTableTests
{
    /// <summary>
    /// A produced resource has no plant, and its counter stays hidden until some is owned. The test
    /// reads back the size of 0.5 and the single circle of the icon.
    /// </summary>
    private const string c_honey = """
        { "Id": "honey", "Kind": "Produced", "Hud": "WhenOwned",
          "Collectible": { "Size": 0.5, "Trail": "#FFC000", "Pooled": 3,
            "Parts": [ { "Name": "Jar", "Shape": "Cylinder", "Scale": [0.6, 0.8, 0.6], "Color": "#F2A900" } ] },
          "Icon": [ { "Shape": "Circle", "Points": [[64, 64]], "Radius": 50, "Color": "#F2A900" } ] }
        """;

    /// <summary>
    /// A crop must name a plant, so this row also leads to a plant id in the pool. Its yield of 2
    /// and its permanent counter set it apart from honey.
    /// </summary>
    private const string c_pumpkin = """
        { "Id": "pumpkin", "Kind": "Crop", "Hud": "Always", "Plant": "Root", "Yield": 2,
          "Collectible": { "Size": 0.7, "Trail": "#FF8000", "Pooled": 2,
            "Parts": [ { "Name": "Body", "Shape": "Sphere", "Scale": [1, 0.8, 1], "Color": "#FF8000" } ] },
          "Icon": [ { "Shape": "Oval", "Points": [[64, 70]], "Size": [50, 40], "Color": "#FF8000" } ] }
        """;

    // Adding a resource is one row of the table: the new ids reach the HUD, the pool, the culture table
    // and the icons without any other file or line changing.
    [Fact]
    public void A_new_row_in_the_table_is_all_a_new_resource_needs()
    {
        using var content = new ContentFolder();
        // The rows must be written before the scene is built, because the scene loads its tables
        // from this folder.
        content.Edit("Resources/Resources.json", root =>
        {
            var rows = root["Resources"]!.AsArray();
            rows.Add(JsonNode.Parse(c_honey));
            rows.Add(JsonNode.Parse(c_pumpkin));
        });

        // Rethrow makes an exception inside a frame fail the test, and the memory store gives the
        // run preferences of its own.
        var scene = new Scene("new-resource", content.Root) { ExceptionPolicy = ExceptionPolicy.Rethrow, Store = new MemoryPreferenceStore() };
        var log = new CaptureSink();
        // Added before Build so that errors logged while the scene is put together also count in
        // the last assertion.
        scene.Log.AddSink(log);
        var refs = GameScene.Build(scene);
        var host = new HeadlessHost(scene);
        host.RunFor(1f);
        refs.States.ChangeState("game");
        host.RunFor(0.5f);

        var view = Assert.IsType<Nerva.UI.InGameView>(refs.Ui.GetView("game"));
        var counters = view.Inventory!.Blocs;
        // The rows were appended to the table, so their counters come last and in the same order.
        Assert.Equal(["honey", "pumpkin"], counters.Select(b => b.CurrencyId).TakeLast(2));
        var honey = counters.Single(b => b.CurrencyId == "honey");
        var pumpkin = counters.Single(b => b.CurrencyId == "pumpkin");
        Assert.Equal("icon_honey", honey.Icon!.Sprite);
        Assert.False(honey.GameObject.ActiveSelf); // shown when owned
        Assert.True(pumpkin.GameObject.ActiveSelf); // always shown
        refs.Inventory.AddCurrency("honey", 2);
        // The counter follows the inventory over the next frames, so time has to pass before it is
        // read.
        host.RunFor(1f);
        Assert.True(honey.GameObject.ActiveSelf);
        Assert.Equal("2", honey.ValueLabel!.Content);

        var pool = Pool.In(scene)!;
        // Both rows have a collectible but just the pumpkin has a plant, which makes three ids.
        foreach (var id in new[] { "collectible_honey", "collectible_pumpkin", "plant_pumpkin" })
        {
            Assert.True(pool.IsRegistered(id), id + " is not in the pool");
            Assert.True(pool.Ids!.Exists(id), id + " is not among the pool's ids");
        }

        var icons = scene.GetSystem<IconLibrary>();
        Assert.True(icons.TryGet("icon_honey", out var shapes));
        Assert.Equal(IconShapeKind.Circle, Assert.Single(shapes).Shape);
        Assert.True(icons.Contains("icon_pumpkin"));

        var plants = PlantsManager.In(scene)!;
        Assert.Equal(2, plants.GetYieldFromCulture("pumpkin"));
        Assert.Equal("icon_honey", plants.GetResourceIcon("honey"));
        // The lookup by culture also serves a resource that is not a crop: honey gives its
        // collectible.
        var drop = plants.GetResourceFromCulture("honey");
        Assert.NotNull(drop);
        Assert.Equal("honey", drop.m_resource);
        // The Size of the row arrives as the scale of the Model child, 0.5 here.
        Assert.Equal(0.5f, drop.Transform.Find("Model")!.LocalScale.X);
        Assert.NotNull(plants.GetPlantFromCulture("pumpkin"));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// A missing field is reported at the path where it belongs: a crop without a plant gives
    /// $.Resources[1].Plant. A fault in a list item keeps the index in the location, while the
    /// field is the plain property name, as with Icon[0] and Icon.
    /// </summary>
    [Theory]
    [InlineData("""{ "Id": "coin", "Kind": "Currency" }""", "$.Resources[1].Id", "Id", "repeats the id 'coin'")]
    [InlineData("""{ "Id": "Big Corn", "Kind": "Crop" }""", "$.Resources[1].Id", "Id", "lower-case id")]
    [InlineData("""{ "Id": "rye", "Kind": "Crop", "Collectible": { "Parts": [ {} ] } }""", "$.Resources[1].Plant", "Plant", "needs a plant")]
    [InlineData("""{ "Id": "rye", "Kind": "Crop", "Plant": "Tuft" }""", "$.Resources[1].Collectible", "Collectible", "drops as a collectible")]
    [InlineData("""{ "Id": "rye", "Kind": "Crop", "Plant": "Bush" }""", "$.Resources[1].Plant", "Plant", "one of Tuft, Root, Stalk")]
    [InlineData("""{ "Id": "rye", "Kind": "Grain" }""", "$.Resources[1].Kind", "Kind", "one of Crop, Mined, Produced, Currency")]
    [InlineData("""{ "Id": "rye", "Hud": "Sometimes" }""", "$.Resources[1].Hud", "Hud", "one of Hidden, WhenOwned, Always")]
    [InlineData("""{ "Id": "rye", "Yield": 0, "Icon": [{ "Shape": "Circle", "Points": [[1, 1]], "Radius": 1 }] }""", "$.Resources[1].Yield", "Yield", "at least 1")]
    [InlineData("""{ "Id": "rye", "Collectible": { "Size": 0, "Parts": [ {} ] } }""", "$.Resources[1].Collectible.Size", "Size", "above 0")]
    [InlineData("""{ "Id": "rye", "Collectible": { "Parts": [] } }""", "$.Resources[1].Collectible.Parts", "Parts", "at least one part")]
    [InlineData("""{ "Id": "rye", "Collectible": { "Parts": [ { "Shape": "Torus" } ] } }""", "$.Resources[1].Collectible.Parts[0].Shape", "Shape", "one of Cube, Sphere")]
    [InlineData("""{ "Id": "rye", "Collectible": { "Parts": [ { "Colour": "#FFFFFF" } ] } }""", "$.Resources[1].Collectible.Parts[0].Colour", "Colour", "is not a field of ModelPart")]
    [InlineData("""{ "Id": "rye", "Icon": [] }""", "$.Resources[1].Icon", "Icon", "at least one shape")]
    [InlineData("""{ "Id": "rye", "Icon": [{ "Shape": "Triangle", "Points": [[1, 1], [2, 2]] }] }""", "$.Resources[1].Icon[0]", "Icon", "must give 3 points for a Triangle")]
    [InlineData("""{ "Id": "rye", "Icon": [{ "Shape": "Circle", "Points": [[1, 1]], "Radius": 4, "Color": "pink" }] }""", "$.Resources[1].Icon[0].Color", "Color", "must be a colour")]
    public void A_faulty_row_names_its_place_and_field(string row, string location, string field, string problem)
    {
        // A valid first row, so the fault can come just from the row under test. Its id is also
        // what the repeated 'coin' case collides with.
        const string coin = """{ "Id": "coin", "Kind": "Currency", "Icon": [{ "Shape": "Circle", "Points": [[64, 64]], "Radius": 50 }] }""";
        // The tested row is second, hence the index 1 in each expected location.
        var text = "{ \"Resources\": [" + coin + ", " + row + "] }";
        var ex = Assert.Throws<AssetLoadException>(() => AssetStore.Parse(text, typeof(ResourceTable), "Resources.json"));
        Assert.Equal(location, ex.Location);
        Assert.Equal(field, ex.Field);
        // Matches a fragment, so the wording around it may change without breaking the cases.
        Assert.Contains(problem, ex.Message, StringComparison.Ordinal);
    }
}
