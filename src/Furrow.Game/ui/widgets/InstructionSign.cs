/*
 * Fades a CanvasGroup in and out; Show activates the object before fading, while Hide deactivates
 * it only once its fade has completed.
 */
using Furrow.Engine.Tweening;
using Furrow.Engine.UI;

namespace Nerva.UI;

/// <summary>A sign that fades in when shown and fades out, then hides, when hidden.</summary>
public class InstructionSign : Furrow.Engine.Scenes.Behaviour
{
    public float m_fadeTime = 0.25f;

    private CanvasGroup? m_group;

    protected override void Awake()
    {
        m_group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        m_group.Alpha = 0f;
    }

    public void Show()
    {
        GameObject.SetActive(true);
        if (m_group is null)
        {
            return;
        }

        // Ends a fade-out still running without completing it, so its callback does not deactivate
        // the sign just shown.
        Scene.GetSystem<TweenSystem>().Kill(m_group, complete: false);
        m_group.FadeTo(1f, m_fadeTime).WithEase(Ease.OutCubic);
    }

    public void Hide()
    {
        // The group is set in Awake; before that there is nothing to fade, so the object is
        // switched off at once.
        if (m_group is null)
        {
            GameObject.SetActive(false);
            return;
        }

        Scene.GetSystem<TweenSystem>().Kill(m_group, complete: false);
        m_group.FadeTo(0f, m_fadeTime)
            .WithEase(Ease.InCubic)
            .OnComplete(() => GameObject.SetActive(false));
    }
}
