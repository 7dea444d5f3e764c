using System.Numerics;
using Furrow.Engine.Animation;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;

/// <summary>
/// Poses the low-poly hen from its animation controller after all per-frame work: while it walks
/// ("WalkSpeed") the body waddles and bobs and the legs step; standing still, it pecks now and then.
/// </summary>
public class HenPose : Behaviour
{
    public Transform? m_body;
    public Transform? m_head;
    public Transform? m_legLeft;
    public Transform? m_legRight;
    public float m_stepLength = 0.18f;
    public float m_peckPeriod = 3.2f;

    private Animator? m_animator;
    private float m_phase;
    private Vector3 m_bodyRest;
    private Vector3 m_headRest;

    protected override void Start()
    {
        m_animator = GetComponent<Animator>();
        m_bodyRest = m_body?.LocalPosition ?? Vector3.Zero;
        m_headRest = m_head?.LocalPosition ?? Vector3.Zero;
    }

    protected override void LateUpdate()
    {
        var speed = m_animator?.GetFloat(HenAnimator.c_walkSpeed) ?? 0f;
        var blend = MathUtil.Clamp01(speed / 0.6f);
        m_phase = blend > 0f ? m_phase + (speed / m_stepLength * Scene.Clock.DeltaTime) : 0f;
        var swing = MathF.Sin(m_phase * MathF.PI) * blend;
        if (m_body is not null)
        {
            m_body.LocalPosition = m_bodyRest + new Vector3(0f, MathF.Abs(swing) * 0.05f, 0f);
            m_body.LocalRotation = MathUtil.Euler(0f, 0f, swing * 9f);
        }

        SetPitch(m_legLeft, swing * 35f);
        SetPitch(m_legRight, -swing * 35f);
        if (m_head is not null)
        {
            // A quick dip once a period while standing; a nod in step while walking.
            var t = Scene.Clock.Time % m_peckPeriod;
            var peck = blend > 0f ? 0f : MathF.Max(0f, MathF.Sin(MathUtil.Clamp01((t - (m_peckPeriod - 0.4f)) / 0.4f) * MathF.PI));
            m_head.LocalPosition = m_headRest + new Vector3(0f, -peck * 0.12f, (peck * 0.1f) + (MathF.Abs(swing) * 0.04f));
            m_head.LocalRotation = MathUtil.Euler(peck * 50f, 0f, 0f);
        }
    }

    private static void SetPitch(Transform? limb, float degrees)
    {
        if (limb is not null)
        {
            limb.LocalRotation = MathUtil.Euler(degrees, 0f, 0f);
        }
    }
}
