using Furrow.Engine.Input;

namespace Furrow.Desktop.Replay;

/// <summary>One recorded frame: its time step, its input, and what the host told the game after it (pause, full screen), if anything.</summary>
public readonly record struct RecordedFrame(float Step, InputFrame Input)
{
    /// <summary>Set when the host paused (true) or resumed (false) the game after this frame.</summary>
    public bool? Pause { get; init; }

    /// <summary>Set when the host switched full screen after this frame.</summary>
    public bool? Fullscreen { get; init; }

    public RecordedFrame With(HostEvent kind, bool value) => kind == HostEvent.Pause ? this with { Pause = value } : this with { Fullscreen = value };
}
