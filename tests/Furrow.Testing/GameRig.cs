using Furrow.Engine.Diagnostics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Scenes;
using Furrow.Engine.Storage;
using Furrow.Sdk;
using Furrow.Sdk.Config;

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

    /// <summary>
    /// The whole game as the program builds it, over local services that answer quickly and never fail
    /// (unless the test set the services' configuration first), so that a run does not depend on the draws.
    /// </summary>
    public GameSceneRefs BuildGame(ServicesConfig? services = null)
    {
        LocalServices.In(Scene).Config = services ?? TestServices.All();
        return GameScene.Build(Scene);
    }

    /// <summary>Every tile of the level bought and every element shown, the fields merged and the walkable surface baked again.</summary>
    public static void UnlockEverything(GameSceneRefs refs)
    {
        ArgumentNullException.ThrowIfNull(refs);
        foreach (var tile in refs.World.Tiles)
        {
            tile.UpdateUnlockState(0, false);
        }

        foreach (var element in refs.World.Elements)
        {
            element.Show(false);
        }

        refs.World.MergeContiguousFarmFields();
        refs.World.Surface?.Bake();
    }

    /// <summary>A save that already carries the current version, so the first start does not clear it.</summary>
    public static MemoryPreferenceStore VersionedStore()
    {
        var store = new MemoryPreferenceStore();
        store.SetString("v", "1.0");
        return store;
    }
}
