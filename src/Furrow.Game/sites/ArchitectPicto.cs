using Furrow.Engine.UI;

/// <summary>
/// Floating panel over the architect: the monument's currency icon, the amount still needed and a gauge
/// of the work done, shown while the player is near and the monument is unfinished.
/// </summary>
public class ArchitectPicto : SitePicto
{
    private Text? m_price;
    private Image? m_progress;
    private int m_value;
    private int m_shownValue = int.MinValue;

    public Text? Price => m_price;

    public Image? Progress => m_progress;

    public void Init(string culture)
    {
        BindParts();
        m_price = Transform.Find("Background/Gauge/Value")?.GameObject.GetComponent<Text>();
        m_progress = Transform.Find("Background/Gauge/Fill")?.GameObject.GetComponent<Image>();
        if (Transform.Find("Background/Icon")?.GameObject.GetComponent<Image>() is { } icon)
        {
            icon.Sprite = PlantsManager.Require(Scene, this).GetResourceIcon(culture);
        }

        Hide(false);
    }

    /// <summary>The label shows <paramref name="value"/>; the gauge fills with the share of <paramref name="max"/> already done.</summary>
    public void SetPrice(int value, int max, bool animate)
    {
        // Every delivery step sets it: the text is only rewritten while someone can read it.
        m_value = value;
        if (Displayed || m_shownValue == int.MinValue)
        {
            WriteLabel();
        }

        if (m_progress is not null)
        {
            m_progress.FillAmount = max <= 0 ? 1f : Math.Clamp((float)(max - value) / max, 0f, 1f);
        }
    }

    /// <summary>The amount as the label reads it once shown.</summary>
    public int Value => m_value;

    protected override void OnShow() => WriteLabel();

    private void WriteLabel()
    {
        if (m_price is not null && m_value != m_shownValue)
        {
            m_shownValue = m_value;
            m_price.SetNumber(m_value);
        }
    }
}
