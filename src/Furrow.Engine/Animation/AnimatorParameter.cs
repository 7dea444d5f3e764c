namespace Furrow.Engine.Animation;

/// <summary>A parameter of an <see cref="AnimatorController"/>, with the value a new animator starts from.</summary>
public sealed class AnimatorParameter
{
    public string Name { get; set; } = string.Empty;

    public AnimatorParameterType Type { get; set; }

    /// <summary>Starting value: the number for a float, non-zero for a set bool (triggers start unset).</summary>
    public float DefaultValue { get; set; }
}
