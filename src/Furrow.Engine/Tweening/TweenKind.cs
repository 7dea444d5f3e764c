namespace Furrow.Engine.Tweening;

/// <summary>What a tween drives; decides how the start value is read and each value written.</summary>
internal enum TweenKind
{
    Callback,
    Position,
    LocalPosition,
    PositionAxis,
    LocalPositionAxis,
    LocalScale,
    PunchScale,
    ShakeScale,
    Rotation,
    LocalRotation,
    LocalRotateBy,
    RendererColor,
    Float,
    Vector2,
    Vector3,
    Color,
    TargetFloat,
    TargetVector2,
    TargetVector3,
    TargetColor,
}
