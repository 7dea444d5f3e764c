using System.Globalization;
using Furrow.Engine.Mathematics;
using Furrow.Engine.UI;

namespace Nerva.UI;

/// <summary>
/// A fill gauge: the shown fill eases toward its target by a fixed share of the distance each frame,
/// with optional labels for the current level and the next one.
/// </summary>
public class Gauge : Furrow.Engine.Scenes.Behaviour
{
    // Below this the shown fill is the target: the easing alone would approach it forever.
    private const float c_settled = 0.0005f;

    public float m_easing = 0.15f;

    private Image? m_background;
    private Image? m_progress;
    private Text? m_labelStart;
    private Text? m_labelGoal;
    private float m_destinationValue;
    private float m_currentValue;

    /// <summary>The fill the gauge is easing toward, 0 to 1.</summary>
    public float Destination => m_destinationValue;

    /// <summary>The fill shown, 0 to 1.</summary>
    public float Current => m_currentValue;

    protected override void Awake()
    {
        m_background = GameObject.Transform.Find("frontGauge")?.GameObject.GetComponent<Image>();
        m_progress = GameObject.Transform.Find("contentGauge")?.GameObject.GetComponent<Image>();
        m_labelStart = GameObject.Transform.Find("startText")?.GameObject.GetComponent<Text>();
        m_labelGoal = GameObject.Transform.Find("goalText")?.GameObject.GetComponent<Text>();
        m_destinationValue = 0f;
        m_currentValue = 0f;
        Repaint();
    }

    public void SetValue(float ratio, bool instant)
    {
        m_destinationValue = float.IsNaN(ratio) ? 0f : Math.Clamp(ratio, 0f, 1f);
        if (instant)
        {
            m_currentValue = m_destinationValue;
        }

        Repaint();
    }

    public void Reset()
    {
        m_destinationValue = 0f;
        m_currentValue = 0f;
        Repaint();
    }

    public void SetColors(Color background, Color progress, Color labels)
    {
        if (m_background is not null)
        {
            m_background.Color = background;
        }

        if (m_progress is not null)
        {
            m_progress.Color = progress;
        }

        if (m_labelStart is not null)
        {
            m_labelStart.Color = labels;
        }

        if (m_labelGoal is not null)
        {
            m_labelGoal.Color = labels;
        }
    }

    /// <summary>The start label shows the level, the goal label the next one, each at least two characters ("07").</summary>
    public void SetLevel(int level)
    {
        if (m_labelStart is not null)
        {
            m_labelStart.Content = TwoCharacters(level);
        }

        if (m_labelGoal is not null)
        {
            m_labelGoal.Content = TwoCharacters(level + 1);
        }
    }

    protected override void Update()
    {
        if (m_currentValue == m_destinationValue)
        {
            return;
        }

        m_currentValue += (m_destinationValue - m_currentValue) * m_easing;
        if (MathF.Abs(m_destinationValue - m_currentValue) < c_settled)
        {
            m_currentValue = m_destinationValue;
        }

        Repaint();
    }

    private static string TwoCharacters(int value)
    {
        var text = value.ToString(CultureInfo.InvariantCulture);
        return text.Length == 1 ? "0" + text : text;
    }

    private void Repaint()
    {
        if (m_progress is not null)
        {
            m_progress.FillAmount = m_currentValue;
        }
    }
}
