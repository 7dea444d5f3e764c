namespace Furrow.Engine.Scenes;

/// <summary>What the game asks of the application as a whole: frame rate, full screen and quitting.</summary>
public sealed class ApplicationState
{
    /// <summary>Frames per second the host aims for; -1 for the display's rate.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Whether the game wants the whole screen; a windowed host follows it at the end of the frame, a headless one ignores it.</summary>
    public bool Fullscreen { get; set; }

    public bool QuitRequested { get; private set; }

    public bool IsPaused { get; internal set; }

    public void Quit() => QuitRequested = true;
}
