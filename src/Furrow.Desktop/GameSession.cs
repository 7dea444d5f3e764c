using Furrow.Engine.Diagnostics;
using Furrow.Engine.Scenes;
using Furrow.Engine.Storage;

namespace Furrow.Desktop;

/// <summary>
/// What every way of running the game shares: the data folder, the log (console and file), the save
/// file, the seeded scene with the game built into it, and a clean shutdown that flushes the save.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const string LogFileName = "furrow.log";

    private readonly TextWriterSink m_fileSink;
    private readonly SqlitePreferenceStore m_store;
    private bool m_shutDown;

    private GameSession(string dataFolder, TextWriterSink fileSink, SqlitePreferenceStore store, Scene scene, GameSceneRefs game)
    {
        DataFolder = dataFolder;
        m_fileSink = fileSink;
        m_store = store;
        Scene = scene;
        Game = game;
    }

    public string DataFolder { get; }

    public Scene Scene { get; }

    public GameSceneRefs Game { get; }

    /// <summary>
    /// Prepares the data folder and builds the game. Throws <see cref="DataFolderException"/> when the
    /// folder cannot be used and <see cref="Engine.Assets.ContentLoadException"/> when an asset or the level
    /// is faulty; the content is read before the save file is opened, so a faulty one touches nothing.
    /// </summary>
    public static GameSession Start(GameOptions options, TextWriter console)
    {
        var folder = Engine.Storage.DataFolder.Prepare(Engine.Storage.DataFolder.Resolve(options.DataDir));
        var scene = new Scene("Furrow", options.ContentDir is { } content ? Path.GetFullPath(content) : null) { DataFolder = folder };
        var sites = SiteBuilderRegistry.CreateDefault();
        var level = GameScene.LoadContent(scene, GameScene.DefaultLevel, sites);
        scene.Log.AddSink(new TextWriterSink(console));
        var fileSink = new TextWriterSink(new StreamWriter(Path.Combine(folder, LogFileName), append: false) { AutoFlush = false }, ownsWriter: true);
        scene.Log.AddSink(fileSink);
        if (options.Seed is { } seed)
        {
            scene.Random.Seed(seed);
        }

        var store = SqlitePreferenceStore.Open(folder, scene.Log);
        scene.Store = store;
        GameSceneRefs game;
        try
        {
            game = GameScene.Build(scene, level, sites);
        }
        catch (Engine.Assets.ContentLoadException)
        {
            // Nothing was played: close the save file unwritten.
            store.Dispose();
            fileSink.Dispose();
            throw;
        }

        return new GameSession(folder, fileSink, store, scene, game);
    }

    /// <summary>The normal quit path: tells the game, then makes the save durable.</summary>
    public void Shutdown()
    {
        if (m_shutDown)
        {
            return;
        }

        m_shutDown = true;
        Scene.NotifyApplicationQuit();
        m_store.Flush();
    }

    public void Dispose()
    {
        Shutdown();
        m_store.Dispose();
        m_fileSink.Dispose();
    }
}
