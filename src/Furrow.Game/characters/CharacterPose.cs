using System.Numerics;
using Furrow.Engine.Animation;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;

/// <summary>
/// Poses the low-poly farmer from its animation controller after all per-frame work: legs and arms
/// swing and the hips bob with the walking blend "MoveSpeed"; the top layer's work motion ("Sowing",
/// "Watering", "Cutting") takes the right arm (and the tool in its hand) by the layer's weight.
/// </summary>
public class CharacterPose : Behaviour
{
    public const int c_topLayer = 1;

    public Transform? m_hips;
    public Transform? m_legLeft;
    public Transform? m_legRight;
    public Transform? m_armLeft;
    public Transform? m_armRight;
    public float m_fullStrideSpeed = 4f;
    public float m_stepLength = 0.45f;
    public float m_legSwing = 35f;
    public float m_armSwing = 28f;
    public float m_bobHeight = 0.06f;

    private Animator? m_animator;
    private float m_walkPhase;
    private Vector3 m_hipsRest;

    public float WalkPhase => m_walkPhase;

    /// <summary>The right shoulder's Euler angles posed last frame.</summary>
    public Vector3 RightArmEuler { get; private set; }

    protected override void Start()
    {
        m_animator = GetComponent<Animator>();
        m_hipsRest = m_hips?.LocalPosition ?? Vector3.Zero;
    }

    protected override void LateUpdate()
    {
        if (m_animator is null)
        {
            return;
        }

        var speed = m_animator.GetFloat(CharacterAnimator.c_moveSpeed);
        var blend = PoseMath.WalkBlend(speed, m_fullStrideSpeed);
        m_walkPhase = blend > 0f ? PoseMath.AdvanceWalkPhase(m_walkPhase, speed, m_stepLength, Scene.Clock.DeltaTime) : 0f;
        var leg = PoseMath.LimbSwing(m_walkPhase, blend, m_legSwing);
        var arm = PoseMath.LimbSwing(m_walkPhase, blend, m_armSwing, true);
        SetPitch(m_legLeft, leg);
        SetPitch(m_legRight, -leg);
        SetPitch(m_armLeft, -arm);
        if (m_hips is not null)
        {
            m_hips.LocalPosition = m_hipsRest + new Vector3(0f, PoseMath.BodyBob(m_walkPhase, blend, m_bobHeight), 0f);
        }

        var right = new Vector3(arm, 0f, 0f);
        var weight = m_animator.GetLayerWeight(c_topLayer);
        if (weight > 0f && m_animator.LayerCount > c_topLayer)
        {
            var state = m_animator.GetCurrentState(c_topLayer);
            var work = state.Name switch
            {
                "Sowing" => PoseMath.SowingArm(state.Phase),
                "Watering" => PoseMath.WateringArm(state.Phase),
                "Cutting" => PoseMath.CuttingArm(state.Phase),
                _ => right,
            };
            right = Vector3.Lerp(right, work, weight);
        }

        RightArmEuler = right;
        if (m_armRight is not null)
        {
            m_armRight.LocalRotation = MathUtil.Euler(right);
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
