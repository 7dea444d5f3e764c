namespace Furrow.Engine.Audio;

/// <summary>One row of the sound table: a sound id and how it is played.</summary>
public sealed class SoundDefinition
{
    public string Id { get; set; } = string.Empty;

    public SoundKind Kind { get; set; } = SoundKind.Effect;

    /// <summary>The sound's level in the mix, 0 to 1, before the player's volume.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Each play is shifted by up to this many semitones up or down, so repeats do not sound mechanical.</summary>
    public float PitchVariation { get; set; }

    /// <summary>How many copies may sound at once; a play beyond that is dropped (forty workers do not roar).</summary>
    public int MaxCopies { get; set; } = 4;
}
