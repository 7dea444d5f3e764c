/*
 * Checks the workers' configuration against the other content it depends on, and checks that
 * faults in it are reported. The first test reads the default content and compares the worker
 * kinds with the resource table and with the fields of the farm level. The other two break a
 * temporary copy of Workers.json and expect loading to fail with a message that names the culprit.
 */
using Furrow.Engine.Assets;
using Furrow.Engine.Diagnostics;

namespace Furrow.Game.Tests.Content;

public class WorkersContentTests
{
    /// <summary>
    /// Makes a new store on each call, so an edit made to the folder beforehand is what gets
    /// loaded.
    /// </summary>
    private static AssetStore Store(string root) => new(root, new Log());

    [Fact]
    public void Every_kind_of_worker_collects_a_resource_of_the_table_that_fits_its_work()
    {
        var assets = Store(AssetStore.DefaultContentRoot);
        var workers = assets.Require<WorkersData>(WorkersData.AssetPath);
        var table = assets.Require<ResourceTable>(ResourceTable.AssetPath);
        Assert.NotEmpty(workers.Workers);
        foreach (var kind in workers.Workers)
        {
            var row = table.Find(kind.Resource);
            Assert.True(row is not null, $"the worker of '{kind.Resource}' collects a resource the table does not have");
            // Stone workers must collect a mined resource and all other kinds a crop; the check
            // above makes the row safe to dereference.
            Assert.Equal(kind.Kind == WorkerKind.Stone ? ResourceKind.Mined : ResourceKind.Crop, row!.Kind);
            Assert.NotNull(row.Collectible);
            Assert.False(string.IsNullOrWhiteSpace(kind.Title), $"the worker of '{kind.Resource}' has no title for its card");
        }

        // Every crop a field of the first level grows has its farmer.
        var level = LevelLoader.Load("farm");
        // Several fields may grow the same culture, so each one is checked once.
        foreach (var crop in level.Elements.Where(e => e.Kind == "farm_field").Select(e => e.Settings.GetString("culture")).Distinct())
        {
            Assert.Contains(workers.Workers, w => w.Resource == crop && w.Kind == WorkerKind.Farm);
        }
    }

    [Theory]
    [InlineData("PriceRounding", 0, "$.PriceRounding")]
    [InlineData("PriceStart", 0, "$.PriceStart")]
    [InlineData("StatsCurveCoef", -1, "$.StatsCurveCoef")]
    public void A_faulty_workers_configuration_names_its_field(string field, int value, string path)
    {
        using var content = new ContentFolder();
        // The value stays a valid JSON number, so it is its range that gets refused.
        content.Edit("Resources/Workers.json", n => n[field] = value);
        var fault = Assert.Throws<AssetLoadException>(() => Store(content.Root).Require<WorkersData>(WorkersData.AssetPath));
        Assert.Contains(path, fault.Message, StringComparison.Ordinal);
        Assert.Contains("Workers.json", fault.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_field_of_a_worker_kind_is_refused()
    {
        using var content = new ContentFolder();
        // The row keeps its real fields, so the refusal must come from the extra misspelt key.
        content.Edit("Resources/Workers.json", n => n["Workers"]![0]!["Resourse"] = "weat");
        var fault = Assert.Throws<AssetLoadException>(() => Store(content.Root).Require<WorkersData>(WorkersData.AssetPath));
        Assert.Contains("Resourse", fault.Message, StringComparison.Ordinal);
    }
}
