namespace Furrow.Engine.Tweening;

/// <summary>
/// The easing curves a tween can follow, by their usual names. "In" curves start slowly, "Out" curves
/// end slowly, "InOut" do both. Back curves overshoot, Elastic ones spring and Bounce ones bounce at the
/// end they name. <see cref="Custom"/> follows the curve given with <see cref="Tween.WithEase(Animation.AnimationCurve)"/>.
/// </summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
    Custom,
}
