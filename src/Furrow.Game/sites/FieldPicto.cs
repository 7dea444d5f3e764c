using Furrow.Engine.Scenes;
using Furrow.Engine.Tweening;
using Furrow.Engine.UI;

/// <summary>Floating panel with a crop's icon over a site, shown while the player is near.</summary>
public class FieldPicto : Behaviour
{
    public float m_oscillationSpeed = 1f;
    public float m_oscillationAmplitude = 1f;

    private CanvasGroup? m_group;
    private Transform? m_moving;
    private bool m_displayed;
    private Action? m_onHidden;

    public bool Displayed => m_displayed;

    public float Alpha => m_group?.Alpha ?? 0f;

    public void Init(string culture)
    {
        m_group = GetComponent<CanvasGroup>();
        m_moving = Transform.Find("Background");
        var icon = Transform.Find("Background/IconField")?.GameObject.GetComponent<Image>();
        if (icon is not null)
        {
            icon.Sprite = PlantsManager.Instance?.GetResourceIcon(culture);
        }

        Hide(false);
    }

    public void Show()
    {
        if (m_displayed)
        {
            return;
        }

        m_displayed = true;
        m_group?.KillTweens();
        m_moving?.GameObject.SetActive(true);
        PictoFade.FadeIn(m_group);
    }

    public void Hide(bool animate)
    {
        if (animate && !m_displayed)
        {
            return;
        }

        m_displayed = false;
        PictoFade.FadeOut(m_group, m_moving, animate, m_onHidden ??= () => m_moving?.GameObject.SetActive(false));
    }

    protected override void Update()
    {
        if (m_displayed)
        {
            PictoFade.Bob(m_moving, Scene.Clock.Time, m_oscillationSpeed, m_oscillationAmplitude);
        }
    }
}
