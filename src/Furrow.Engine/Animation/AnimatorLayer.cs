namespace Furrow.Engine.Animation;

/// <summary>A layer of an <see cref="AnimatorController"/>: its states, the one it starts in, its transitions and its starting weight.</summary>
public sealed class AnimatorLayer
{
    public string Name { get; set; } = string.Empty;

    /// <summary>Weight a new animator gives the layer, in [0, 1].</summary>
    public float DefaultWeight { get; set; } = 1f;

    public List<AnimatorState> States { get; set; } = [];

    /// <summary>The state a new animator starts in; the first state when none is named.</summary>
    public string? DefaultState { get; set; }

    public List<AnimatorTransition> Transitions { get; set; } = [];

    public AnimatorLayer AddState(string name, float length = 1f, bool loop = true, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        States.Add(new AnimatorState { Name = name, Length = length, Loop = loop, Speed = speed });
        return this;
    }

    /// <summary>Adds a transition; <paramref name="from"/> none means from any state.</summary>
    public AnimatorLayer AddTransition(string? from, string to, float duration = 0f, float? exitTime = null, params AnimatorCondition[] conditions)
    {
        ArgumentException.ThrowIfNullOrEmpty(to);
        Transitions.Add(new AnimatorTransition { From = from, To = to, Duration = duration, ExitTime = exitTime, Conditions = [.. conditions] });
        return this;
    }

    public int IndexOfState(string name)
    {
        for (var i = 0; i < States.Count; i++)
        {
            if (States[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }
}
