using System.Globalization;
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

    /// <summary>Caps up to this get their "n/max" texts kept, so that storing unit by unit builds no strings.</summary>
    private const int c_cachedMax = 1000;

    private int m_quantity = -1;
    private int m_max = -1;
    private string?[] m_texts = [];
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
        // The text only changes with the numbers: repaints of an unchanged stock build no strings.
        if (quantity == m_quantity && max == m_max)
        {
            return;
        }

        m_quantity = quantity;
        m_max = max;
        if (m_label is not null)
        {
            m_label.Content = quantity >= max ? c_full : Text(quantity, max);
        }

        if (m_progress is not null)
        {
            m_progress.FillAmount = max > 0 ? Math.Clamp((float)quantity / max, 0f, 1f) : 1f;
            m_progress.Color = quantity >= max ? FullColor : m_fillColor;
        }
    }

    private string Text(int quantity, int max)
    {
        if (quantity < 0 || max > c_cachedMax)
        {
            return Format(quantity, max);
        }

        if (m_texts.Length != max + 1)
        {
            m_texts = new string?[max + 1];
        }

        return m_texts[quantity] ??= Format(quantity, max);
    }

    private static string Format(int quantity, int max) =>
        quantity.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
}
