using System.Collections;
using System.Text;
using Furrow.Engine.Sequences;
using Furrow.Engine.UI;

namespace Nerva.UI;

/// <summary>The loading screen: animated "Loading" dots and a black cover hidden once it has faded in.</summary>
public class LoadingView : UIView
{
    /// <summary>Covers the screen until the first fade-in completes; the layout keeps it out of the view's fade.</summary>
    public Image? m_blackVeil;

    /// <summary>The layout's label for the dots; without one, the first label of the view.</summary>
    public Text? m_loading;
    private readonly StringBuilder m_text = new();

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
