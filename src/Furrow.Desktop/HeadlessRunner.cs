using Furrow.Engine.Hosting;

namespace Furrow.Desktop;

/// <summary>Runs the game without a window at a fixed frame time of 1/60 s.</summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    public static int Run(GameSession session, GameOptions options, ISessionTap? tap = null) => Run(session, options, new HeadlessHost(session.Scene, FrameTime), tap);

    /// <summary>Runs through a given host, whose driver may carry the caller's own per-frame work.</summary>
    public static int Run(GameSession session, GameOptions options, HeadlessHost host, ISessionTap? tap = null)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(host);
        tap?.Attach(host.Driver);
        while (!session.Scene.Application.QuitRequested && !session.QuitSignalled && (options.Frames is not { } limit || host.Driver.FramesRun < limit))
        {
            var step = host.FrameTime;
            if (tap is not null && !tap.NextStep(ref step))
            {
                break;
            }

            host.Frame(step);
        }

        if (tap?.QuitsAtEnd ?? true)
        {
            session.Shutdown();
        }

        return 0;
    }
}
