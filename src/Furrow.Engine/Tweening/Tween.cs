using System.Numerics;
using Furrow.Engine.Animation;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;
using EngineColor = Furrow.Engine.Mathematics.Color;

namespace Furrow.Engine.Tweening;

/// <summary>
/// A change of one value over time, run by the scene's <see cref="TweenSystem"/> once per frame in its
/// post-update step (after the per-frame calls and the timed sequences). A tween made during a frame
/// starts counting on the next frame; its start value is read when its delay is over, so it starts from
/// wherever the value is then. Game time is the default clock; <see cref="UseRealTime"/> makes it run on
/// real time, which keeps going at time scale 0.
/// <para>Configure a tween with the chaining methods right after making it. Finished tweens are reused,
/// so keep a <see cref="Handle"/> (not the tween) to refer to it later. A tween whose target object is
/// destroyed stops silently, without its completion call.</para>
/// </summary>
public sealed class Tween
{
    private const float ShakeRandomnessDefault = 90f;

    private TweenSystem m_system = null!;
    private TweenKind m_kind;
    private object? m_target;
    private Transform? m_transform;
    private MeshRenderer? m_renderer;
    private Delegate? m_getter;
    private Delegate? m_setter;
    private Vector4 m_from;
    private Vector4 m_to;
    private Quaternion m_fromRotation;
    private Quaternion m_toRotation;
    private int m_axis;
    private int m_vibrato;
    private float m_elasticity;
    private float m_randomness;
    private bool m_fadeOut;
    private int m_shakeSegment;
    private Vector3 m_shakeA;
    private Vector3 m_shakeB;
    private Vector3 m_shakeDirection;
    private float m_delayLeft;
    private float m_elapsed;
    private bool m_started;
    private bool m_alive;
    private int m_createdFrame;
    private AnimationCurve? m_curve;
    private Action? m_onComplete;
    private Action? m_onUpdate;

    internal Tween()
    {
    }

    /// <summary>The object the tween drives (a transform, a renderer, or what was given to <see cref="WithTarget"/>).</summary>
    public object? Target => m_target;

    /// <summary>Seconds of one round, not counting the delay.</summary>
    public float Duration { get; private set; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; }

    /// <summary>Rounds to play; -1 plays forever.</summary>
    public int Loops { get; private set; }

    public LoopType LoopType { get; private set; }

    /// <summary>Runs on real time (true) or game time (false).</summary>
    public bool IsRealTime { get; private set; }

    /// <summary>Still running or waiting out its delay.</summary>
    public bool IsActive => m_alive;

    /// <summary>Seconds played since the delay ended, over all rounds.</summary>
    public float Elapsed => m_elapsed;

    /// <summary>A reference that stays valid after this tween ends and is reused.</summary>
    public TweenHandle Handle => new(this);

    internal int Version { get; private set; }

    internal int CreatedFrame => m_createdFrame;

    /// <summary>Owned and driven by a <see cref="TweenSequence"/> rather than by the system.</summary>
    internal bool IsNested { get; set; }

    /// <summary>Seconds from its start to its end, delay included; infinite for endless loops.</summary>
    internal float Span => Loops < 0 ? float.PositiveInfinity : Delay + (Duration * Loops);

    // ---- making tweens ---------------------------------------------------------------------------

    /// <summary>Tweens a float read by <paramref name="getter"/> and written by <paramref name="setter"/> to <paramref name="end"/>, run by <paramref name="scene"/>.</summary>
    public static Tween To(Scene scene, Func<float> getter, Action<float> setter, float end, float duration) =>
        SystemOf(scene).Rent(TweenKind.Float, null, duration).WithAccessors(getter, setter, new Vector4(end, 0f, 0f, 0f));

    public static Tween To(Scene scene, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        SystemOf(scene).Rent(TweenKind.Vector2, null, duration).WithAccessors(getter, setter, new Vector4(end, 0f, 0f));

    public static Tween To(Scene scene, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        SystemOf(scene).Rent(TweenKind.Vector3, null, duration).WithAccessors(getter, setter, new Vector4(end, 0f));

    public static Tween To(Scene scene, Func<EngineColor> getter, Action<EngineColor> setter, EngineColor end, float duration) =>
        SystemOf(scene).Rent(TweenKind.Color, null, duration).WithAccessors(getter, setter, ToVector(end));

    /// <summary>
    /// Tweens a float of <paramref name="target"/> through accessors that take the target, so static
    /// lambdas can be used and nothing is allocated. The target is the key for kill-by-target and is
    /// checked for destruction; the target's scene runs the tween.
    /// </summary>
    public static Tween To(object target, Func<object, float> getter, Action<object, float> setter, float end, float duration) =>
        To(SceneOf(target), target, getter, setter, end, duration);

    public static Tween To(object target, Func<object, Vector2> getter, Action<object, Vector2> setter, Vector2 end, float duration) =>
        To(SceneOf(target), target, getter, setter, end, duration);

    public static Tween To(object target, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 end, float duration) =>
        To(SceneOf(target), target, getter, setter, end, duration);

    public static Tween To(object target, Func<object, EngineColor> getter, Action<object, EngineColor> setter, EngineColor end, float duration) =>
        To(SceneOf(target), target, getter, setter, end, duration);

    /// <summary>Tweens a float of a target that is not a scene object (<paramref name="scene"/> runs it).</summary>
    public static Tween To(Scene scene, object target, Func<object, float> getter, Action<object, float> setter, float end, float duration) =>
        SystemOf(scene).Rent(TweenKind.TargetFloat, target, duration).WithAccessors(getter, setter, new Vector4(end, 0f, 0f, 0f));

    public static Tween To(Scene scene, object target, Func<object, Vector2> getter, Action<object, Vector2> setter, Vector2 end, float duration) =>
        SystemOf(scene).Rent(TweenKind.TargetVector2, target, duration).WithAccessors(getter, setter, new Vector4(end, 0f, 0f));

    public static Tween To(Scene scene, object target, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 end, float duration) =>
        SystemOf(scene).Rent(TweenKind.TargetVector3, target, duration).WithAccessors(getter, setter, new Vector4(end, 0f));

    public static Tween To(Scene scene, object target, Func<object, EngineColor> getter, Action<object, EngineColor> setter, EngineColor end, float duration) =>
        SystemOf(scene).Rent(TweenKind.TargetColor, target, duration).WithAccessors(getter, setter, ToVector(end));

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="seconds"/> (game time unless <see cref="UseRealTime"/>), run by <paramref name="scene"/>.</summary>
    public static Tween After(Scene scene, float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return SystemOf(scene).Rent(TweenKind.Callback, null, seconds).OnComplete(callback).WithEase(Ease.Linear);
    }

    // ---- configuration ---------------------------------------------------------------------------

    /// <summary>Waits <paramref name="seconds"/> (on the tween's clock) before starting; the start value is read then.</summary>
    public Tween WithDelay(float seconds)
    {
        Delay = MathF.Max(0f, seconds);
        m_delayLeft = Delay;
        return this;
    }

    public Tween WithEase(Ease ease)
    {
        Ease = ease;
        m_curve = null;
        return this;
    }

    /// <summary>Eases by a curve read over [0, 1] (its value at 0 should be 0 and at 1 should be 1).</summary>
    public Tween WithEase(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        Ease = Ease.Custom;
        m_curve = curve;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> rounds (-1: forever); the completion call comes after the last.</summary>
    public Tween WithLoops(int count, LoopType type = LoopType.Restart)
    {
        Loops = count < 0 ? -1 : Math.Max(1, count);
        LoopType = type;
        return this;
    }

    /// <summary>Runs on real time (keeps going at time scale 0) or, with false, on game time.</summary>
    public Tween UseRealTime(bool realTime = true)
    {
        IsRealTime = realTime;
        return this;
    }

    /// <summary>Sets the object that kill-by-target finds this tween under and whose destruction stops it.</summary>
    public Tween WithTarget(object? target)
    {
        if (InActiveList)
        {
            m_system.CountListed(m_target, -1);
            m_system.CountListed(target, 1);
        }

        m_target = target;
        return this;
    }

    /// <summary>Called once when the last round ends, or when the tween is killed with completion.</summary>
    public Tween OnComplete(Action? callback)
    {
        m_onComplete = callback;
        return this;
    }

    /// <summary>Called after every frame's new value is written.</summary>
    public Tween OnUpdate(Action? callback)
    {
        m_onUpdate = callback;
        return this;
    }

    /// <summary>
    /// Stops the tween. Without <paramref name="complete"/> the value stays where it is now and no call is
    /// made; with it the value jumps to its end (the start value for punch and shake) and the completion
    /// call runs. Killing a finished tween does nothing.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!m_alive)
        {
            return;
        }

        if (complete)
        {
            if (!m_started)
            {
                Begin();
            }

            ApplyProgress(FinalProgress());
            Finish();
        }
        else
        {
            m_alive = false;
        }
    }

    /// <summary>Same as <c>Kill(true)</c>.</summary>
    public void Complete() => Kill(true);

    // ---- engine side -----------------------------------------------------------------------------

    /// <summary>In its system's list of tweens it advances (counted per target, so kills by target can skip the list).</summary>
    internal bool InActiveList { get; set; }

    internal void Init(TweenSystem system, TweenKind kind, object? target, float duration, int frame)
    {
        m_system = system;
        m_kind = kind;
        m_target = target;
        m_transform = target as Transform;
        m_renderer = target as MeshRenderer;
        Duration = MathF.Max(0f, duration);
        Delay = 0f;
        m_delayLeft = 0f;
        Ease = Ease.OutQuad;
        Loops = 1;
        LoopType = LoopType.Restart;
        IsRealTime = false;
        m_elapsed = 0f;
        m_started = false;
        m_alive = true;
        m_createdFrame = frame;
    }

    internal void Recycle()
    {
        Version++;
        IsNested = false;
        m_target = null;
        m_transform = null;
        m_renderer = null;
        m_getter = null;
        m_setter = null;
        m_curve = null;
        m_onComplete = null;
        m_onUpdate = null;
        m_alive = false;
    }

    internal Tween WithValues(Vector4 to, int axis = 0)
    {
        m_to = to;
        m_axis = axis;
        return this;
    }

    internal Tween WithRotation(Quaternion to)
    {
        m_toRotation = to;
        return this;
    }

    internal Tween WithPunch(Vector3 punch, int vibrato, float elasticity)
    {
        m_to = new Vector4(punch, 0f);
        m_vibrato = Math.Max(1, vibrato);
        m_elasticity = Math.Clamp(elasticity, 0f, 1f);
        Ease = Ease.Linear;
        return this;
    }

    internal Tween WithShake(float strength, int vibrato, float randomness, bool fadeOut)
    {
        m_to = new Vector4(strength, 0f, 0f, 0f);
        m_vibrato = Math.Max(1, vibrato);
        m_randomness = float.IsNaN(randomness) ? ShakeRandomnessDefault : Math.Clamp(randomness, 0f, 180f);
        m_fadeOut = fadeOut;
        Ease = Ease.Linear;
        return this;
    }

    /// <summary>Moves the tween on by <paramref name="dt"/> seconds of its clock.</summary>
    internal void Advance(float dt)
    {
        if (!TargetAlive())
        {
            m_alive = false;
            return;
        }

        if (m_delayLeft > 0f)
        {
            m_delayLeft -= dt;
            if (m_delayLeft > 0f)
            {
                return;
            }

            dt = -m_delayLeft;
            m_delayLeft = 0f;
        }

        if (!m_started)
        {
            Begin();
        }

        m_elapsed += dt;
        var finite = Loops > 0;
        if (Duration <= 0f || (finite && m_elapsed >= Duration * Loops))
        {
            ApplyProgress(FinalProgress());
            Invoke(m_onUpdate);
            Finish();
            return;
        }

        if (!finite && m_elapsed > Duration * 1000f)
        {
            // Forever-loops drop whole pairs of rounds so the float clock keeps its precision.
            m_elapsed %= Duration * 2f;
        }

        var round = (int)(m_elapsed / Duration);
        var t = (m_elapsed - (round * Duration)) / Duration;
        if (LoopType == LoopType.Yoyo && (round & 1) == 1)
        {
            t = 1f - t;
        }

        ApplyProgress(t);
        Invoke(m_onUpdate);
    }

    private static TweenSystem SystemOf(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetSystem<TweenSystem>();
    }

    private static Scene SceneOf(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target switch
        {
            Component c => c.Scene,
            GameObject g => g.Scene,
            Transform t => t.GameObject.Scene,
            _ => throw new ArgumentException($"A {target.GetType().Name} belongs to no scene: pass the scene that runs the tween", nameof(target)),
        };
    }

    private static Vector4 ToVector(EngineColor c) => new(c.R, c.G, c.B, c.A);

    private static EngineColor ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    // Exact at 1 so a finished tween lands precisely on its end value.
    private static Vector4 Lerp(Vector4 a, Vector4 b, float t) => t == 1f ? b : a + ((b - a) * t);

    private Tween WithAccessors(Delegate getter, Delegate setter, Vector4 end)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        m_getter = getter;
        m_setter = setter;
        m_to = end;
        return this;
    }

    private float FinalProgress() => Loops > 0 && LoopType == LoopType.Yoyo && (Loops & 1) == 0 ? 0f : 1f;

    private bool TargetAlive() => m_target switch
    {
        null => true,
        Transform t => !t.GameObject.IsDestroyed && !t.GameObject.IsDestroying,
        Component c => !c.IsDestroyed && !c.IsDestroying && !c.GameObject.IsDestroying,
        GameObject g => !g.IsDestroyed && !g.IsDestroying,
        _ => true,
    };

    private void Finish()
    {
        m_alive = false;
        Invoke(m_onComplete);
    }

    private void Invoke(Action? callback)
    {
        if (callback is not null)
        {
            m_system.Invoke(callback);
        }
    }

    /// <summary>Reads the start value, when the delay is over.</summary>
    private void Begin()
    {
        m_started = true;
        switch (m_kind)
        {
            case TweenKind.Position:
            case TweenKind.PositionAxis:
                m_from = new Vector4(m_transform!.Position, 0f);
                break;
            case TweenKind.LocalPosition:
            case TweenKind.LocalPositionAxis:
                m_from = new Vector4(m_transform!.LocalPosition, 0f);
                break;
            case TweenKind.LocalScale:
            case TweenKind.PunchScale:
                m_from = new Vector4(m_transform!.LocalScale, 0f);
                break;
            case TweenKind.ShakeScale:
                m_from = new Vector4(m_transform!.LocalScale, 0f);
                m_shakeSegment = 0;
                m_shakeA = Vector3.Zero;
                m_shakeDirection = m_system.Scene.Random.OnUnitSphere();
                m_shakeB = m_vibrato > 1 ? ShakePoint(1) : Vector3.Zero;
                break;
            case TweenKind.Rotation:
                m_fromRotation = m_transform!.Rotation;
                break;
            case TweenKind.LocalRotation:
            case TweenKind.LocalRotateBy:
                m_fromRotation = m_transform!.LocalRotation;
                break;
            case TweenKind.RendererColor:
                m_from = ToVector(m_renderer!.EffectiveColor);
                break;
            case TweenKind.Float:
                m_from = new Vector4(((Func<float>)m_getter!)(), 0f, 0f, 0f);
                break;
            case TweenKind.Vector2:
                m_from = new Vector4(((Func<Vector2>)m_getter!)(), 0f, 0f);
                break;
            case TweenKind.Vector3:
                m_from = new Vector4(((Func<Vector3>)m_getter!)(), 0f);
                break;
            case TweenKind.Color:
                m_from = ToVector(((Func<EngineColor>)m_getter!)());
                break;
            case TweenKind.TargetFloat:
                m_from = new Vector4(((Func<object, float>)m_getter!)(m_target!), 0f, 0f, 0f);
                break;
            case TweenKind.TargetVector2:
                m_from = new Vector4(((Func<object, Vector2>)m_getter!)(m_target!), 0f, 0f);
                break;
            case TweenKind.TargetVector3:
                m_from = new Vector4(((Func<object, Vector3>)m_getter!)(m_target!), 0f);
                break;
            case TweenKind.TargetColor:
                m_from = ToVector(((Func<object, EngineColor>)m_getter!)(m_target!));
                break;
            default:
                break;
        }
    }

    private float EaseOf(float t) => m_curve is not null ? m_curve.Evaluate(t) : EaseCurve.Evaluate(Ease, t);

    private void ApplyProgress(float t)
    {
        switch (m_kind)
        {
            case TweenKind.Callback:
                return;
            case TweenKind.PunchScale:
                m_transform!.LocalScale = t >= 1f ? AsVector3(m_from) : AsVector3(m_from) + PunchOffset(t);
                return;
            case TweenKind.ShakeScale:
                m_transform!.LocalScale = t >= 1f ? AsVector3(m_from) : AsVector3(m_from) + ShakeOffset(t);
                return;
            default:
                break;
        }

        var e = EaseOf(t);
        switch (m_kind)
        {
            case TweenKind.Position:
                m_transform!.Position = AsVector3(Lerp(m_from, m_to, e));
                break;
            case TweenKind.LocalPosition:
                m_transform!.LocalPosition = AsVector3(Lerp(m_from, m_to, e));
                break;
            case TweenKind.PositionAxis:
                m_transform!.Position = WithAxis(m_transform.Position, LerpAxis(e));
                break;
            case TweenKind.LocalPositionAxis:
                m_transform!.LocalPosition = WithAxis(m_transform.LocalPosition, LerpAxis(e));
                break;
            case TweenKind.LocalScale:
                m_transform!.LocalScale = AsVector3(Lerp(m_from, m_to, e));
                break;
            case TweenKind.Rotation:
                m_transform!.Rotation = t >= 1f ? m_toRotation : Quaternion.Slerp(m_fromRotation, m_toRotation, e);
                break;
            case TweenKind.LocalRotation:
                m_transform!.LocalRotation = t >= 1f ? m_toRotation : Quaternion.Slerp(m_fromRotation, m_toRotation, e);
                break;
            case TweenKind.LocalRotateBy:
                m_transform!.LocalRotation = m_fromRotation * Mathematics.MathUtil.Euler(AsVector3(m_to) * e);
                break;
            case TweenKind.RendererColor:
                m_system.WriteColor(m_renderer!, ToColor(Lerp(m_from, m_to, e)));
                break;
            case TweenKind.Float:
                ((Action<float>)m_setter!)(Lerp(m_from, m_to, e).X);
                break;
            case TweenKind.Vector2:
                ((Action<Vector2>)m_setter!)(AsVector2(Lerp(m_from, m_to, e)));
                break;
            case TweenKind.Vector3:
                ((Action<Vector3>)m_setter!)(AsVector3(Lerp(m_from, m_to, e)));
                break;
            case TweenKind.Color:
                ((Action<EngineColor>)m_setter!)(ToColor(Lerp(m_from, m_to, e)));
                break;
            case TweenKind.TargetFloat:
                ((Action<object, float>)m_setter!)(m_target!, Lerp(m_from, m_to, e).X);
                break;
            case TweenKind.TargetVector2:
                ((Action<object, Vector2>)m_setter!)(m_target!, AsVector2(Lerp(m_from, m_to, e)));
                break;
            case TweenKind.TargetVector3:
                ((Action<object, Vector3>)m_setter!)(m_target!, AsVector3(Lerp(m_from, m_to, e)));
                break;
            case TweenKind.TargetColor:
                ((Action<object, EngineColor>)m_setter!)(m_target!, ToColor(Lerp(m_from, m_to, e)));
                break;
            default:
                break;
        }
    }

    private static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);

    private static Vector2 AsVector2(Vector4 v) => new(v.X, v.Y);

    private float LerpAxis(float e) => e == 1f ? Axis(m_to) : Axis(m_from) + ((Axis(m_to) - Axis(m_from)) * e);

    private float Axis(Vector4 v) => m_axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private Vector3 WithAxis(Vector3 v, float value) => m_axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };

    /// <summary>Swings of the punch vector, fading linearly to none; the backswings are scaled by the elasticity.</summary>
    private Vector3 PunchOffset(float t)
    {
        var wave = MathF.Sin(MathF.PI * m_vibrato * t);
        if (wave < 0f)
        {
            wave *= m_elasticity;
        }

        return AsVector3(m_to) * (wave * (1f - t));
    }

    /// <summary>Jitter through <c>vibrato</c> random points (none at both ends), straight lines between them.</summary>
    private Vector3 ShakeOffset(float t)
    {
        var segments = m_vibrato;
        var k = Math.Min((int)(t * segments), segments - 1);
        while (m_shakeSegment < k)
        {
            m_shakeSegment++;
            m_shakeA = m_shakeB;
            m_shakeB = m_shakeSegment + 1 < segments ? ShakePoint(m_shakeSegment + 1) : Vector3.Zero;
        }

        var local = (t * segments) - k;
        return Vector3.Lerp(m_shakeA, m_shakeB, local);
    }

    private Vector3 ShakePoint(int index)
    {
        // Each jitter heads roughly back the other way, turned by up to the randomness angle.
        var random = m_system.Scene.Random;
        var axis = Vector3.Cross(m_shakeDirection, random.OnUnitSphere());
        var back = -m_shakeDirection;
        if (axis.LengthSquared() > 1E-8f)
        {
            var angle = random.Range(0f, m_randomness) * Mathematics.MathUtil.Deg2Rad;
            back = Vector3.Transform(back, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle));
        }

        m_shakeDirection = back;
        var fade = m_fadeOut ? 1f - ((float)index / m_vibrato) : 1f;
        return back * (m_to.X * fade);
    }
}
