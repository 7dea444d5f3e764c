namespace Furrow.Engine.Audio;

/// <summary>How a sound of the table plays.</summary>
public enum SoundKind
{
    /// <summary>Played once per call, on the effects' volume.</summary>
    Effect,

    /// <summary>An ambience on the effects' volume, looping from its start until it is stopped.</summary>
    Loop,

    /// <summary>A music track: segments chained without end on the music's volume.</summary>
    Music,
}
