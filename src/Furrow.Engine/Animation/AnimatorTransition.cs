namespace Furrow.Engine.Animation;

/// <summary>
/// A move from one state (or from any state) to another when every condition holds and, if given, the
/// current state has played to its exit time. Triggers it tests are consumed when it is taken.
/// Transitions from any state are tried before those of the current state.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>The state it leaves; none for a transition from any state (never to the state already playing).</summary>
    public string? From { get; set; }

    public string To { get; set; } = string.Empty;

    public List<AnimatorCondition> Conditions { get; set; } = [];

    /// <summary>Normalised time of the current state from which the transition may be taken; none for any time.</summary>
    public float? ExitTime { get; set; }

    /// <summary>Seconds of cross-fade into the new state; 0 switches at once.</summary>
    public float Duration { get; set; }
}
