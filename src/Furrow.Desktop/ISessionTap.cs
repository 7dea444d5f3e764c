using Furrow.Engine.Hosting;

namespace Furrow.Desktop;

/// <summary>
/// Work added to a run of the game, in the window or headless, beside the host's own: a recording that
/// writes each frame down, or a replay that plays recorded frames instead of the player's.
/// </summary>
public interface ISessionTap
{
    /// <summary>Whether the host's own pausing (the window minimised or left) is used; a replay tells its own.</summary>
    bool HostPauses { get; }

    /// <summary>Whether the run ends through the normal quit path (which saves); a replay of a recording cut short ends as the session did, unsaved.</summary>
    bool QuitsAtEnd { get; }

    /// <summary>Adds the tap's steps to the frame driver, after the host's own.</summary>
    void Attach(FrameDriver driver);

    /// <summary>
    /// The time step of the next frame: <paramref name="seconds"/> holds the host's own and may be replaced.
    /// False ends the run (a replay that ran out of frames).
    /// </summary>
    bool NextStep(ref float seconds);

    /// <summary>Told just before the host pauses (true) or resumes (false) the game.</summary>
    void Pausing(bool paused);
}
