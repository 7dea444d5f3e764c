namespace Furrow.Engine.Scenes;

/// <summary>
/// A per-scene engine service (physics, tweens, UI events, cameras) with hooks at fixed points of the
/// frame. Systems run in <see cref="Order"/>, then in the order they were added.
/// </summary>
public abstract class SceneSystem
{
    public Scene Scene { get; internal set; } = null!;

    public virtual int Order => 0;

    /// <summary>After the host wrote the input, before fixed steps.</summary>
    public virtual void EarlyUpdate()
    {
    }

    /// <summary>Once per fixed step, after the behaviours' fixed-step calls (physics and contacts).</summary>
    public virtual void FixedStep(float dt)
    {
    }

    /// <summary>After the per-frame calls and the sequences (tweens).</summary>
    public virtual void PostUpdate()
    {
    }

    /// <summary>After the after-all-per-frame calls (camera brain, animation poses, UI layout).</summary>
    public virtual void PostLateUpdate()
    {
    }

    /// <summary>At the end of the frame, after drawing, before destroyed objects are removed.</summary>
    public virtual void EndOfFrame()
    {
    }
}
