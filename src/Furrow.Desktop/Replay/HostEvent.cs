namespace Furrow.Desktop.Replay;

/// <summary>What the host told the game between frames, apart from the input: recorded so that a replay tells it too.</summary>
public enum HostEvent : byte
{
    /// <summary>The window was minimised or left (value 1) or came back (value 0): the game pauses and saves.</summary>
    Pause = 1,

    /// <summary>The host switched full screen on (1) or off (0).</summary>
    Fullscreen = 2,
}
