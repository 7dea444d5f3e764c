using Furrow.Engine.Scenes;

namespace Furrow.Engine.Hosting;

/// <summary>
/// Runs a scene without a window on a manual clock: every frame advances real time by
/// <see cref="FrameTime"/>. Tests and the headless program drive the game through it. Every frame goes
/// through <see cref="Driver"/>, the same frame order as the window's; there is nothing to draw.
/// </summary>
public sealed class HeadlessHost(Scene scene, float frameTime = 1f / 60f)
{
    public Scene Scene { get; } = scene;

    public FrameDriver Driver { get; } = new(scene);

    public float FrameTime { get; set; } = frameTime;

    /// <summary>Called at the start of every frame, before the scene runs: write input here.</summary>
    public Action<Scene>? BeforeFrame
    {
        get => Driver.FeedInput;
        set => Driver.FeedInput = value;
    }

    /// <summary>Runs <paramref name="frames"/> whole frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Frame(FrameTime);
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds)
    {
        var end = Scene.Clock.RealTime + seconds - 1E-5f;
        while (Scene.Clock.RealTime < end)
        {
            Frame(FrameTime);
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each frame); false if it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Frame(FrameTime);
        }

        return condition();
    }

    /// <summary>One frame of <paramref name="realSeconds"/> through the <see cref="Driver"/>.</summary>
    public void Frame(float realSeconds) => Driver.RunFrame(realSeconds);
}
