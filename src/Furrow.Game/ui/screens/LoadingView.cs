using System.Collections;
using System.Text;
using Furrow.Engine.Sequences;
using Furrow.Engine.UI;

namespace Nerva.UI;

/// <summary>The loading screen: the game's logo, a bar filling with the start-up's progress, animated "Loading" dots and a black cover hidden once it has faded in.</summary>
public class LoadingView : UIView
{
    /// <summary>Covers the screen until the first fade-in completes; the layout keeps it out of the view's fade.</summary>
    public Image? m_blackVeil;

    /// <summary>The layout's label for the dots; without one, the first label of the view.</summary>
    public Text? m_loading;

    /// <summary>The progress bar's fill, filled to the share of the start-up done; none leaves only the dots.</summary>
    public Image? m_progress;

    private readonly StringBuilder m_text = new();
    private float m_shownProgress;

    /// <summary>The share of the bar shown now.</summary>
    public float ShownProgress => m_shownProgress;

    public override void Initialize()
    {
        base.Initialize();
        // The first label of a real layout is its title: the dots go to the label the layout names.
        m_loading ??= GameObject.GetComponentInChildren<Text>(includeInactive: true);
    }

    public override void Open(object? parameters)
    {
        base.Open(parameters);
        StartSequence("UpdateDots", UpdateDots());
    }

    public override void OpenComplete()
    {
        base.OpenComplete();
        m_blackVeil?.GameObject.SetActive(false);
    }

    public override void Close()
    {
        base.Close();
        StopSequence("UpdateDots");
    }

    protected override void Update()
    {
        if (m_progress is null || !IsOpened)
        {
            return;
        }

        // The bar runs after the start-up's real share, quickly but never in one jump; done, it fills.
        var target = GameManager.In(Scene)?.StartupProgress ?? 0f;
        var dt = Scene.Clock.RealDeltaTime;
        m_shownProgress = MathF.Min(target, m_shownProgress + (MathF.Max(target - m_shownProgress, 0.05f) * MathF.Min(1f, dt * 8f)));
        m_progress.FillAmount = m_shownProgress;
    }

    private IEnumerator UpdateDots()
    {
        var wait = Wait.Seconds(0.5f);
        var dots = 0;
        while (true)
        {
            m_text.Clear().Append("Loading").Append('.', dots);
            if (m_loading is not null)
            {
                m_loading.Content = m_text.ToString();
            }

            dots = (dots + 1) % 4;
            yield return wait;
        }
    }
}
