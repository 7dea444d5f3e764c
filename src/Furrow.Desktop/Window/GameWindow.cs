using Furrow.Engine.Hosting;
using Raylib_cs;

namespace Furrow.Desktop.Window;

/// <summary>An open window, ready to play one session in.</summary>
public sealed class GameWindow : IDisposable
{
    private readonly WindowRunner.WindowFrames m_frames;
    private bool m_disposed;

    internal GameWindow(WindowRunner.WindowFrames frames) => m_frames = frames;

    /// <summary>Plays <paramref name="session"/> until the window closes, the game quits or the frame limit, then shuts the session down.</summary>
    public int Run(GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        ObjectDisposedException.ThrowIf(m_disposed, this);
        var options = m_frames.Options;
        // The game's own setting may ask for full screen too; the frames follow whatever it wants.
        session.Scene.Application.Fullscreen |= options.Fullscreen;
        var driver = new FrameDriver(session.Scene);
        m_frames.Attach(session, driver);
        var scene = session.Scene;

        // Silent when no sound card opens (a server, CI, Xvfb): one log line and the game plays on.
        using var playback = Audio.DevicePlayback.Start(session.Audio, scene.Log, new Audio.RaylibSoundDevice());
        while (!Raylib.WindowShouldClose() && !scene.Application.QuitRequested && !session.QuitSignalled && (options.Frames is not { } limit || driver.FramesRun < limit))
        {
            m_frames.BeforeFrame();
            driver.RunFrame(driver.FramesRun == 0 ? 1f / 60f : Raylib.GetFrameTime());
        }

        if (options.WindowSize is null && m_frames.LastWindowed is { } placement)
        {
            placement.Write(WindowPlacement.FileIn(session.DataFolder), scene.Log);
        }

        session.Shutdown();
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
