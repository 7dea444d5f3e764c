using System.Numerics;
using Furrow.Engine.Scenes;
using Furrow.Engine.Tweening;
using Furrow.Engine.UI;

/// <summary>
/// The bar that offers a site's next action twice: the standard button starts it at once, the special
/// one (offered only while a rewarded advertisement can play) pays for it with one first.
/// </summary>
public class ActionsBar : Behaviour
{
    public const string c_standardChild = "ActionButtonStandard";
    public const string c_specialChild = "ActionButtonSpecial";
    public const float c_fadeTime = 0.15f;

    /// <summary>Horizontal distance of each button from the bar's centre when both are offered.</summary>
    public float m_pairOffset = 185f;

    /// <summary>Length of the bounce with which an offered button pops in.</summary>
    public float m_popTime = 0.3f;

    protected ActionButton? m_standardAction;
    protected ActionButton? m_specialAction;
    protected CanvasGroup? m_group;

    public ActionButton? StandardAction => m_standardAction;

    public ActionButton? SpecialAction => m_specialAction;

    public CanvasGroup? Group => m_group;

    public void Init()
    {
        m_group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        m_specialAction = Transform.Find(c_specialChild)?.GameObject.GetComponent<ActionButton>();
        m_standardAction = Transform.Find(c_standardChild)?.GameObject.GetComponent<ActionButton>();
    }

    public void Show(ActionList action, object? param, bool animate)
    {
        if (m_group is null)
        {
            Init();
        }

        var group = m_group!;
        group.KillTweens();
        m_specialAction?.SetAction(action, param, true);
        m_standardAction?.SetAction(action, param, false);

        var ads = IRewardedAdvertising.Find(Scene);
        var specialOffered = m_specialAction is not null && ads is not null && ads.IsRewardedReady();
        m_specialAction?.GameObject.SetActive(specialOffered);
        Place(m_standardAction, specialOffered ? -m_pairOffset : 0f);
        Place(m_specialAction, m_pairOffset);

        var wasShown = GameObject.ActiveSelf && group.Alpha > 0f;
        GameObject.SetActive(true);
        group.Interactable = true;
        group.BlocksRaycasts = true;
        if (animate)
        {
            group.FadeTo(1f, c_fadeTime).WithEase(Ease.OutQuad);
        }
        else
        {
            group.Alpha = 1f;
        }

        // A bar that comes up from hidden pops its buttons in; one already up only changes its icon.
        if (!wasShown && m_popTime > 0f)
        {
            PopIn(m_standardAction, 0f);
            if (specialOffered)
            {
                PopIn(m_specialAction, 0.06f);
            }
        }
    }

    public void Hide(bool animate)
    {
        if (m_group is null)
        {
            Init();
        }

        var group = m_group!;
        group.KillTweens();

        // A fading bar takes no more presses: a quick second tap must not start the action twice.
        group.Interactable = false;
        group.BlocksRaycasts = false;
        if (animate)
        {
            var go = GameObject;
            group.FadeTo(0f, c_fadeTime).WithEase(Ease.InQuad).OnComplete(() => go.SetActive(false));
        }
        else
        {
            group.Alpha = 0f;
            GameObject.SetActive(false);
        }
    }

    private static void Place(ActionButton? button, float x)
    {
        if (button?.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
        }
    }

    private void PopIn(ActionButton? button, float delay)
    {
        if (button is null)
        {
            return;
        }

        var t = button.Transform;
        t.KillTweens();
        t.LocalScale = new Vector3(0.55f, 0.55f, 1f);
        t.ScaleTo(Vector3.One, m_popTime).WithEase(Ease.OutBack).WithDelay(delay);
    }
}
