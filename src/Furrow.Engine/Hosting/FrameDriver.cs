using Furrow.Engine.Scenes;

namespace Furrow.Engine.Hosting;

/// <summary>
/// Runs the frames of one scene in the order every host shares, so that a window and a headless run
/// cannot drift apart. One frame, <see cref="RunFrame"/>:
/// <list type="number">
/// <item>the input's per-frame edges are cleared (<see cref="Input.InputState.BeginFrame"/>);</item>
/// <item><see cref="FeedInput"/>: the host writes this frame's input;</item>
/// <item><see cref="Scene.Tick"/>: fixed steps (fixed-step work, physics, trigger and collision calls),
/// before-first-frame calls, per-frame calls, timed sequences, tweens, after-all-per-frame calls;</item>
/// <item><see cref="Draw"/>: the host draws what the frame left (a headless host draws nothing);</item>
/// <item><see cref="Scene.EndFrame"/>: end-of-frame waits resume, objects destroyed during the frame are removed;</item>
/// <item><see cref="AfterFrame"/>: the host's own work between frames (window keys, pausing, stopping).</item>
/// </list>
/// The steps are plain delegates, set once: a host adds work to a step with <c>+=</c>. Nothing here
/// allocates per frame.
/// </summary>
public sealed class FrameDriver(Scene scene)
{
    public Scene Scene { get; } = scene;

    /// <summary>
    /// Frames run to the end so far; inside a frame's steps (before <see cref="AfterFrame"/>) this is the
    /// number of the frame being run, counted from 0.
    /// </summary>
    public long FramesRun { get; private set; }

    /// <summary>The real time, in seconds, given to the frame being run (or to the last one, between frames).</summary>
    public float FrameSeconds { get; private set; }

    /// <summary>Writes the frame's input, after the input's per-frame edges were cleared.</summary>
    public Action<Scene>? FeedInput { get; set; }

    /// <summary>Draws the frame, after the scene's simulation and before the frame is closed.</summary>
    public Action<Scene>? Draw { get; set; }

    /// <summary>Runs after the frame is closed: the host's work between frames.</summary>
    public Action<Scene>? AfterFrame { get; set; }

    /// <summary>Runs one whole frame with <paramref name="realSeconds"/> of real time elapsed.</summary>
    public void RunFrame(float realSeconds)
    {
        FrameSeconds = realSeconds;
        Scene.Input.BeginFrame();
        FeedInput?.Invoke(Scene);
        Scene.Tick(realSeconds);
        Draw?.Invoke(Scene);
        Scene.EndFrame();
        FramesRun++;
        AfterFrame?.Invoke(Scene);
    }
}
