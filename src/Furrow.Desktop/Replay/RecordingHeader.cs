using Furrow.Engine.Storage;

namespace Furrow.Desktop.Replay;

/// <summary>Where a recorded session started: the build, the content, the seed, the window and the save.</summary>
public sealed record RecordingHeader
{
    public required string GameVersion { get; init; }

    /// <summary>The content folder's hash (<see cref="ContentHash"/>).</summary>
    public required string ContentHash { get; init; }

    public required int Seed { get; init; }

    /// <summary>The window size asked for on the command line; 0 when none was (the window then opened as the last run left it).</summary>
    public required int WindowWidth { get; init; }

    public required int WindowHeight { get; init; }

    /// <summary>Whether the session ran headless (else in a window).</summary>
    public required bool Headless { get; init; }

    /// <summary>When the recording began (UTC, ISO 8601): for people, not for the replay.</summary>
    public required string StartedUtc { get; init; }

    /// <summary>Bytes in the engine's input frame of the build that recorded.</summary>
    public required int InputFrameSize { get; init; }

    /// <summary>Every key of the save when the session started, sorted by key (ordinal).</summary>
    public required IReadOnlyList<PreferenceEntry> StartingSave { get; init; }

    /// <summary>The review service's answer file when the session started, or none.</summary>
    public string? ReviewAnswer { get; init; }
}
