using System.Numerics;
using Furrow.Engine.Tweening;
using Furrow.Engine.UI;

namespace Nerva.UI;

/// <summary>
/// Makes an element pulse to draw the eye: grow to <see cref="m_bounceAmplitude"/> and back, then rest.
/// A button that cannot be pressed does not pulse.
/// </summary>
public class UIBouncingScale : Furrow.Engine.Scenes.Behaviour
{
    public float m_bounceAmplitude = 1.1f;
    public float m_bounceTime = 0.5f;
    public float m_idleTime = 0.5f;

    private Vector3 m_startScale;
    private Button? m_button;

    // Stepped in Update rather than by a timed sequence: an element shows and hides again and again (the
    // action buttons at every zone), and a sequence started at each showing would be made anew each time.
    private Phase m_phase;
    private float m_resumeAt;
    private bool m_pulsing;

    private enum Phase
    {
        Resting,
        Growing,
        Shrinking,
    }

    protected override void Awake()
    {
        // Taken once as the resting scale; every pulse is computed from it, so pulses do not add
        // up.
        m_startScale = GameObject.Transform.LocalScale;
        m_button = GetComponent<Button>();
    }

    protected override void OnEnable() => Rest();

    // Each step falls on the first frame at which its wait of game time is over.
    protected override void Update()
    {
        if (Scene.Clock.Time < m_resumeAt)
        {
            return;
        }

        var half = m_bounceTime / 2f;
        switch (m_phase)
        {
            case Phase.Resting when m_pulsing:
                GameObject.Transform.ScaleTo(m_startScale * m_bounceAmplitude, half).WithEase(Ease.Linear);
                m_phase = Phase.Growing;
                m_resumeAt = Scene.Clock.Time + half;
                break;
            case Phase.Growing:
                GameObject.Transform.ScaleTo(m_startScale, half).WithEase(Ease.Linear);
                m_phase = Phase.Shrinking;
                m_resumeAt = Scene.Clock.Time + half;
                break;
            default:
                Rest();
                break;
        }
    }

    /// <summary>Back to the resting size for the idle time; whether the next pulse shows is decided now.</summary>
    private void Rest()
    {
        m_pulsing = m_button is null || m_button.Interactable;
        var transform = GameObject.Transform;
        transform.KillTweens();
        transform.LocalScale = m_startScale;
        m_phase = Phase.Resting;
        m_resumeAt = Scene.Clock.Time + m_idleTime;
    }
}
