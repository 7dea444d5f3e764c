/*
 * Draws the full-screen ad and the banner strips and runs the ad's clock, while LocalAdNetwork
 * decides when an ad may show and turns the three callbacks passed in here into its public events.
 * Show resets the shared state and Tick advances it with real seconds. Both end in Refresh, which
 * derives the countdown, close button and progress bar from that state. PressClose clears the
 * state and reports the close. The canvas and full-screen panel are built on first use and the
 * panel is then reused, whereas a banner is built when shown and destroyed when removed.
 */
using System.Globalization;
using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;
using Furrow.Sdk.Config;
using Furrow.Sdk.Overlay;

namespace Furrow.Sdk.Ads;

/// <summary>
/// The house ads on screen: one full-screen ad at a time (an interstitial that offers its close button
/// after a few seconds, or a rewarded ad with a countdown and a progress bar) and the banner strips, on a
/// canvas above the game's screens. The full-screen ad takes every press, so the game underneath gets none.
/// </summary>
internal sealed class HouseAdOverlay
{
    private const int c_sortOrder = 900;
    private const string c_rewardWatch = "Watch to the end for your reward";
    private const string c_rewardReady = "Your reward is ready: close the video to play on";

    private static readonly Color s_sky = Color.FromHex("#2F7D4F");
    private static readonly Color s_card = Color.FromHex("#FFF6E0");
    private static readonly Color s_ink = Color.FromHex("#3B2A1A");
    private static readonly Color s_sun = Color.FromHex("#FFC93C");
    private static readonly Color s_soil = Color.FromHex("#8A5A3B");
    private static readonly Color s_leaf = Color.FromHex("#58B947");
    private static readonly Color s_accent = Color.FromHex("#1A73E8");

    private readonly Scene m_scene;
    private readonly AdNetworkConfig m_config;
    private readonly Action<string, AdFormat> m_closed;
    private readonly Action<string> m_rewarded;
    private readonly Action<string, AdFormat> m_clicked;
    /// <summary>
    /// Strips by placement id. Hiding a banner through the network removes its strip, so the next
    /// show builds a new one.
    /// </summary>
    private readonly Dictionary<string, RectTransform> m_banners = new(StringComparer.Ordinal);
    private RectTransform? m_root;
    /// <summary>
    /// Set by the first Show. BuildFullScreen fills the nullable widget fields below along with it,
    /// which is what the null-forgiving uses in Show and Refresh rely on.
    /// </summary>
    private RectTransform? m_full;
    private Text? m_title;
    private Text? m_tagline;
    private Text? m_countdown;
    private RectTransform? m_closeButton;
    private Text? m_closeLabel;
    private RectTransform? m_progress;
    private RectTransform? m_progressFill;
    /// <summary>
    /// Real seconds the current ad has been up, restarted by each Show.
    /// </summary>
    private float m_elapsed;
    /// <summary>
    /// The whole second the labels were last written for. Show sets -1, which a countdown clamped
    /// at 0 never reaches, so the first Refresh writes the labels.
    /// </summary>
    private int m_shownSecond = -1;
    /// <summary>
    /// Keeps the reward to one payment per showing. It also switches the texts from counting down
    /// to earned.
    /// </summary>
    private bool m_rewardPaid;

    public HouseAdOverlay(Scene scene, AdNetworkConfig config, Action<string, AdFormat> closed, Action<string> rewarded, Action<string, AdFormat> clicked)
    {
        m_scene = scene;
        m_config = config;
        m_closed = closed;
        m_rewarded = rewarded;
        m_clicked = clicked;
    }

    /// <summary>
    /// Null means no full-screen ad is up. It is set and cleared together with ShowingFormat, and
    /// LocalAdNetwork refuses another show while it holds a value.
    /// </summary>
    public string? ShowingPlacement { get; private set; }

    public AdFormat? ShowingFormat { get; private set; }

    /// <summary>
    /// A rewarded ad can be closed from its first moment, which skips it without a reward if the
    /// countdown is still running. An interstitial has to reach its configured delay first.
    /// </summary>
    public bool CanClose => ShowingPlacement is not null
        && (ShowingFormat == AdFormat.Rewarded || m_elapsed >= m_config.InterstitialCloseSeconds);

    public float RewardSecondsLeft => ShowingFormat == AdFormat.Rewarded && !m_rewardPaid ? MathF.Max(0f, m_config.RewardedSeconds - m_elapsed) : 0f;

    /// <summary>
    /// Expects that no full-screen ad is up, since it overwrites the current one without reporting
    /// a close. LocalAdNetwork checks this before calling.
    /// </summary>
    public void Show(string placement, AdFormat format)
    {
        var root = Root();
        m_full ??= BuildFullScreen(root);
        ShowingPlacement = placement;
        ShowingFormat = format;
        m_elapsed = 0f;
        m_shownSecond = -1;
        m_rewardPaid = false;
        var rewarded = format == AdFormat.Rewarded;
        m_title!.Content = "Furrow";
        m_tagline!.Content = rewarded ? c_rewardWatch : "Your fields are waiting!";
        m_progress!.GameObject.SetActive(rewarded);
        // An interstitial starts with the button hidden. The Refresh below already shows it if the
        // configured delay is 0.
        m_closeButton!.GameObject.SetActive(rewarded);
        m_closeLabel!.Content = rewarded ? "Skip" : "X";
        m_full.GameObject.SetActive(true);
        Refresh();
    }

    public void Tick(float realSeconds)
    {
        if (ShowingPlacement is null)
        {
            return;
        }

        m_elapsed += realSeconds;
        // The flag is set before the callback, so the reward cannot be paid again by a later tick
        // or by a handler that ticks the network. Payment comes before Refresh so that the tick on
        // which the countdown reaches 0 already writes the earned texts.
        if (ShowingFormat == AdFormat.Rewarded && !m_rewardPaid && m_elapsed >= m_config.RewardedSeconds)
        {
            m_rewardPaid = true;
            m_rewarded(ShowingPlacement);
        }

        Refresh();
    }

    /// <summary>
    /// Returns false and changes nothing when no ad is up or an interstitial is still within its
    /// delay. The close button, the Back action and LocalAdNetwork.Close all come through here.
    /// </summary>
    public bool PressClose()
    {
        if (!CanClose)
        {
            return false;
        }

        // Copied and cleared before the callback, so that a handler of the close event finds no ad
        // showing and can show the next one at once.
        var placement = ShowingPlacement!;
        var format = ShowingFormat!.Value;
        ShowingPlacement = null;
        ShowingFormat = null;
        m_full?.GameObject.SetActive(false);
        m_closed(placement, format);
        return true;
    }

    /// <summary>
    /// Only reports the click. The ad stays up and its clock keeps running, so one showing can
    /// report several clicks.
    /// </summary>
    public void PressLearnMore()
    {
        if (ShowingPlacement is { } placement && ShowingFormat is { } format)
        {
            m_clicked(placement, format);
        }
    }

    public void ShowBanner(string placement, BannerAnchor anchor, Action clicked)
    {
        // A strip that already exists is only reactivated: it keeps its first anchor and click
        // handler, and the ones passed now are ignored.
        if (m_banners.TryGetValue(placement, out var shown))
        {
            shown.GameObject.SetActive(true);
            return;
        }

        // Reads the anchor number as column and row of a 3 by 3 grid, with y counted upwards in
        // the fractions below. BottomCenter is 7, giving column 1 and row 2, hence (0.5, 0).
        var (x, y) = ((int)anchor % 3, (int)anchor / 3);
        var ax = x == 0 ? 0f : x == 1 ? 0.5f : 1f;
        var ay = y == 0 ? 1f : y == 1 ? 0.5f : 0f;
        // The middle row is numbered centre, left, right, so the grid formula would put Centered
        // (3) at the left edge and CenterLeft (4) in the middle. These branches set that row by
        // name.
        if (anchor is BannerAnchor.Centered)
        {
            (ax, ay) = (0.5f, 0.5f);
        }
        else if (anchor is BannerAnchor.CenterLeft or BannerAnchor.CenterRight)
        {
            (ax, ay) = (anchor == BannerAnchor.CenterLeft ? 0f : 1f, 0.5f);
        }

        var strip = OverlayUi.Element(m_scene, Root(), "Banner " + placement, new Vector2(ax, ay), new Vector2(ax, ay), Vector2.Zero, new Vector2(960f, 150f), new Vector2(ax, ay));
        OverlayUi.Panel(strip, s_card, 18f, takesInput: true);
        var sun = OverlayUi.Element(m_scene, strip, "Sun", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(100f, 100f));
        OverlayUi.Panel(sun, s_sun, 50f, takesInput: false);
        OverlayUi.Label(OverlayUi.Element(m_scene, strip, "Text", Vector2.Zero, Vector2.One, new Vector2(60f, 0f), new Vector2(-200f, 0f)), "Furrow - grow your farm", 52f, s_ink);
        OverlayUi.Label(OverlayUi.Element(m_scene, strip, "AdTag", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-50f, -30f), new Vector2(80f, 44f)), "Ad", 30f, s_accent);
        strip.GameObject.AddComponent<Button>().OnClick += clicked;
        m_banners.Add(placement, strip);
    }

    /// <summary>
    /// Does nothing for a placement without a strip, so callers need not check first.
    /// </summary>
    public void RemoveBanner(string placement)
    {
        if (m_banners.Remove(placement, out var strip))
        {
            m_scene.Destroy(strip.GameObject);
        }
    }

    /// <summary>
    /// Runs after every state change in Show and on each tick while an ad is up. The button and bar
    /// are updated each time, the texts only when the whole second changes.
    /// </summary>
    private void Refresh()
    {
        // Rounded up, so 3.2 seconds left reads 4 and 0 appears only once the wait is over. For an
        // interstitial that is also the moment CanClose turns true, which is why the text can be
        // emptied on that change.
        var second = ShowingFormat == AdFormat.Rewarded
            ? (int)MathF.Ceiling(RewardSecondsLeft)
            : (int)MathF.Ceiling(MathF.Max(0f, m_config.InterstitialCloseSeconds - m_elapsed));
        var canClose = CanClose;
        if (ShowingFormat == AdFormat.Interstitial)
        {
            m_closeButton!.GameObject.SetActive(canClose);
        }

        if (second != m_shownSecond)
        {
            m_shownSecond = second;
            var text = second.ToString(CultureInfo.InvariantCulture);
            if (ShowingFormat == AdFormat.Rewarded)
            {
                // The header and the card under it tell the same story: counting down, then earned.
                m_countdown!.Content = m_rewardPaid ? "Reward earned!" : "Reward in " + text + " s";
                m_tagline!.Content = m_rewardPaid ? c_rewardReady : c_rewardWatch;
                m_closeLabel!.Content = m_rewardPaid ? "Close" : "Skip";
            }
            else
            {
                m_countdown!.Content = canClose ? string.Empty : "Close in " + text;
            }
        }

        if (ShowingFormat == AdFormat.Rewarded && m_progressFill is not null)
        {
            // The filled part of the bar: 5 seconds into a 20 second ad gives 0.25. A configured
            // length of 0 counts as full, which avoids dividing by zero.
            var share = m_config.RewardedSeconds > 0f ? Math.Clamp(m_elapsed / m_config.RewardedSeconds, 0f, 1f) : 1f;
            m_progressFill.AnchorMax = new Vector2(share, 1f);
        }
    }

    /// <summary>
    /// Shared parent of the full-screen ad and the banners, created on first need and again if the
    /// scene has destroyed it.
    /// </summary>
    private RectTransform Root()
    {
        if (m_root is { IsDestroyed: false })
        {
            return m_root;
        }

        var go = m_scene.CreateObject("HouseAds");
        m_root = go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpace;
        canvas.SortOrder = c_sortOrder;
        go.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1f;
        return m_root;
    }

    /// <summary>
    /// Builds the panel once, with empty title, tagline and countdown. Show and Refresh fill those
    /// in for each ad.
    /// </summary>
    private RectTransform BuildFullScreen(RectTransform root)
    {
        var full = OverlayUi.Element(m_scene, root, "FullScreenAd", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        OverlayUi.Panel(full, s_sky, 0f, takesInput: true);

        var tag = OverlayUi.Element(m_scene, full, "AdTag", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(90f, -80f), new Vector2(120f, 64f));
        OverlayUi.Panel(tag, s_card, 16f, takesInput: false);
        OverlayUi.Label(OverlayUi.Element(m_scene, tag, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "Ad", 40f, s_ink);

        var countdown = OverlayUi.Element(m_scene, full, "Countdown", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -80f), new Vector2(-480f, 80f));
        m_countdown = OverlayUi.Label(countdown, string.Empty, 50f, Color.White);

        var card = OverlayUi.Element(m_scene, full, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(900f, 1100f));
        OverlayUi.Panel(card, s_card, 60f, takesInput: false);
        var sun = OverlayUi.Element(m_scene, card, "Sun", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -230f), new Vector2(260f, 260f));
        OverlayUi.Panel(sun, s_sun, 130f, takesInput: false);
        for (var i = 0; i < 3; i++)
        {
            // The three rows sit at heights 40, -50 and -140, and the five sprouts in each run
            // from -260 to 260, centred on the row.
            var row = OverlayUi.Element(m_scene, card, "Furrow" + i.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 40f - (i * 90f)), new Vector2(700f, 60f));
            OverlayUi.Panel(row, s_soil, 30f, takesInput: false);
            for (var j = 0; j < 5; j++)
            {
                var sprout = OverlayUi.Element(m_scene, row, "Sprout" + j.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2((j - 2) * 130f, 10f), new Vector2(54f, 54f));
                OverlayUi.Panel(sprout, s_leaf, 27f, takesInput: false);
            }
        }

        m_title = OverlayUi.Label(OverlayUi.Element(m_scene, card, "Title", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 300f), new Vector2(-60f, 150f)), string.Empty, 130f, s_leaf);
        m_title.OutlineColor = s_ink;
        m_title.OutlineWidth = 8f;
        m_tagline = OverlayUi.Label(OverlayUi.Element(m_scene, card, "Tagline", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 160f), new Vector2(-120f, 130f)), string.Empty, 44f, s_ink);

        var learn = OverlayUi.Element(m_scene, full, "LearnMore", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(560f, 140f));
        OverlayUi.Panel(learn, s_accent, 70f, takesInput: true);
        OverlayUi.Label(OverlayUi.Element(m_scene, learn, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "Learn more", 56f, Color.White);
        // Keys and pads reach only the close button: a key must never open the advertiser's page.
        var learnButton = learn.GameObject.AddComponent<Button>();
        learnButton.OnClick += PressLearnMore;
        learnButton.Navigable = false;

        m_progress = OverlayUi.Element(m_scene, full, "Progress", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 150f), new Vector2(-160f, 28f));
        OverlayUi.Panel(m_progress, new Color(1f, 1f, 1f, 0.3f), 14f, takesInput: false);
        // Starts with no width, as both anchors are at x = 0. Refresh widens it by moving
        // AnchorMax to the watched share.
        m_progressFill = OverlayUi.Element(m_scene, m_progress, "Fill", Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero);
        m_progressFill.Pivot = new Vector2(0f, 0.5f);
        OverlayUi.Panel(m_progressFill, s_sun, 14f, takesInput: false);

        m_closeButton = OverlayUi.Element(m_scene, full, "Close", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-130f, -80f), new Vector2(200f, 110f));
        OverlayUi.Panel(m_closeButton, new Color(0f, 0f, 0f, 0.55f), 55f, takesInput: true);
        m_closeLabel = OverlayUi.Label(OverlayUi.Element(m_scene, m_closeButton, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "X", 52f, Color.White);
        m_closeButton.GameObject.AddComponent<Button>().OnClick += () => PressClose();
        // Added after the close button exists, because it takes that button as its default focus.
        // Back goes through PressClose too, so it cannot end an interstitial early.
        full.GameObject.AddComponent(new FocusScope { DefaultFocus = m_closeButton.GameObject, Back = () => PressClose() });

        // Left inactive so that nothing appears until Show has set the texts and switched it on.
        full.GameObject.SetActive(false);
        return full;
    }
}
