using Furrow.Engine.Hosting;
using Raylib_cs;

namespace Furrow.Desktop.Window;

/// <summary>An open window, ready to play one session in.</summary>
public sealed class GameWindow : IDisposable
{
    private readonly WindowRunner.WindowFrames m_frames;
    private bool m_disposed;

    /// <summary>Logged when the window shows the splash, before the game's first frame.</summary>
    public const string SplashLine = "Window : splash shown";

    internal GameWindow(WindowRunner.WindowFrames frames) => m_frames = frames;

    /// <summary>
    /// Fills the window with the sky of the game's icon and the icon in the middle, while the game is
    /// still being built: the window shows something of its own at once instead of whatever the system
    /// leaves in a new window. The game's first frame replaces it.
    /// </summary>
    public static void ShowSplash()
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var side = Math.Clamp(Math.Min(width, height) / 3, 64, 256);
        var image = AppIcon.Render(side);
        var icon = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(AppIcon.Sky);
        Raylib.DrawTexture(icon, (width - side) / 2, (height - side) / 2, Color.White);
        Raylib.EndDrawing();
        Raylib.UnloadTexture(icon);
    }

    /// <summary>
    /// Plays <paramref name="session"/> until the window closes, the game quits, the frame limit or the
    /// end of <paramref name="tap"/>'s frames, then shuts the session down (unless the tap says otherwise).
    /// </summary>
    public int Run(GameSession session, ISessionTap? tap = null)
    {
        ArgumentNullException.ThrowIfNull(session);
        ObjectDisposedException.ThrowIf(m_disposed, this);
        var options = m_frames.Options;
        // The game's own setting may ask for full screen too; the frames follow whatever it wants.
        session.Scene.Application.Fullscreen |= options.Fullscreen;
        var driver = new FrameDriver(session.Scene);
        m_frames.Attach(session, driver, tap);
        tap?.Attach(driver);
        var scene = session.Scene;

        // Silent when no sound card opens (a server, CI, Xvfb): one log line and the game plays on.
        using var playback = Audio.DevicePlayback.Start(session.Audio, scene.Log, new Audio.RaylibSoundDevice());
        while (!Raylib.WindowShouldClose() && !scene.Application.QuitRequested && !session.QuitSignalled && (options.Frames is not { } limit || driver.FramesRun < limit))
        {
            m_frames.BeforeFrame();
            var step = driver.FramesRun == 0 ? 1f / 60f : Raylib.GetFrameTime();
            if (tap is not null && !tap.NextStep(ref step))
            {
                break;
            }

            driver.RunFrame(step);
        }

        if (options.WindowSize is null && m_frames.LastWindowed is { } placement)
        {
            placement.Write(WindowPlacement.FileIn(session.DataFolder), scene.Log);
        }

        if (tap?.QuitsAtEnd ?? true)
        {
            session.Shutdown();
        }

        return 0;
    }

    public void Dispose()
    {
        if (m_disposed)
        {
            return;
        }

        m_disposed = true;
        try
        {
            m_frames.Dispose();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
