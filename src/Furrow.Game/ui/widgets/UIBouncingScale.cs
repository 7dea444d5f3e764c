/*
 * Runs an endless sequence while the component is enabled: rest, grow, shrink, repeat. Disabling
 * stops the sequence, and enabling starts a new one from the resting scale.
 */
using System.Collections;
using System.Numerics;
using Furrow.Engine.Sequences;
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

    protected override void Awake()
    {
        // Taken once as the resting scale; every pulse is computed from it, so pulses do not add
        // up.
        m_startScale = GameObject.Transform.LocalScale;
        m_button = GetComponent<Button>();
    }

    protected override void OnEnable() => StartSequence("DoBounce", DoBounce());

    protected override void OnDisable() => StopSequence("DoBounce");

    private IEnumerator DoBounce()
    {
        var transform = GameObject.Transform;
        // With the defaults, 0.5 s of rest and two halves of 0.25 s make a 1 s cycle. The times
        // are read once per start, so changes apply after re-enabling.
        var half = m_bounceTime / 2f;
        var idle = Wait.Seconds(m_idleTime);
        var halfWait = Wait.Seconds(half);
        while (true)
        {
            // Sampled before the rest: a button that changes state during it affects only the next
            // cycle.
            var pulsing = m_button is null || m_button.Interactable;
            // Clears what a pulse cut short by disabling may have left, both its tween and its
            // scale.
            transform.KillTweens();
            transform.LocalScale = m_startScale;
            yield return idle;
            if (pulsing)
            {
                transform.ScaleTo(m_startScale * m_bounceAmplitude, half).WithEase(Ease.Linear);
                yield return halfWait;
                transform.ScaleTo(m_startScale, half).WithEase(Ease.Linear);
                yield return halfWait;
            }
        }
    }
}
