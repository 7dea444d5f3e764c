namespace Furrow.Engine.Animation;

public enum AnimatorParameterType
{
    Number,
    Bool,

    /// <summary>A flag that stays set until a transition uses it (or it is reset).</summary>
    Trigger,
}
