using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Cameras;

/// <summary>
/// A camera position the <see cref="CameraBrain"/> can show. It is live while enabled on an active object;
/// the brain shows the live one of highest <see cref="Priority"/> (ties: the one that became live or had
/// its priority changed most recently). Its name is its object's name.
/// <para>Every frame, in the systems' post-late update (after all after-all-per-frame calls), a live
/// camera with a <see cref="Follow"/> target moves its own object to the target's position plus
/// <see cref="FollowOffset"/> (world axes, metres), and one with a <see cref="LookAt"/> target turns its
/// object toward the target's position plus <see cref="LookAtOffset"/> (world axes). Without targets the
/// object's own pose is used. Noise (<see cref="VirtualCameraNoise"/> on the object) is added to the
/// shown pose only, never to the object.</para>
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    private int m_priority;
    private bool m_hasDampedPosition;
    private Vector3 m_dampedPosition;

    public int Priority
    {
        get => m_priority;
        set
        {
            if (m_priority == value)
            {
                return;
            }

            m_priority = value;
            if (IsActiveAndEnabled)
            {
                ActivationStamp = Scene.GetSystem<CameraSystem>().NextStamp();
            }
        }
    }

    public Transform? Follow { get; set; }

    /// <summary>Offset from the follow target, in world axes (metres).</summary>
    public Vector3 FollowOffset { get; set; }

    /// <summary>Time in seconds to close most (63 %) of the gap to the follow position; 0 follows rigidly.</summary>
    public float FollowDamping { get; set; }

    public Transform? LookAt { get; set; }

    /// <summary>Offset from the look-at target, in world axes (metres).</summary>
    public Vector3 LookAtOffset { get; set; }

    /// <summary>Vertical field of view in degrees given to the camera while this one is shown.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Enabled on an active object.</summary>
    public bool IsLive => IsActiveAndEnabled;

    /// <summary>The pose this camera shows this frame, noise included; updated in post-late update.</summary>
    public CameraPose State { get; private set; }

    internal long ActivationStamp { get; private set; }

    /// <summary>The noise component on the same object, if any.</summary>
    public VirtualCameraNoise? Noise => GetComponent<VirtualCameraNoise>();

    internal void UpdateState(float dt)
    {
        var position = Transform.Position;
        if (Follow is { } follow && !follow.GameObject.IsDestroyed)
        {
            var target = follow.Position + FollowOffset;
            if (FollowDamping > 0f && m_hasDampedPosition)
            {
                m_dampedPosition = Vector3.Lerp(m_dampedPosition, target, 1f - MathF.Exp(-dt / FollowDamping));
            }
            else
            {
                m_dampedPosition = target;
            }

            m_hasDampedPosition = true;
            position = m_dampedPosition;
            Transform.Position = position;
        }

        var rotation = Transform.Rotation;
        if (LookAt is { } lookAt && !lookAt.GameObject.IsDestroyed)
        {
            var dir = lookAt.Position + LookAtOffset - position;
            if (dir.LengthSquared() > 1E-10f)
            {
                rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
                Transform.Rotation = rotation;
            }
        }

        if (Noise is { IsActiveAndEnabled: true } noise)
        {
            var (dp, dr) = noise.Advance(dt);
            position += Vector3.Transform(dp, rotation);
            rotation = Quaternion.Normalize(rotation * dr);
        }

        State = new CameraPose(position, rotation, FieldOfView);
    }

    private protected override void EngineEnable()
    {
        var system = Scene.GetSystem<CameraSystem>();
        ActivationStamp = system.NextStamp();
        m_hasDampedPosition = false;
        State = new CameraPose(Transform.Position, Transform.Rotation, FieldOfView);
        system.AddVirtualCamera(this);
    }

    private protected override void EngineDisable() => Scene.GetSystem<CameraSystem>().RemoveVirtualCamera(this);
}
