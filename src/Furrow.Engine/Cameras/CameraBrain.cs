using Furrow.Engine.Scenes;

namespace Furrow.Engine.Cameras;

/// <summary>
/// Drives its object's pose (and the field of view of a <see cref="Camera"/> on it) from the virtual
/// cameras. Every frame, in the systems' post-late update and after the virtual cameras have updated,
/// it picks the live virtual camera of highest priority (ties: the most recently made live or
/// re-prioritised). When that changes, it blends from what it showed to the new camera over
/// <see cref="DefaultBlend"/>; the blend starts at 0 in the frame of the change. The very first camera,
/// and any change under a cut blend, is shown at once. With no live virtual camera the pose is left alone.
/// Blends and noise run on game time unless <see cref="UseRealTime"/>.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    private VirtualCamera? m_blendFromCamera;
    private CameraPose m_blendFromPose;
    private float m_blendElapsed;
    private CameraBlend m_activeBlend;
    private bool m_hasOutput;

    public CameraBlend DefaultBlend { get; set; } = CameraBlend.Default;

    /// <summary>Blend on real time (keeps going while the time scale is 0).</summary>
    public bool UseRealTime { get; set; }

    /// <summary>The virtual camera shown (or being blended to); none when no virtual camera is live.</summary>
    public VirtualCamera? ActiveVirtualCamera { get; private set; }

    public bool IsBlending { get; private set; }

    /// <summary>Raw progress of the running blend in [0, 1] (1 when not blending).</summary>
    public float BlendProgress => !IsBlending ? 1f : Math.Clamp(m_blendElapsed / m_activeBlend.Duration, 0f, 1f);

    /// <summary>The pose written to the object in the last post-late update.</summary>
    public CameraPose Output { get; private set; }

    internal void Process(IReadOnlyList<VirtualCamera> live, float dt)
    {
        VirtualCamera? best = null;
        for (var i = 0; i < live.Count; i++)
        {
            var v = live[i];
            if (best is null || v.Priority > best.Priority || (v.Priority == best.Priority && v.ActivationStamp > best.ActivationStamp))
            {
                best = v;
            }
        }

        if (best is null)
        {
            ActiveVirtualCamera = null;
            IsBlending = false;
            m_blendFromCamera = null;
            return;
        }

        if (!ReferenceEquals(best, ActiveVirtualCamera))
        {
            if (!m_hasOutput || DefaultBlend.IsCut)
            {
                IsBlending = false;
            }
            else
            {
                // Interrupting a blend, or the old camera gone: start from what is on screen now.
                m_blendFromCamera = IsBlending || ActiveVirtualCamera is not { IsLive: true } ? null : ActiveVirtualCamera;
                m_blendFromPose = Output;
                m_blendElapsed = 0f;
                m_activeBlend = DefaultBlend;
                IsBlending = true;
            }

            ActiveVirtualCamera = best;
        }
        else if (IsBlending)
        {
            m_blendElapsed += dt;
        }

        var pose = best.State;
        if (IsBlending)
        {
            if (m_blendFromCamera is { IsLive: true } from)
            {
                m_blendFromPose = from.State;
            }

            var t = Math.Clamp(m_blendElapsed / m_activeBlend.Duration, 0f, 1f);
            pose = CameraPose.Lerp(m_blendFromPose, pose, m_activeBlend.Evaluate(t));
            if (t >= 1f)
            {
                IsBlending = false;
                m_blendFromCamera = null;
            }
        }

        Output = pose;
        m_hasOutput = true;
        Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        if (GetComponent<Camera>() is { } camera)
        {
            camera.FieldOfView = pose.FieldOfView;
        }
    }

    private protected override void EngineEnable() => Scene.GetSystem<CameraSystem>().AddBrain(this);

    private protected override void EngineDisable() => Scene.GetSystem<CameraSystem>().RemoveBrain(this);
}
