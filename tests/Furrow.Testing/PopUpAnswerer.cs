using Furrow.Engine.Scenes;

namespace Furrow.Testing;

/// <summary>
/// The play-through bot's answers to what comes up over the game: each pop-up screen answered with the
/// button a sensible player presses, once it has faded in, and a full-screen ad closed once it lets
/// itself be closed. The autopilot gives it a look every few frames, inside every walk and wait.
/// </summary>
internal sealed class PopUpAnswerer(PlayBot bot)
{
    /// <summary>The pop-up screens a player answers, and the button a sensible player presses on each.</summary>
    private static readonly (string View, string Button)[] s_popUps =
    [
        ("rating", "ThumbDown"),
        ("rain", "LetItRain"),
        ("settings", "ResumeButton"),
        ("message", "CloseButton"),
        ("grange", "Close"),
        ("celebration", "ContinueButton"),
    ];

    private GameObject? m_ads;

    /// <summary>How many times each pop-up screen was answered.</summary>
    public Dictionary<string, int> Answered { get; } = [];

    private Autopilot Pilot => bot.Pilot;

    private Scene Scene => bot.Scene;

    public void Answer()
    {
        CloseAd();
        var ui = Pilot.Game.Ui;
        foreach (var (id, name) in s_popUps)
        {
            // The hiring screen is the bot's own business while it hires.
            if ((bot.Hiring && id == GrangeView.c_viewId) || ui.GetView(id) is not { IsOpened: true } view)
            {
                continue;
            }

            if (!view.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var buttons = view.GameObject.GetComponentsInChildren<Furrow.Engine.UI.Button>();
            var button = buttons.FirstOrDefault(b => b.GameObject.Name == name) ?? buttons.FirstOrDefault();
            if (button is null)
            {
                continue;
            }

            Pilot.Frames((int)(0.8f * Pilot.FrameRate));
            Pilot.Tap(button);
            Pilot.Until(() => !view.IsOpened, 2f);
            if (view.IsOpened)
            {
                bot.Goal = $"answer the {id} screen: {button.GameObject.Name} pressed, the screen stays; {bot.Screen()}";
            }
            Answered[id] = Answered.GetValueOrDefault(id) + 1;
        }
    }

    /// <summary>
    /// A full-screen house ad takes every press: wait until it can be closed (the interstitial's countdown
    /// over, the rewarded one watched to its end, its button reading "Close") and press its close button.
    /// </summary>
    private void CloseAd()
    {
        m_ads ??= Scene.Find("HouseAds");
        if (m_ads is null || !m_ads.ActiveInHierarchy)
        {
            return;
        }

        var full = m_ads.Transform.Find("FullScreenAd") ?? m_ads.GetComponentsInChildren<Furrow.Engine.UI.RectTransform>(includeInactive: true).FirstOrDefault(r => r.GameObject.Name == "FullScreenAd")?.Transform;
        if (full is null || !full.GameObject.ActiveInHierarchy)
        {
            return;
        }

        var close = full.GameObject.GetComponentsInChildren<Furrow.Engine.UI.Button>(includeInactive: true).FirstOrDefault(b => b.GameObject.Name == "Close");
        if (close is null)
        {
            return;
        }

        var label = close.GameObject.GetComponentInChildren<Furrow.Engine.UI.Text>(includeInactive: true);
        var countdown = full.GameObject.GetComponentsInChildren<Furrow.Engine.UI.Text>(includeInactive: true).FirstOrDefault(t => t.GameObject.Name == "Countdown");
        bool Closable() => close.GameObject.ActiveInHierarchy && (label?.Content == "Close" || (label?.Content == "X" && string.IsNullOrEmpty(countdown?.Content)));
        var start = Scene.Clock.RealTime;
        Pilot.Until(Closable, 40f);
        if (!Closable())
        {
            return;
        }

        Pilot.Frames((int)(0.4f * Pilot.FrameRate));
        Pilot.Tap(close);
        AdsWatched++;
        AdSeconds += Scene.Clock.RealTime - start;
    }

    /// <summary>Full-screen ads watched and closed, and the real seconds they took (the game's time stands still meanwhile).</summary>
    public int AdsWatched { get; private set; }

    public float AdSeconds { get; private set; }
}
