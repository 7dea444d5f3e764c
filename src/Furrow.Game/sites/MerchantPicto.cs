using System.Numerics;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;

/// <summary>Floating panel over the merchant listing its trades, one slot each, shown while the player is near.</summary>
public class MerchantPicto : SitePicto
{
    private const float c_slotSpacing = 12f;

    public GameObject? m_pictoSlotTemplate;

    public void Init(List<TradingData> trades)
    {
        BindParts();
        var content = Transform.Find("Background/Content");
        if (content is not null && m_pictoSlotTemplate is not null)
        {
            for (var i = 0; i < trades.Count; i++)
            {
                var trade = trades[i];
                var slot = Scene.Instantiate(m_pictoSlotTemplate, content).GetComponent<MerchantPictoSlot>();
                slot?.Init(PlantsManager.In(Scene)?.GetResourceIcon(trade.CurrencyTaken), trade.GivenAmountPerPack, trade.TakenPackSize);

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
}
