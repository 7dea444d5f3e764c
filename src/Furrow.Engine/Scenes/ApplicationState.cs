namespace Furrow.Engine.Scenes;

/// <summary>What the game asks of the application as a whole: frame rate and quitting.</summary>
public sealed class ApplicationState
{
    /// <summary>Frames per second the host aims for; -1 for the display's rate.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public bool QuitRequested { get; private set; }

    public bool IsPaused { get; internal set; }

    public void Quit() => QuitRequested = true;
}
