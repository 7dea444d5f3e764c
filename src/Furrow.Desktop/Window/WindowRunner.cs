using System.Numerics;
using Furrow.Desktop.Rendering;
using Furrow.Engine.Hosting;
using Furrow.Engine.Input;
using Furrow.Engine.Scenes;
using Furrow.Engine.Time;
using Raylib_cs;

namespace Furrow.Desktop.Window;

/// <summary>
/// Plays the game in a window. Every frame runs through a <see cref="FrameDriver"/>, the same frame
/// order as the headless host's: the window feeds the input, the scene runs, the window draws the 3D
/// view and the UI (and saves screenshots), then the frame is closed; the picture is shown when the next
/// frame begins to draw (see <see cref="FramePresenter"/>). F11 toggles full screen, F12 saves
/// a screenshot into the data folder. Minimising the window or leaving it pauses the game (which saves).
/// Closing the window, SIGTERM and SIGINT take the normal quit path, so the save is flushed.
/// </summary>
public static class WindowRunner
{
    /// <summary>Logged once, when the window shows its first frame.</summary>
    public const string FirstFrameLine = "Window : first frame shown";

    /// <summary>Opens the window, plays until it closes, the game quits or the frame limit, and closes it; the display must have been checked.</summary>
    public static int Run(GameSession session, GameOptions options)
    {
        using var window = Open(options);
        return window.Run(session);
    }

    /// <summary>
    /// Opens the window (with the game's icon) and makes what draws in it: shaders, atlases, the font.
    /// Needs no game yet, so the program builds the game on another thread meanwhile. The display must
    /// have been checked. Disposing the result closes the window.
    /// </summary>
    public static GameWindow Open(GameOptions options) => Open(options, null);

    /// <summary>
    /// As <see cref="Open(GameOptions)"/>, showing the splash (<see cref="GameWindow.ShowSplash"/>) as soon
    /// as the window is open, before the renderers are made; <paramref name="splashShown"/> hears of it then.
    /// </summary>
    public static GameWindow Open(GameOptions options, Action? splashShown)
    {
        ArgumentNullException.ThrowIfNull(options);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // The font is rasterised on the CPU meanwhile: it needs no GL.
        var font = BackgroundWork<UiFontBake>.Begin("furrow font bake", () => UiFontBake.Bake());
        var saved = options.WindowSize is null ? WindowPlacement.Read(WindowPlacement.FileIn(Engine.Storage.DataFolder.Resolve(options.DataDir, GameVersion.ProductName))) : null;
        var (width, height) = options.WindowSize ?? (saved is { } kept ? (kept.Width, kept.Height) : (1280, 720));
        Raylib.InitWindow(width, height, GameVersion.ProductName);
        Place(options, saved);
        try
        {
            AppIcon.ApplyToWindow();
            Raylib.SetExitKey(KeyboardKey.Null);
            if (splashShown is not null)
            {
                GameWindow.ShowSplash();
                splashShown();
            }

            var frames = new WindowFrames(options, font);
            if (!MouseButtonHook.TryInstall(out var hookReason))
            {
                frames.Note("Mouse clicks are read once a frame (" + hookReason + ")");
            }

            return new GameWindow(frames);
        }
        catch
        {
            font.Abandon();
            Raylib.CloseWindow();
            throw;
        }
    }

    // The display is known once the window is open: a first run grows the window to the display's
    // landscape default and centres it; a later one goes back where the last run left it.
    private static void Place(GameOptions options, WindowPlacement? saved)
    {
        if (options.WindowSize is not null)
        {
            return;
        }

        var monitor = Raylib.GetCurrentMonitor();
        int displayWidth = Raylib.GetMonitorWidth(monitor), displayHeight = Raylib.GetMonitorHeight(monitor);
        var fitsDisplay = saved is { } kept && (displayWidth <= 0 || (kept.Width <= displayWidth && kept.Height <= displayHeight));
        if (saved is { } placement && fitsDisplay)
        {
            if (placement.PositionOnDisplay(displayWidth, displayHeight))
            {
                Raylib.SetWindowPosition(placement.X!.Value, placement.Y!.Value);
            }

            return;
        }

        var (width, height) = WindowPlacement.DefaultSize(displayWidth, displayHeight);
        if (width != Raylib.GetScreenWidth() || height != Raylib.GetScreenHeight())
        {
            Raylib.SetWindowSize(width, height);
        }

        if (displayWidth > 0 && displayHeight > 0)
        {
            Raylib.SetWindowPosition(Math.Max(0, (displayWidth - width) / 2), Math.Max(0, (displayHeight - height) / 2));
        }
    }

    /// <summary>The window's steps of a frame and what they draw with; made once, nothing allocated per frame.</summary>
    internal sealed class WindowFrames : IDisposable
    {
        private readonly GameOptions m_options;
        private readonly List<string> m_warnings = [];
        private readonly List<string> m_notes = [];
        private readonly SceneRenderer m_renderer = new();
        private readonly UiRenderer m_ui;
        private readonly IconAtlas m_icons;
        private readonly SceneCollector m_sceneCollector;
        private readonly UiCollector m_uiCollector;
        private readonly RenderList m_renderList = new(4096);
        private readonly UiDrawList m_uiList = new();
        private readonly FocusPause m_focus = new();
        private readonly FramePresenter m_presenter = new();
        private GameSession? m_session;
        private ISessionTap? m_tap;
        private Action<bool>? m_pausing;
        private FrameDriver? m_driver;
        private int m_targetFps;
        private int m_width;
        private int m_height;
        private bool m_fullscreen;
        private bool m_firstShown;

        public WindowFrames(GameOptions options, BackgroundWork<UiFontBake> font)
        {
            m_options = options;
            // Made before the game exists: what goes wrong is told to the game's log once it does.
            m_ui = new UiRenderer(font.Finish(), warn: m_warnings.Add);
            m_icons = new IconAtlas(m_ui);
            m_sceneCollector = new SceneCollector(m_renderer);
            m_uiCollector = new UiCollector(m_icons);
        }

        public GameOptions Options => m_options;

        /// <summary>A debug line for the game's log, told once the game exists.</summary>
        public void Note(string line) => m_notes.Add(line);

        public void Attach(GameSession session, FrameDriver driver, ISessionTap? tap)
        {
            m_session = session;
            m_tap = tap;
            m_pausing = tap is null ? null : tap.Pausing;
            foreach (var warning in m_warnings)
            {
                session.Scene.Log.Warning(warning);
            }

            m_warnings.Clear();
            foreach (var note in m_notes)
            {
                session.Scene.Log.Debug(note);
            }

            m_notes.Clear();
            m_driver = driver;
            driver.FeedInput += FeedInput;
            driver.Draw += Draw;
            driver.AfterFrame += AfterFrame;
        }

        /// <summary>Window work before the frame starts: the frame rate the game asks for and the window's size.</summary>
        public void BeforeFrame()
        {
            var application = m_session!.Scene.Application;
            var wanted = application.TargetFrameRate > 0 ? application.TargetFrameRate : 60;
            if (wanted != m_targetFps)
            {
                m_targetFps = wanted;
                Raylib.SetTargetFPS(m_targetFps);
            }

            m_width = Raylib.GetScreenWidth();
            m_height = Raylib.GetScreenHeight();
            if (!m_fullscreen && !Raylib.IsWindowMinimized())
            {
                var position = Raylib.GetWindowPosition();
                LastWindowed = new WindowPlacement(m_width, m_height, (int)position.X, (int)position.Y);
            }
        }

        /// <summary>The window's size and position in the last frame it was neither full screen nor minimised.</summary>
        public WindowPlacement? LastWindowed { get; private set; }

        public void Dispose()
        {
            m_presenter.Present();
            m_icons.Dispose();
            m_ui.Dispose();
            m_renderer.Dispose();
        }

        private void FeedInput(Scene scene) => InputBridge.Feed(scene.Input, m_width, m_height);

        private void Draw(Scene scene)
        {
            m_sceneCollector.Collect(scene, m_renderList, new Vector2(m_width, m_height));
            m_uiCollector.Collect(scene, m_uiList, m_height);
            m_presenter.Begin();
            if (!m_firstShown && m_driver!.FramesRun > 0)
            {
                // The first frame went to the screen just now: start-up benches time the window by this line.
                m_firstShown = true;
                scene.Log.Debug(FirstFrameLine);
            }

            m_renderer.Draw(m_renderList, m_width, m_height);
            m_ui.Draw(m_uiList);
            var last = m_options.Frames is { } limit && m_driver!.FramesRun + 1 >= limit;
            if (last && m_options.ScreenshotPath is { } shot)
            {
                Save(scene, shot);
            }

            if (scene.Input.GetKeyDown(Key.F12))
            {
                Save(scene, Path.Combine(m_session!.DataFolder, "screenshot-" + WallClock.FileStamp() + ".png"));
            }

            m_presenter.End();
        }

        private void AfterFrame(Scene scene)
        {
            // A replay tells its own pauses.
            if (m_tap is null || m_tap.HostPauses)
            {
                m_focus.Update(scene, Raylib.IsWindowMinimized(), Raylib.IsWindowFocused(), m_pausing);
            }

            if (scene.Input.GetKeyDown(Key.F11))
            {
                scene.Application.Fullscreen = !scene.Application.Fullscreen;
            }

            if (scene.Application.Fullscreen != m_fullscreen)
            {
                m_presenter.Present(); // the frame drawn for the old size goes out before the window changes
                m_fullscreen = scene.Application.Fullscreen;
                Raylib.ToggleBorderlessWindowed();
            }
        }

        private static void Save(Scene scene, string path)
        {
            if (ScreenCapture.Save(path))
            {
                scene.Log.Debug("Screenshot saved to " + Path.GetFullPath(path));
            }
            else
            {
                scene.Log.Error("Screenshot could not be saved to " + Path.GetFullPath(path));
            }
        }
    }
}
