using Furrow.Engine.Assets;
using Furrow.Engine.Hosting;
using Furrow.Engine.Scenes;
using Furrow.Engine.Time;
using Furrow.Sdk.Review;

namespace Furrow.Desktop.Replay;

/// <summary>
/// Records a session as it plays (<c>--record FILE</c>): the header from the session's start, then each
/// frame's time step and input as the frame begins (after the host wrote it), the host's pauses just
/// before the game hears of them and its full-screen switches after the frame, and, once the session has
/// quit and saved, how it ended with the save it left.
/// </summary>
public sealed class SessionRecorder : ISessionTap, IDisposable
{
    private readonly RecordingWriter m_writer;
    private FrameDriver? m_driver;
    private bool m_fullscreen;

    private SessionRecorder(RecordingWriter writer) => m_writer = writer;

    public bool HostPauses => true;

    public bool QuitsAtEnd => true;

    /// <summary>The recording's full path.</summary>
    public string Path => m_writer.Path;

    /// <summary>Frames recorded so far.</summary>
    public long Frames => m_writer.Frames;

    /// <summary>Bytes written so far.</summary>
    public long Length => m_writer.Length;

    /// <summary>Starts the recording of <paramref name="session"/>, which must not have run a frame yet.</summary>
    /// <exception cref="IOException">The file cannot be written; the message names it.</exception>
    public static SessionRecorder Start(string path, GameSession session, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(options);
        var seed = options.Seed ?? throw new ArgumentException("a recorded session must be seeded", nameof(options));
        var review = System.IO.Path.Combine(session.DataFolder, LocalReviewService.AnswerFileName);
        var header = new RecordingHeader
        {
            GameVersion = GameVersion.Current,
            ContentHash = ContentHash.Of(session.Scene.Assets.ContentRoot),
            Seed = seed,
            // None asked for: 0 × 0 (the window opened as the last run left it; the frames' input has its size).
            WindowWidth = options.WindowSize?.Width ?? 0,
            WindowHeight = options.WindowSize?.Height ?? 0,
            Headless = options.Headless,
            StartedUtc = WallClock.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", System.Globalization.CultureInfo.InvariantCulture),
            InputFrameSize = RecordingFormat.InputFrameSize,
            StartingSave = session.StartingSave,
            ReviewAnswer = File.Exists(review) ? File.ReadAllText(review) : null,
        };
        return new SessionRecorder(new RecordingWriter(path, header)) { m_fullscreen = session.Scene.Application.Fullscreen };
    }

    public void Attach(FrameDriver driver)
    {
        ArgumentNullException.ThrowIfNull(driver);
        m_driver = driver;
        driver.FeedInput += Capture;
        driver.AfterFrame += AfterFrame;
    }

    public bool NextStep(ref float seconds) => true;

    public void Pausing(bool paused) => m_writer.WriteEvent(HostEvent.Pause, paused);

    /// <summary>Writes the end: <paramref name="reason"/> and the save as the quit path left it.</summary>
    public void Finish(string reason, GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        var saved = session.SavedKeys;
        m_writer.WriteEnd(new RecordingEnd(reason, m_writer.Frames, saved, SaveDigest.Of(saved)));
    }

    public void Dispose() => m_writer.Dispose();

    // The host has written this frame's input: it goes down before the game runs the frame, so that a
    // kill during the frame still finds it in the file.
    private void Capture(Scene scene) => m_writer.WriteFrame(m_driver!.FrameSeconds, scene.Input.Frame);

    private void AfterFrame(Scene scene)
    {
        if (scene.Application.Fullscreen != m_fullscreen)
        {
            m_fullscreen = scene.Application.Fullscreen;
            m_writer.WriteEvent(HostEvent.Fullscreen, m_fullscreen);
        }
    }

    /// <summary>The content folder a session reads (for the hash).</summary>
    internal static string ContentRoot(GameOptions options) =>
        options.ContentDir is { } dir ? System.IO.Path.GetFullPath(dir) : AssetStore.DefaultContentRoot;
}
