using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Tweening;

/// <summary>
/// Tweens of a transform: position, one axis of it, scale, punch and shake of the scale, rotation. The
/// transform is the tween's target (kill them with <see cref="KillTweens(Transform, bool)"/>). They run on
/// game time from the value the transform has when the delay ends; see <see cref="Tween"/>.
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="position"/>.</summary>
    public static Tween MoveTo(this Transform transform, Vector3 position, float duration) =>
        Rent(transform, TweenKind.Position, duration).WithValues(new Vector4(position, 0f));

    public static Tween LocalMoveTo(this Transform transform, Vector3 localPosition, float duration) =>
        Rent(transform, TweenKind.LocalPosition, duration).WithValues(new Vector4(localPosition, 0f));

    /// <summary>Moves only the world x; the other axes stay free for other tweens or code.</summary>
    public static Tween MoveXTo(this Transform transform, float x, float duration) => Axis(transform, TweenKind.PositionAxis, 0, x, duration);

    public static Tween MoveYTo(this Transform transform, float y, float duration) => Axis(transform, TweenKind.PositionAxis, 1, y, duration);

    public static Tween MoveZTo(this Transform transform, float z, float duration) => Axis(transform, TweenKind.PositionAxis, 2, z, duration);

    public static Tween LocalMoveXTo(this Transform transform, float x, float duration) => Axis(transform, TweenKind.LocalPositionAxis, 0, x, duration);

    public static Tween LocalMoveYTo(this Transform transform, float y, float duration) => Axis(transform, TweenKind.LocalPositionAxis, 1, y, duration);

    /// <summary>Tweens the local scale to <paramref name="scale"/>.</summary>
    public static Tween ScaleTo(this Transform transform, Vector3 scale, float duration) =>
        Rent(transform, TweenKind.LocalScale, duration).WithValues(new Vector4(scale, 0f));

    public static Tween ScaleTo(this Transform transform, float uniformScale, float duration) =>
        ScaleTo(transform, new Vector3(uniformScale), duration);

    /// <summary>
    /// Swings the local scale around its current value by up to <paramref name="punch"/>, in
    /// <paramref name="vibrato"/> swings that fade out, and ends exactly on the scale it started from.
    /// <paramref name="elasticity"/> (0 to 1) scales the swings below the start.
    /// </summary>
    public static Tween PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Rent(transform, TweenKind.PunchScale, duration).WithPunch(punch, vibrato, elasticity);

    /// <summary>
    /// Jitters the local scale by up to <paramref name="strength"/> on each axis through
    /// <paramref name="vibrato"/> random points, each turned from the last by up to
    /// <paramref name="randomness"/> degrees, fading out if asked, and ends exactly on the start scale.
    /// </summary>
    public static Tween ShakeScale(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Rent(transform, TweenKind.ShakeScale, duration).WithShake(strength, vibrato, randomness, fadeOut);

    /// <summary>Turns the world rotation to <paramref name="rotation"/> the short way.</summary>
    public static Tween RotateTo(this Transform transform, Quaternion rotation, float duration) =>
        Rent(transform, TweenKind.Rotation, duration).WithRotation(Quaternion.Normalize(rotation));

    /// <summary>Turns the world rotation to the Euler angles <paramref name="eulerDegrees"/> the short way.</summary>
    public static Tween RotateTo(this Transform transform, Vector3 eulerDegrees, float duration) =>
        RotateTo(transform, MathUtil.Euler(eulerDegrees), duration);

    public static Tween LocalRotateTo(this Transform transform, Quaternion localRotation, float duration) =>
        Rent(transform, TweenKind.LocalRotation, duration).WithRotation(Quaternion.Normalize(localRotation));

    public static Tween LocalRotateTo(this Transform transform, Vector3 localEulerDegrees, float duration) =>
        LocalRotateTo(transform, MathUtil.Euler(localEulerDegrees), duration);

    /// <summary>Turns by <paramref name="eulerDegrees"/> about the local axes; whole turns (360 and more) spin.</summary>
    public static Tween RotateBy(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Rent(transform, TweenKind.LocalRotateBy, duration).WithValues(new Vector4(eulerDegrees, 0f));

    /// <summary>Stops the tweens of this transform; see <see cref="Tween.Kill"/>.</summary>
    public static int KillTweens(this Transform transform, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.GameObject.Scene.FindSystem<TweenSystem>()?.Kill(transform, complete) ?? 0;
    }

    /// <summary>Stops the tweens whose target is this component (a renderer, a canvas group); see <see cref="Tween.Kill"/>.</summary>
    public static int KillTweens(this Component component, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.Scene.FindSystem<TweenSystem>()?.Kill(component, complete) ?? 0;
    }

    private static Tween Axis(Transform transform, TweenKind kind, int axis, float value, float duration)
    {
        var to = axis switch
        {
            0 => new Vector4(value, 0f, 0f, 0f),
            1 => new Vector4(0f, value, 0f, 0f),
            _ => new Vector4(0f, 0f, value, 0f),
        };
        return Rent(transform, kind, duration).WithValues(to, axis);
    }

    private static Tween Rent(Transform transform, TweenKind kind, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.GameObject.Scene.GetSystem<TweenSystem>().Rent(kind, transform, duration);
    }
}
