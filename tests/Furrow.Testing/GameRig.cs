using Furrow.Engine.Diagnostics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Scenes;
using Furrow.Engine.Storage;

namespace Furrow.Testing;

/// <summary>
/// A scene that rethrows game-code exceptions, captures the log and saves to an in-memory store (given,
/// to play several launches on one save), stepped by hand.
/// </summary>
public sealed class GameRig
{
    public GameRig(MemoryPreferenceStore? store = null, float frameTime = 1f / 60f, string name = "test")
    {
        Store = store ?? new MemoryPreferenceStore();
        Scene = new Scene(name) { ExceptionPolicy = ExceptionPolicy.Rethrow, Store = Store };
        Scene.Log.AddSink(Log);
        Host = new HeadlessHost(Scene, frameTime);
    }

    public Scene Scene { get; }

    public HeadlessHost Host { get; }

    public MemoryPreferenceStore Store { get; }

    public CaptureSink Log { get; } = new();

    public IEnumerable<string> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public T Add<T>(string name)
        where T : Behaviour, new() => Scene.CreateObject(name).AddComponent<T>();

    /// <summary>The whole game as the program builds it.</summary>
    public GameSceneRefs BuildGame() => GameScene.Build(Scene);

    /// <summary>A save that already carries the current version, so the first start does not clear it.</summary>
    public static MemoryPreferenceStore VersionedStore()
    {
        var store = new MemoryPreferenceStore();
        store.SetString("v", "1.0");
        return store;
    }
}
