using Furrow.Engine.Scenes;
using Furrow.Engine.UI;

/// <summary>One gauge line of the grange's picto: the stock of one resource against the capacity, "FULL" at the cap.</summary>
public class StockResourceBloc : Behaviour
{
    public const string c_full = "FULL";

    /// <summary>The bar's colour at the cap, so a full gauge reads as one from afar.</summary>
    public static readonly Furrow.Engine.Mathematics.Color FullColor = Furrow.Engine.Mathematics.Color.FromHex("#E8463A");

    public string m_culture = string.Empty;

    protected Image? m_progress;
    protected Text? m_label;

    private int m_quantity = -1;
    private int m_max = -1;
    private Furrow.Engine.Mathematics.Color m_fillColor;

    public string Culture => m_culture;

    public Text? Label => m_label;

    public Image? Progress => m_progress;

    /// <summary>Whether the stock is at the cap (the line reads FULL, its bar red).</summary>
    public bool IsFull => m_max >= 0 && m_quantity >= m_max;

    public void Init()
    {
        m_label = Transform.Find("Gauge/Label")?.GameObject.GetComponent<Text>();
        m_progress = Transform.Find("Gauge/Fill")?.GameObject.GetComponent<Image>();
        m_fillColor = m_progress?.Color ?? Furrow.Engine.Mathematics.Color.White;
        m_quantity = -1;
        m_max = -1;
    }

    public void SetValue(int quantity, int max)
    {
        // The text only changes with the numbers, and is written into the label's own buffer: storing
        // unit by unit builds no strings, whatever the cap.
        if (quantity == m_quantity && max == m_max)
        {
            return;
        }

        m_quantity = quantity;
        m_max = max;
        if (m_label is not null)
        {
            if (quantity >= max)
            {
                m_label.Content = c_full;
            }
            else
            {
                m_label.Write($"{quantity}/{max}");
            }
        }

        if (m_progress is not null)
        {
            m_progress.FillAmount = max > 0 ? Math.Clamp((float)quantity / max, 0f, 1f) : 1f;
            m_progress.Color = quantity >= max ? FullColor : m_fillColor;
        }
    }
}
