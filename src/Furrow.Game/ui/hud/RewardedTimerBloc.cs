using System.Globalization;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;

/// <summary>
/// The special-mode timer: shown exactly while the roster is in special mode, with the time left as
/// minutes and seconds whose separator blinks once per second.
/// </summary>
public class RewardedTimerBloc : Behaviour
{
    public const string c_valuePath = "Background/Value";

    protected Text? m_value;
    protected CharactersManager? m_cm;
    protected CanvasGroup? m_group;
    protected bool m_displayed;

    private int m_shownSeconds = int.MinValue;

    public bool Displayed => m_displayed;

    public Text? ValueLabel => m_value;

    /// <summary>
    /// The label text for <paramref name="secondsLeft"/>: two-digit minutes (more when above 99), then ":"
    /// on even and a blank on odd whole seconds, then two-digit seconds.
    /// </summary>
    public static string FormatTime(float secondsLeft)
    {
        var (m, separator, s) = TimeParts(secondsLeft);
        return string.Create(CultureInfo.InvariantCulture, $"{m:00}{separator}{s:00}");
    }

    // "00" pads to two digits and shows more when there are more.
    private static (int Minutes, char Separator, int Seconds) TimeParts(float secondsLeft)
    {
        var n = MathUtil.RoundToInt(secondsLeft);
        var m = (int)Math.Floor(n / 60.0);
        return (m, (n & 1) == 0 ? ':' : ' ', n - (60 * m));
    }

    public void Init()
    {
        m_cm = CharactersManager.In(Scene);
        m_value = Transform.Find(c_valuePath)?.GameObject.GetComponent<Text>();
        m_group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        SetDisplayed(false);
    }

    protected override void Update()
    {
        if (m_value is null)
        {
            return;
        }

        // The roster may join the scene after the screens; take it once it is there.
        m_cm ??= CharactersManager.In(Scene);
        if (m_cm is not null && m_cm.IsInSpecialMode)
        {
            if (!m_displayed)
            {
                SetDisplayed(true);
            }

            Repaint(m_cm.SpecialTimeLeft);
        }
        else if (m_displayed)
        {
            SetDisplayed(false);
        }
    }

    private void Repaint(float secondsLeft)
    {
        // The text changes once per whole second; only then is it rewritten.
        var n = MathUtil.RoundToInt(secondsLeft);
        if (n != m_shownSeconds)
        {
            m_shownSeconds = n;
            var (m, separator, s) = TimeParts(secondsLeft);

            // The same text as FormatTime, written into the label's own buffer.
            m_value!.Write($"{m:00}{separator}{s:00}");
        }
    }

    private void SetDisplayed(bool displayed)
    {
        m_displayed = displayed;
        if (m_group is not null)
        {
            m_group.Alpha = displayed ? 1f : 0f;
        }
    }
}
