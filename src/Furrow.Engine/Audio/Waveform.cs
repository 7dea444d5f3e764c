namespace Furrow.Engine.Audio;

/// <summary>The oscillator shapes of <see cref="SoundBuilder"/>.</summary>
public enum Waveform
{
    Sine,
    Triangle,

    /// <summary>A square softened to its first harmonics (no harsh aliasing).</summary>
    Square,

    /// <summary>A saw softened to its first harmonics.</summary>
    Saw,
}
