using Furrow.Engine.Hosting;

namespace Furrow.Desktop;

/// <summary>Runs the game without a window at a fixed frame time of 1/60 s.</summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    public static int Run(GameSession session, GameOptions options)
    {
        var host = new HeadlessHost(session.Scene, FrameTime);
        var frames = 0;
        while (!session.Scene.Application.QuitRequested && !session.QuitSignalled && (options.Frames is not { } limit || frames < limit))
        {
            host.Step();
            frames++;
        }

        session.Shutdown();
        return 0;
    }
}
