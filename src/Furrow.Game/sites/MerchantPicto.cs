using System.Numerics;
using Furrow.Engine.Scenes;
using Furrow.Engine.Tweening;
using Furrow.Engine.UI;

/// <summary>Floating panel over the merchant listing its trades, one slot each, shown while the player is near.</summary>
public class MerchantPicto : Behaviour
{
    private const float c_slotSpacing = 12f;

    public float m_oscillationSpeed = 1f;
    public float m_oscillationAmplitude = 1f;
    public GameObject? m_pictoSlotTemplate;

    private CanvasGroup? m_group;
    private Transform? m_moving;
    private bool m_displayed;
    private Action? m_onHidden;

    public bool Displayed => m_displayed;

    public void Init(List<TradingData> trades)
    {
        m_group = GetComponent<CanvasGroup>();
        m_moving = Transform.Find("Background");
        var content = Transform.Find("Background/Content");
        if (content is not null && m_pictoSlotTemplate is not null)
        {
            for (var i = 0; i < trades.Count; i++)
            {
                var trade = trades[i];
                var slot = Scene.Instantiate(m_pictoSlotTemplate, content).GetComponent<MerchantPictoSlot>();
                slot?.Init(PlantsManager.Instance?.GetResourceIcon(trade.CurrencyTaken), trade.GivenAmountPerPack, trade.TakenPackSize);

                // One line per trade, stacked from the top, centred on the panel.
                if (slot?.GetComponent<RectTransform>() is { } rect)
                {
                    var line = rect.SizeDelta.Y + c_slotSpacing;
                    rect.AnchoredPosition = new Vector2(-30f, (((trades.Count - 1) * 0.5f) - i) * line);
                }
            }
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
