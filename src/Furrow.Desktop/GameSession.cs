using Furrow.Desktop.Audio;
using Furrow.Engine.Audio;
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Scenes;
using Furrow.Engine.Storage;

namespace Furrow.Desktop;

/// <summary>
/// What every way of running the game shares: the data folder (held by this run alone), the log
/// (console and file), the save file, the seeded scene with the game built into it, the quit signals,
/// and a clean shutdown that flushes the save and says whether that worked.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const string LogFileName = "furrow.log";

    /// <summary>Held open for the whole run: a second game on the same folder cannot take it.</summary>
    public const string LockFileName = "furrow.lock";

    private static readonly TimeSpan s_finalSaveLockWait = TimeSpan.FromMilliseconds(800);

    private readonly FileStream m_lock;
    private readonly TextWriterSink? m_fileSink;
    private readonly SqlitePreferenceStore m_store;
    private readonly QuitSignals m_signals;
    private readonly WavFileSink? m_audioOut;
    private bool m_shutDown;

    private GameSession(string dataFolder, FileStream folderLock, TextWriterSink? fileSink, SqlitePreferenceStore store, Scene scene, GameSceneRefs game, QuitSignals signals, WavFileSink? audioOut)
    {
        m_audioOut = audioOut;
        DataFolder = dataFolder;
        m_lock = folderLock;
        m_fileSink = fileSink;
        m_store = store;
        Scene = scene;
        Game = game;
        m_signals = signals;
    }

    public string DataFolder { get; }

    public Scene Scene { get; }

    public GameSceneRefs Game { get; }

    /// <summary>The scene's audio service: what the game plays, mixed for the sinks the host adds.</summary>
    public AudioSystem Audio => Scene.GetSystem<AudioSystem>();

    /// <summary>The full path of the save file.</summary>
    public string SaveFile => m_store.FilePath;

    /// <summary>The signal that asked the game to quit ("SIGTERM", "SIGINT"), or none.</summary>
    public string? QuitSignalName => m_signals.Name;

    /// <summary>Frames the session's scene has run.</summary>
    public long FramesRun => Scene.Clock.FrameCount;

    /// <summary>Whether SIGTERM or SIGINT asked the game to quit: the frame loop reads it once per frame.</summary>
    public bool QuitSignalled => m_signals.Requested;

    /// <summary>Every key of the save file as it was opened, before the game read or wrote any.</summary>
    public IReadOnlyList<PreferenceEntry> StartingSave { get; private init; } = [];

    /// <summary>Every key the save holds now (written or not).</summary>
    public IReadOnlyList<PreferenceEntry> SavedKeys => m_store.GetEntries();

    /// <summary>
    /// Ends the run as a crash would: nothing more is saved and the quit path does not run (a replay of a
    /// recording that was cut short ends so, leaving the save as the recorded game left it). Dispose after it.
    /// </summary>
    public void EndUnsaved() => m_shutDown = true;

    /// <summary>Why the final save failed, or null when it succeeded (or has not run yet).</summary>
    public string? FinalSaveError { get; private set; }

    /// <summary>
    /// Prepares the data folder and builds the game. Throws <see cref="DataFolderException"/> when the
    /// folder cannot be used, is in use by another game, or the save file cannot be opened (the message
    /// is one line naming the file and the cause), and <see cref="Engine.Assets.ContentLoadException"/>
    /// when an asset or the level is faulty; the content is read before the save file is opened, so a
    /// faulty one touches nothing. A log file that cannot be written is reported once on
    /// <paramref name="errors"/> (the console when not given) and the game runs without it.
    /// </summary>
    public static GameSession Start(GameOptions options, TextWriter console, TextWriter? errors = null)
    {
        errors ??= console;
        var folder = Engine.Storage.DataFolder.Prepare(Engine.Storage.DataFolder.Resolve(options.DataDir, GameVersion.ProductName));
        var scene = new Scene(GameVersion.ProductName, options.ContentDir is { } content ? Path.GetFullPath(content) : null) { DataFolder = folder };
        var sites = SiteBuilderRegistry.CreateDefault();
        var level = GameScene.LoadContent(scene, GameScene.DefaultLevel, sites);
        var folderLock = LockFolder(folder);
        TextWriterSink? fileSink = null;
        SqlitePreferenceStore? store = null;
        QuitSignals? signals = null;
        WavFileSink? audioOut = null;
        try
        {
            scene.Log.AddSink(new TextWriterSink(console));
            fileSink = OpenLog(Path.Combine(folder, LogFileName), errors);
            if (fileSink is not null)
            {
                scene.Log.AddSink(fileSink);
            }

            if (options.Seed is { } seed)
            {
                scene.Random.Seed(seed);
            }

            try
            {
                store = SqlitePreferenceStore.Open(folder, scene.Log);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new DataFolderException(OneLine(e.Message), e);
            }

            scene.Store = store;
            // As the file held it, before the game reads (and so writes) its first keys: what a recording starts from.
            var startingSave = store.GetEntries();
            signals = new QuitSignals();
            var game = GameScene.Build(scene, level, sites);
            var audio = scene.GetSystem<AudioSystem>();
            audio.Muted = options.Mute;
            if (options.AudioOut is { } wav)
            {
                audioOut = OpenAudioOut(Path.GetFullPath(wav));
                audio.Mixer.WaitForMusic = true;
                audio.AddSink(audioOut);
            }

            return new GameSession(folder, folderLock, fileSink, store, scene, game, signals, audioOut) { StartingSave = startingSave };
        }
        catch
        {
            // Nothing was played: close the save file unwritten.
            audioOut?.Dispose();
            signals?.Dispose();
            store?.Dispose();
            fileSink?.Dispose();
            folderLock.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The normal quit path: tells the game, then makes the save durable. False (with
    /// <see cref="FinalSaveError"/> set) when the save could not be written.
    /// </summary>
    public bool Shutdown()
    {
        if (m_shutDown)
        {
            return FinalSaveError is null;
        }

        m_shutDown = true;
        if (m_signals.Name is { } signal)
        {
            Scene.Log.Debug("Quitting on " + signal);
        }

        Scene.NotifyApplicationQuit();
        // Another program's lock is usually short: the last save waits for it a little, within a second.
        var saved = m_store.Flush(s_finalSaveLockWait);
        if (!saved)
        {
            FinalSaveError = m_store.LastError ?? "the save failed";
        }

        return FinalSaveError is null;
    }

    public void Dispose()
    {
        Shutdown();
        m_audioOut?.Dispose();
        m_signals.Dispose();
        m_store.Dispose();
        m_fileSink?.Dispose();
        m_lock.Dispose();
    }

    /// <summary>Takes the folder's lock file for this run; another game holding it refuses this one.</summary>
    private static FileStream LockFolder(string folder)
    {
        var path = Path.Combine(folder, LockFileName);
        try
        {
            // FileShare.None is an exclusive lock on the open file: the system drops it when the process
            // ends, however it ends, so a killed game never leaves the folder locked.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (File.Exists(path))
        {
            throw new DataFolderException($"Another Furrow game is already using the data folder {folder}. Quit it first, or choose another folder with {Engine.Storage.DataFolder.OverrideOption}.", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"The data folder {folder} cannot be used: {path} cannot be opened: {OneLine(e.Message)}", e);
        }
    }

    /// <summary>Opens the WAV file the mix is written to; one line naming it when it cannot be written.</summary>
    private static WavFileSink OpenAudioOut(string path)
    {
        try
        {
            return WavFileSink.Create(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"The audio file {path} given to --audio-out cannot be written: {OneLine(e.Message)}", e);
        }
    }

    /// <summary>Opens the log file; on failure says so once and returns null: the log never stops the game.</summary>
    private static TextWriterSink? OpenLog(string path, TextWriter errors)
    {
        void Report(string reason) =>
            errors.WriteLine($"furrow: the log {path} cannot be written ({reason}); the game goes on without it.");

        if (Directory.Exists(path))
        {
            Report("it is a folder");
            return null;
        }

        try
        {
            var writer = new StreamWriter(path, append: false) { AutoFlush = false };
            return new TextWriterSink(writer, ownsWriter: true, onFailure: e => Report(OneLine(e.Message)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(OneLine(e.Message));
            return null;
        }
    }

    private static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim().TrimEnd('.');
}
