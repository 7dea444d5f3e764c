namespace Furrow.Engine.Audio;

/// <summary>What an entry of the audio service's event list tells.</summary>
public enum AudioEventKind
{
    /// <summary>An effect started.</summary>
    Played,

    /// <summary>An effect was dropped: its id already sounded its most copies.</summary>
    Limited,

    /// <summary>A loop started.</summary>
    LoopStarted,

    /// <summary>A loop was told to fade out.</summary>
    LoopStopped,

    /// <summary>A music track started (cross-fading from the one before).</summary>
    MusicStarted,

    /// <summary>A play of an id that is not in the sound table, or has no sound made for it.</summary>
    Unknown,
}
