using System.Numerics;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;
using Nerva.UI;

/// <summary>
/// Places the HUD for the window's shape. Portrait (a phone held upright) keeps the layout the HUD was
/// built with: the coins top left, the land top right, the gear between them, the action bar low in the
/// middle. Landscape, as a desktop window is, groups the counters in one column at the top left, puts the
/// gear and the special-mode timer in the top-right corner, the action bar at the bottom right and the
/// tutorial's hint at the top in the middle, clear of them all.
/// <para>The interface size grows the whole canvas where the window has width to spare; in portrait,
/// where it has none, the HUD's elements themselves grow by the rest of the step, the two top counters
/// narrowing so that the top row still fits.</para>
/// </summary>
public class HudLayout : Behaviour
{
    public const float c_margin = 36f;
    public const float c_counterWidth = 400f;
    private const float c_gap = 20f;

    private readonly Dictionary<string, Placement> m_portrait = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RectTransform> m_elements = new(StringComparer.Ordinal);
    private DisplaySettings? m_display;
    private Canvas? m_canvas;
    private bool? m_landscape;
    private float m_extra = -1f;
    private float m_width = -1f;

    /// <summary>The names of the elements placed, children of the HUD's safe area.</summary>
    public static readonly string[] c_elements = ["Wallet", "TileCounter", "Resources", "RewardedTimer", "SettingsButton", "ActionsBar", "HintBanner"];

    /// <summary>Whether the landscape layout is in use (at the last placing).</summary>
    public bool Landscape => m_landscape ?? false;

    /// <summary>How much the HUD's elements are grown beyond the canvas's own scale (portrait's larger interface sizes).</summary>
    public float ElementScale => m_extra < 0f ? 1f : m_extra;

    protected override void Awake()
    {
        foreach (var name in c_elements)
        {
            if (Transform.Find(name)?.GameObject.GetComponent<RectTransform>() is { } rect)
            {
                m_elements[name] = rect;
                m_portrait[name] = new Placement(rect.AnchorMin, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta);
            }
        }
    }

    protected override void LateUpdate() => Place(false);

    /// <summary>Places the elements for the screen now (the layout does it itself when the shape or the size changes).</summary>
    public void Place(bool force)
    {
        var screen = Scene.Input.ScreenSize;
        var landscape = screen.X > screen.Y;
        m_display ??= GetComponentInParent<DisplaySettings>();
        m_canvas ??= GetComponentInParent<Canvas>();
        var step = m_display?.InterfaceSize ?? 1;
        var extra = landscape ? 1f : DisplaySettings.Scale(step) / DisplaySettings.EffectiveScale(step, screen);
        var width = m_canvas?.ComputeCanvasSize().X ?? 1080f;
        if (!force && m_landscape == landscape && m_extra == extra && m_width == width)
        {
            return;
        }

        m_landscape = landscape;
        m_extra = extra;
        m_width = width;
        if (landscape)
        {
            PlaceLandscape();
        }
        else
        {
            PlacePortrait(extra, width);
        }
    }

    private void PlacePortrait(float extra, float width)
    {
        // The top row: two counters and the gear between them, each grown by the extra scale.
        var counter = MathF.Min(c_counterWidth, ((width - (2f * c_margin)) / extra - 128f - (2f * c_gap)) * 0.5f);
        foreach (var (name, p) in m_portrait)
        {
            var size = p.Size;
            if (name is "Wallet" or "TileCounter")
            {
                size = new Vector2(counter, size.Y);
            }
            else if (name == "HintBanner")
            {
                size = new Vector2(MathF.Min(size.X, (width - 40f) / extra), size.Y);
            }

            var position = p.Position;
            if (name is "Resources" or "RewardedTimer")
            {
                // Under the grown counters.
                position = new Vector2(position.X, -c_margin - ((128f + 26f) * extra));
            }

            Apply(name, p.Anchor, p.Pivot, position, size, extra);
        }
    }

    private void PlaceLandscape()
    {
        var topLeft = new Vector2(0f, 1f);
        var topRight = new Vector2(1f, 1f);
        var centre = new Vector2(0.5f);
        var counterHeight = 128f;
        Apply("Wallet", topLeft, topLeft, new Vector2(c_margin, -c_margin), new Vector2(c_counterWidth, counterHeight), 1f);
        Apply("TileCounter", topLeft, topLeft, new Vector2(c_margin, -c_margin - counterHeight - c_gap), new Vector2(c_counterWidth, counterHeight), 1f);
        Apply("Resources", topLeft, topLeft, new Vector2(c_margin, -c_margin - (2f * (counterHeight + c_gap)) - 6f), Size("Resources"), 1f);
        Apply("SettingsButton", topRight, centre, new Vector2(-c_margin - 64f, -c_margin - 64f), Size("SettingsButton"), 1f);
        Apply("RewardedTimer", topRight, topRight, new Vector2(-c_margin - 128f - 30f, -c_margin - 8f), Size("RewardedTimer"), 1f);

        // The bar's buttons stand 185 either side of its middle, their names 165 wide each way.
        Apply("ActionsBar", new Vector2(1f, 0f), centre, new Vector2(-c_margin - 380f, 230f), Size("ActionsBar"), 1f);
        Apply("HintBanner", new Vector2(0.5f, 1f), centre, new Vector2(0f, -c_margin - 56f), Size("HintBanner"), 1f);
    }

    private Vector2 Size(string name) => m_portrait.TryGetValue(name, out var p) ? p.Size : Vector2.Zero;

    private void Apply(string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, float scale)
    {
        if (!m_elements.TryGetValue(name, out var rect))
        {
            return;
        }

        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        rect.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    private readonly record struct Placement(Vector2 Anchor, Vector2 Pivot, Vector2 Position, Vector2 Size);
}
