using System.Numerics;
using Furrow.Engine.Animation;
using Furrow.Engine.Tweening;
using Furrow.Engine.UI;

namespace Nerva.UI;

/// <summary>
/// A pop-up box with a title and a message. It reports opening and closing at once, whatever its
/// animation: an animation controller plays "appearPopUp" / "disappearPopUp"; without one the box
/// bounces in and shrinks away by itself, on real time so that it runs while the game is paused.
/// </summary>
public class PopUp : Furrow.Engine.Scenes.Behaviour
{
    public event Action? OnOpenComplete;
    public event Action? OnCloseComplete;

    /// <summary>How long the bounce in and the shrink away take when there is no animation controller.</summary>
    public float m_bounceTime = 0.35f;

    protected Animator? m_animator;
    protected Text? m_title;
    protected Text? m_content;

    private bool m_fetched;

    protected override void Awake() => Fetch();

    // Also on first use: a screen sets the message before it shows the box, whose creation step has then not run yet.
    private void Fetch()
    {
        if (m_fetched)
        {
            return;
        }

        m_fetched = true;
        m_animator = GetComponent<Animator>();
        m_title = GameObject.Transform.Find("Title")?.GameObject.GetComponent<Text>();
        m_content = GameObject.Transform.Find("Text")?.GameObject.GetComponent<Text>();
    }

    // Without a controller the bounce is the box's entry animation: it plays whenever the box shows.
    protected override void OnEnable()
    {
        if (m_animator is null)
        {
            Bounce(0.55f, 1f, Ease.OutBack);
        }
    }

    public virtual void SetTitle(string title)
    {
        Fetch();
        if (m_title is not null)
        {
            m_title.Content = title;
        }
    }

    public virtual void SetMessage(string message)
    {
        Fetch();
        if (m_content is not null)
        {
            m_content.Content = message;
        }
    }

    public virtual void Open()
    {
        Fetch();
        if (GameObject.ActiveInHierarchy)
        {
            SoundManager.In(Scene)?.Play(SoundIds.PopupOpen);
            if (m_animator is not null)
            {
                m_animator.Play("appearPopUp");
            }
            else
            {
                Bounce(0.55f, 1f, Ease.OutBack);
            }
        }

        OnOpenComplete?.Invoke();
    }

    public virtual void Close()
    {
        Fetch();
        if (GameObject.ActiveInHierarchy)
        {
            SoundManager.In(Scene)?.Play(SoundIds.PopupClose);
        }

        if (m_animator is not null)
        {
            m_animator.Play("disappearPopUp");
        }
        else if (GameObject.ActiveInHierarchy)
        {
            Bounce(1f, 0.8f, Ease.InBack);
        }

        OnCloseComplete?.Invoke();
    }

    public void OnCloseButtonCliked() => Close();

    private void Bounce(float from, float to, Ease ease)
    {
        var transform = GameObject.Transform;
        Scene.GetSystem<TweenSystem>().Kill(transform, complete: false);
        transform.LocalScale = new Vector3(from);
        transform.ScaleTo(to, m_bounceTime).WithEase(ease).UseRealTime();
    }
}
