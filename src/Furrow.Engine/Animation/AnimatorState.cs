namespace Furrow.Engine.Animation;

/// <summary>A state of an animator layer: a named motion of a given length that loops or holds its end.</summary>
public sealed class AnimatorState
{
    public string Name { get; set; } = string.Empty;

    /// <summary>Seconds of one play through at speed 1.</summary>
    public float Length { get; set; } = 1f;

    public bool Loop { get; set; } = true;

    /// <summary>Multiplies the animator's speed in this state.</summary>
    public float Speed { get; set; } = 1f;
}
