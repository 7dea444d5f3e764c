/*
 * Asks the player for a star rating and reports the outcome to one callback: 1 to 5 for a
 * submitted rating, 0 for a dismissal. LocalReviewService creates the component, defers its
 * request callback through After and opens the dialog with Show. Show builds the canvas on first
 * use and reuses it afterwards. Star taps go through Choose; Submit and Dismiss both end in Close,
 * which hides the canvas and hands over the result. Only the child canvas is switched off, not the
 * component's own object, so Update can still run deferred actions while the dialog is hidden.
 */
using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;
using Furrow.Engine.Tweening;
using Furrow.Engine.UI;
using Furrow.Sdk.Overlay;

namespace Furrow.Sdk.Review;

/// <summary>
/// The review service's own dialog, on a canvas above the game's: five stars, "Not now" and "Submit".
/// It runs on real time, so it works while the game is paused.
/// </summary>
public sealed class LocalReviewDialog : Behaviour
{
    private static readonly Color s_card = Color.FromHex("#FFFFFF");
    private static readonly Color s_ink = Color.FromHex("#202124");
    private static readonly Color s_muted = Color.FromHex("#5F6368");
    private static readonly Color s_starOff = Color.FromHex("#E8EAED");
    private static readonly Color s_starOn = Color.FromHex("#FBBC04");
    private static readonly Color s_accent = Color.FromHex("#1A73E8");

    /// <summary>
    /// Filled left to right by Build, so index i holds star i + 1; PaintStars relies on that order.
    /// </summary>
    private readonly List<Image> m_stars = [];
    /// <summary>
    /// Set by Show and cleared by Close, so one showing reports at most once.
    /// </summary>
    private Action<int>? m_closed;
    private Action? m_next;
    private RectTransform? m_root;
    private RectTransform? m_card;
    private Text? m_title;
    private Button? m_submit;
    private int m_chosen;

    /// <summary>Whether the dialog is on screen.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>The stars chosen so far in the open dialog (0 for none).</summary>
    public int Chosen => m_chosen;

    internal static LocalReviewDialog Create(Scene scene)
    {
        var go = scene.CreateObject("LocalReviewService");
        return go.AddComponent<LocalReviewDialog>();
    }

    /// <summary>Runs <paramref name="action"/> on the next frame.</summary>
    internal void After(Action action)
    {
        // Delegates combine, so several actions added before the next Update run in the order they
        // were added.
        m_next += action;
    }

    /// <summary>
    /// Call only while the dialog is closed: the callback is overwritten, and an earlier caller
    /// still waiting would never hear back. LocalReviewService checks IsShowing first.
    /// </summary>
    internal void Show(string appName, Action<int> closed)
    {
        // Must come before PaintStars, which needs the stars and the submit button that Build
        // creates.
        m_root ??= Build();
        m_closed = closed;
        m_chosen = 0;
        PaintStars();
        if (m_title is not null)
        {
            m_title.Content = "Rate " + appName;
        }

        m_root.GameObject.SetActive(true);
        IsShowing = true;
        if (m_card is not null)
        {
            // The card is reused and ends each showing at full size, so it is shrunk again before
            // the pop-in.
            m_card.Transform.LocalScale = new Vector3(0.85f);
            m_card.Transform.ScaleTo(1f, 0.25f).WithEase(Ease.OutBack).UseRealTime();
        }
    }

    /// <summary>Picks <paramref name="stars"/> (1 to 5), as a tap on that star does.</summary>
    public void Choose(int stars)
    {
        // Out-of-range values are pulled in (0 becomes 1, 9 becomes 5), so only Show can return to
        // "none chosen".
        m_chosen = Math.Clamp(stars, 1, 5);
        PaintStars();
    }

    /// <summary>Closes the dialog with the chosen stars, as "Submit" does; nothing when no star is chosen.</summary>
    public void Submit()
    {
        // Close(0) would report a dismissal, so an empty choice must not get through.
        if (m_chosen > 0)
        {
            Close(m_chosen);
        }
    }

    /// <summary>Closes the dialog without an answer, as "Not now" does.</summary>
    public void Dismiss() => Close(0);

    protected override void Update()
    {
        // Taken and cleared before the call, so an action that calls After again is kept for the
        // next Update instead of being wiped.
        var next = m_next;
        m_next = null;
        next?.Invoke();
    }

    private void Close(int stars)
    {
        if (!IsShowing)
        {
            return;
        }

        // State is reset before the callback runs, so a callback may call Show again without its
        // new state being overwritten here.
        IsShowing = false;
        m_root?.GameObject.SetActive(false);
        var closed = m_closed;
        m_closed = null;
        closed?.Invoke(stars);
    }

    private void PaintStars()
    {
        for (var i = 0; i < m_stars.Count; i++)
        {
            // With 3 chosen, indexes 0 to 2 are lit and 3 and 4 are grey.
            m_stars[i].Color = i < m_chosen ? s_starOn : s_starOff;
        }

        if (m_submit is not null)
        {
            m_submit.Interactable = m_chosen > 0;
        }
    }

    /// <summary>
    /// Also fills m_card, m_title, m_stars and m_submit. Run it once per dialog: a second run would
    /// append five more stars to the list.
    /// </summary>
    private RectTransform Build()
    {
        var canvasObject = Scene.CreateObject("ReviewCanvas", GameObject.Transform);
        var root = canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpace;
        canvas.SortOrder = 1000; // over every game screen
        canvasObject.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1f;

        var dim = OverlayUi.Element(Scene, root, "Dim", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        OverlayUi.Panel(dim, new Color(0f, 0f, 0f, 0.45f), 0f, takesInput: true);

        var card = OverlayUi.Element(Scene, root, "Card", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(900f, 640f));
        OverlayUi.Panel(card, s_card, 44f, takesInput: true);
        card.GameObject.AddComponent<UiOccluder>(); // the game's world labels fade away under the card
        m_card = card;

        var title = OverlayUi.Element(Scene, card, "Title", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -100f), new Vector2(-80f, 90f));
        m_title = OverlayUi.Label(title, string.Empty, 62f, s_ink);
        var subtitle = OverlayUi.Element(Scene, card, "Subtitle", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -185f), new Vector2(-80f, 60f));
        OverlayUi.Label(subtitle, "How many stars would you give it?", 42f, s_muted);

        for (var i = 0; i < 5; i++)
        {
            // A copy for each pass: the click handler would otherwise capture the shared i, which
            // is 5 once the loop ends.
            var stars = i + 1;
            // Centres lie at -300, -150, 0, 150 and 300, which leaves 20 units between stars 130
            // wide.
            var star = OverlayUi.Element(Scene, card, "Star" + stars, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 150f, 10f), new Vector2(130f, 130f));
            var image = star.GameObject.AddComponent<Image>();
            image.Sprite = "icon_star_plain"; // white, so the tint gives its colour
            image.PreserveAspect = true;
            star.GameObject.AddComponent<Button>().OnClick += () => Choose(stars);
            m_stars.Add(image);
        }

        var later = OverlayUi.Element(Scene, card, "NotNow", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(230f, 100f), new Vector2(340f, 120f));
        OverlayUi.Panel(later, s_card, 60f, takesInput: true);
        OverlayUi.Label(OverlayUi.Element(Scene, later, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "Not now", 48f, s_accent);
        later.GameObject.AddComponent<Button>().OnClick += Dismiss;

        var submit = OverlayUi.Element(Scene, card, "Submit", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-230f, 100f), new Vector2(340f, 120f));
        OverlayUi.Panel(submit, s_accent, 60f, takesInput: true);
        OverlayUi.Label(OverlayUi.Element(Scene, submit, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "Submit", 48f, Color.White);
        m_submit = submit.GameObject.AddComponent<Button>();
        m_submit.OnClick += Submit;

        root.GameObject.AddComponent(new FocusScope { Back = Dismiss });
        root.GameObject.SetActive(false);
        return root;
    }
}
