using Furrow.Engine.Scenes;

namespace Furrow.Desktop.Window;

/// <summary>
/// The desktop's form of an application pause: the window being minimised or losing the focus pauses
/// the game (which saves), getting it back resumes it. Only changes are told, once each.
/// </summary>
public sealed class FocusPause
{
    private bool m_paused;

    /// <summary>Whether the game was last told it is paused.</summary>
    public bool Paused => m_paused;

    /// <summary>Called once per frame with the window's state; <paramref name="pausing"/> hears of a change before the game does.</summary>
    public void Update(Scene scene, bool minimised, bool focused, Action<bool>? pausing = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var paused = minimised || !focused;
        if (paused == m_paused)
        {
            return;
        }

        m_paused = paused;
        pausing?.Invoke(paused);
        scene.NotifyApplicationPause(paused);
    }
}
