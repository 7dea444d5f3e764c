using System.Collections;
using System.Numerics;
using Furrow.Engine.Sequences;
using Furrow.Engine.UI;

namespace Nerva.UI;

/// <summary>
/// Base of every screen: a panel under the UI canvas that fades in and out on real time (so it runs
/// while the game is paused) and takes input only while fully open.
/// </summary>
public class UIView : Furrow.Engine.Scenes.Behaviour
{
    public event Action? OnViewOpened;
    public event Action? OnViewClosed;

    public string m_viewId = string.Empty;
    public float m_fadingTime = 0.5f;
    public float m_timeBeforeAppearance;
    public float m_timeAfterDisappearance;

    protected object? m_parameters;
    protected CanvasGroup? m_Group;
    protected bool m_bOpened;
    protected bool m_bClosing;

    public string Id => m_viewId;

    public bool IsOpened => m_bOpened;

    /// <summary>Whether the view is fading out: still opened, no longer taking input.</summary>
    public bool IsClosing => m_bClosing;

    /// <summary>
    /// Whether a request for this view while it fades out opens it again once it has closed (the hiring
    /// screen on a quick step out of the grange and back). A view that closes by itself drops it instead.
    /// </summary>
    public virtual bool ReopensWhenAskedWhileClosing => true;

    protected override void Awake()
    {
        var rect = GetComponent<RectTransform>();
        if (rect is not null)
        {
            rect.AnchoredPosition = Vector2.Zero;
        }

        m_Group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        Initialize();
        Enable(false);
        GameObject.SetActive(false);
    }

    public virtual void Initialize()
    {
    }

    public virtual void Open(object? parameters)
    {
        GameObject.SetActive(true);
        m_parameters = parameters;
        m_bOpened = true;
        m_bClosing = false;
        StartSequence("Appear", Appear(true));
    }

    public virtual void Close()
    {
        m_bClosing = m_bOpened;
        StartSequence("Appear", Appear(false));
    }

    public virtual void OpenComplete() => OnViewOpened?.Invoke();

    public virtual void CloseComplete()
    {
        m_bOpened = false;
        m_bClosing = false;
        OnViewClosed?.Invoke();
        GameObject.SetActive(false);
    }

    public virtual void Enable(bool enable)
    {
        if (m_Group is null)
        {
            return;
        }

        m_Group.Alpha = enable ? 1f : 0f;
        m_Group.Interactable = enable;
        m_Group.BlocksRaycasts = enable;
    }

    public virtual IEnumerator Appear(bool appear)
    {
        Enable(false);
        if (appear && m_timeBeforeAppearance > 0f)
        {
            yield return Wait.RealSeconds(m_timeBeforeAppearance);
        }

        var from = appear ? 0f : 1f;
        var to = appear ? 1f : 0f;
        // One step per frame; the fade is over on the first frame that resumes with t at 1 or more.
        var t = 0f;
        while (t < 1f)
        {
            t += m_fadingTime > 0f ? Scene.Clock.RealDeltaTime / m_fadingTime : float.PositiveInfinity;
            if (m_Group is not null)
            {
                m_Group.Alpha = from + ((to - from) * Math.Clamp(t, 0f, 1f));
            }

            yield return null;
        }

        if (appear)
        {
            Enable(true);
            // The moment the screen takes input: tools and tests wait for this line.
            Scene.Log.Debug("View opened : " + m_viewId);
            OpenComplete();
        }
        else
        {
            if (m_timeAfterDisappearance > 0f)
            {
                yield return Wait.RealSeconds(m_timeAfterDisappearance);
            }

            Scene.Log.Debug("View closed : " + m_viewId);
            CloseComplete();
        }
    }
}
