using Furrow.Engine.Animation;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;

/// <summary>
/// Poses the architect from his animation controller: while "isWritting" is on, his writing arm scribbles
/// over the plan and his head nods over it; otherwise he stands at rest.
/// </summary>
public class ArchitectPose : Behaviour
{
    public Transform? m_writingArm;
    public Transform? m_head;
    public float m_scribbleSpeed = 9f;

    private Animator? m_animator;
    private float m_blend;

    public float WritingBlend => m_blend;

    protected override void Start() => m_animator = GetComponent<Animator>();

    protected override void LateUpdate()
    {
        var writing = m_animator?.GetBool(ArchitectElement.c_isWriting) ?? false;
        var dt = Scene.Clock.DeltaTime;
        m_blend = MathUtil.MoveTowards(m_blend, writing ? 1f : 0f, dt * 4f);
        var t = Scene.Clock.Time * m_scribbleSpeed;
        if (m_writingArm is not null)
        {
            var pitch = MathUtil.Lerp(-10f, -62f + (MathF.Sin(t) * 8f), m_blend);
            var yaw = MathF.Sin(t * 0.5f) * 14f * m_blend;
            m_writingArm.LocalRotation = MathUtil.Euler(pitch, yaw, 0f);
        }

        if (m_head is not null)
        {
            m_head.LocalRotation = MathUtil.Euler(MathUtil.Lerp(0f, 18f + (MathF.Sin(t * 0.35f) * 4f), m_blend), 0f, 0f);
        }
    }
}
