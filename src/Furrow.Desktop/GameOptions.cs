namespace Furrow.Desktop;

/// <summary>How one run of the game was asked to go, from the command line.</summary>
public sealed record GameOptions
{
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames (through the normal quit path); none runs until the player quits.</summary>
    public int? Frames { get; init; }

    public int? Seed { get; init; }

    public string? DataDir { get; init; }

    /// <summary>The content folder (Resources and levels) to play with instead of the one beside the program.</summary>
    public string? ContentDir { get; init; }

    /// <summary>The window's size asked for on the command line; none opens it as the last run left it, or landscape (see <see cref="Window.WindowPlacement"/>).</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>A fixed fraction of the window's resolution for the 3D view (0.1 to 1); none keeps the game's own (1).</summary>
    public float? RenderScale { get; init; }

    /// <summary>Adds the frame-rate adaptation to the start-up stack.</summary>
    public bool AdaptPerformance { get; init; }

    /// <summary>Save a PNG of the last frame here.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Write what the game plays to this WAV file, at the game's own clock.</summary>
    public string? AudioOut { get; init; }

    /// <summary>Start silent for the session (M unmutes).</summary>
    public bool Mute { get; init; }

    /// <summary>Record the session into this file (see <c>Replay.RecordingFormat</c>).</summary>
    public string? RecordPath { get; init; }
}
