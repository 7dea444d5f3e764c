namespace Furrow.Engine.Animation;

/// <summary>
/// Where a layer is in a state. <see cref="NormalizedTime"/> counts plays through the state: 0.5 is half way
/// through the first, 2.25 a quarter into the third (for a looping state); a state that does not loop
/// holds its end pose from 1 on.
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, float Length, bool Loop, float NormalizedTime)
{
    /// <summary>The state's phase in [0, 1]: the fraction of the current loop, or the held end (1) of a state that does not loop.</summary>
    public float Phase => Loop ? NormalizedTime - MathF.Floor(NormalizedTime) : MathF.Min(1f, NormalizedTime);

    public bool IsName(string name) => Name == name;
}
