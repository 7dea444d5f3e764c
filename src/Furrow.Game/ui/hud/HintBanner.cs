using System.Numerics;
using Furrow.Engine.Scenes;
using Furrow.Engine.Tweening;
using Furrow.Engine.UI;
using Nerva.Inventory;
using Nerva.UI;

/// <summary>
/// The HUD's one-line banner that tells a new player what the tutorial's current step asks (see
/// <see cref="TutorialHints"/>): it pops in when the step changes, counts the land on the counting steps
/// and fades away once the tutorial is over.
/// </summary>
public class HintBanner : Behaviour
{
    public const string c_bodyChild = "Body";
    public const string c_textPath = "Body/Text";

    /// <summary>A character's width at the label's size, as a share of the size: enough for bold type.</summary>
    private const float c_charWidth = 0.56f;
    private const float c_fadeTime = 0.25f;

    private Text? m_text;
    private Transform? m_body;
    private RectTransform? m_rect;
    private float m_baseFontSize;
    private float m_fittedWidth = -1f;
    private CanvasGroup? m_group;
    private InventoryManager? m_inventory;
    private int m_shownStep = -1;
    private int m_shownCount = -1;
    private readonly Dictionary<string, int> m_totals = new(StringComparer.Ordinal);
    private bool m_listening;

    /// <summary>The line on the banner now (empty while it shows nothing).</summary>
    public string Hint => Shown ? m_text?.Content ?? string.Empty : string.Empty;

    /// <summary>Whether the banner is showing a hint.</summary>
    public bool Shown { get; private set; }

    protected override void Awake()
    {
        m_text = Transform.Find(c_textPath)?.GameObject.GetComponent<Text>();
        m_body = Transform.Find(c_bodyChild);
        m_rect = GetComponent<RectTransform>();
        m_baseFontSize = m_text?.FontSize ?? 44f;
        m_group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        m_group.Alpha = 0f;
    }

    protected override void Update()
    {
        var tuto = TutoManager.In(Scene);

        // A pop-up over the HUD takes the player's eyes: the hint waits behind it, out of sight.
        var covered = UIManager.In(Scene)?.IsAdditiveViewOpen() ?? false;
        var step = tuto is { IsRunning: true } && !covered ? tuto.CurrentStep : 0;
        // What the step counts, and the goal it counts to (the tutorial's "more than" made a number to reach).
        var (counted, goal) = step switch
        {
            2 => (tuto?.m_step2Currency, TutoManager.c_cropGoal + 1),
            5 or 7 or 9 => (ResourceIds.Bloc, tuto?.BlocsGoal ?? 0),
            10 => (tuto?.m_step10Currency, TutoManager.c_minedGoal + 1),
            _ => ((string?)null, 0),
        };
        var count = counted is null ? 0 : Total(counted);
        if (m_rect is not null && m_rect.SizeDelta.X != m_fittedWidth)
        {
            Fit(); // the layout made the banner narrower or wider
        }

        if (step == m_shownStep && count == m_shownCount)
        {
            return;
        }

        var newStep = step != m_shownStep;
        m_shownStep = step;
        m_shownCount = count;
        var hint = tuto is null ? string.Empty : TutorialHints.Text(step, NameOf(tuto.m_step2Currency), NameOf(tuto.m_step10Currency), count, goal);
        if (m_text is not null && hint.Length > 0)
        {
            m_text.Content = hint; // the last words stay on the banner while it fades out
            Fit();
        }

        Show(hint.Length > 0, newStep);
    }

    protected override void OnDestroy()
    {
        if (m_inventory is not null)
        {
            m_inventory.OnCurrencyChanged -= OnCurrencyChanged;
        }
    }

    /// <summary>The total of a counted resource, kept up to date from the inventory's changes (read once).</summary>
    private int Total(string id)
    {
        if (!m_listening && InventoryManager.In(Scene) is { } inventory)
        {
            m_inventory = inventory;
            inventory.OnCurrencyChanged += OnCurrencyChanged;
            m_listening = true;
        }

        if (!m_totals.TryGetValue(id, out var total))
        {
            total = m_inventory?.GetCurrency(id) ?? 0;
            m_totals[id] = total;
        }

        return total;
    }

    private void OnCurrencyChanged(string id, int total)
    {
        if (m_totals.ContainsKey(id))
        {
            m_totals[id] = total;
        }
    }

    /// <summary>Makes the line smaller when it would not fit the banner at the label's own size.</summary>
    private void Fit()
    {
        if (m_text is null || m_rect is null)
        {
            return;
        }

        m_fittedWidth = m_rect.SizeDelta.X;
        var room = m_fittedWidth - 80f;
        var length = Math.Max(1, m_text.Content.Length);
        m_text.FontSize = MathF.Min(m_baseFontSize, room / (c_charWidth * length));
    }

    private string NameOf(string id) => Scene.Assets.Load<ResourceTable>(ResourceTable.AssetPath)?.Find(id)?.DisplayName ?? id;

    private void Show(bool shown, bool pop)
    {
        if (m_group is null)
        {
            return;
        }

        var tweens = Scene.GetSystem<TweenSystem>();
        if (shown && pop)
        {
            var body = m_body ?? Transform;
            tweens.Kill(body, complete: false);
            body.LocalScale = new Vector3(0.85f, 0.85f, 1f);
            body.ScaleTo(Vector3.One, 0.3f).WithEase(Ease.OutBack).UseRealTime();
        }

        if (shown != Shown)
        {
            Shown = shown;
            tweens.Kill(m_group, complete: false);
            // On real time: the settings pause the game while the banner steps aside for them.
            m_group.FadeTo(shown ? 1f : 0f, c_fadeTime).WithEase(shown ? Ease.OutCubic : Ease.InCubic).UseRealTime();
        }
    }
}
