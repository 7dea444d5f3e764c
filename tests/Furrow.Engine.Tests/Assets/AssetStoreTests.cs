using Furrow.Engine.Assets;
using Furrow.Engine.Diagnostics;

namespace Furrow.Engine.Tests.Assets;

public sealed class AssetStoreTests : IDisposable
{
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "furrow-assets-" + Guid.NewGuid().ToString("N"));

    public AssetStoreTests() => Directory.CreateDirectory(Path.Combine(m_root, "Resources", "Sub"));

    public void Dispose() => Directory.Delete(m_root, true);

    [Fact]
    public void Loads_by_path_caches_and_answers_none_for_missing_or_bad_assets()
    {
        File.WriteAllText(Path.Combine(m_root, "Resources", "Sub", "Thing.json"), """{ "Ids": ["a", "b"], "speed": 2.5 }""");
        File.WriteAllText(Path.Combine(m_root, "Resources", "Bad.json"), "{ not json");
        var log = new Log();
        var lines = new CaptureSink();
        log.AddSink(lines);
        var store = new AssetStore(m_root, log);

        var thing = store.Load<Thing>("Sub/Thing");
        Assert.NotNull(thing);
        Assert.Equal(["a", "b"], thing.Ids);
        Assert.Equal(2.5f, thing.speed);
        Assert.Same(thing, store.Load<Thing>("Sub/Thing"));

        Assert.Null(store.Load<Thing>("Missing"));
        Assert.Empty(lines.Entries);
        Assert.Null(store.Load<Thing>("Bad"));
        Assert.Contains(lines.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Bad.json", StringComparison.Ordinal));
        Assert.Null(store.Load<Thing>("../outside"));
    }

    private sealed class Thing
    {
        public string[] Ids = [];
        public float speed = -1f;
    }
}
