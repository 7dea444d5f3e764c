using System.Numerics;
using Furrow.Engine.Cameras;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;
using Nerva.Inventory;

/// <summary>
/// Carries each credit to its counter: when a resource the HUD counts grows, its icon flies from the
/// farmer on the screen to that resource's counter in an arc, and the counter pulses as it lands. The
/// coins have their own burst (see <c>CoinsToCounter</c>). A few icons are made once and reused; a run of
/// credits of one resource sends one icon per moment.
/// </summary>
public class CreditFlights : Behaviour
{
    public const string c_flightPrefix = "Flight";

    /// <summary>Seconds from the farmer to the counter.</summary>
    public float m_flightTime = 0.6f;

    /// <summary>Seconds between two icons of one resource.</summary>
    public float m_minInterval = 0.12f;

    /// <summary>Metres above the farmer's feet the icon leaves from.</summary>
    public float m_fromHeight = 2f;

    private readonly List<Flight> m_flights = [];
    private readonly Dictionary<string, float> m_lastSent = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> m_totals = new(StringComparer.Ordinal);
    private InventoryManager? m_inventory;
    private Canvas? m_canvas;
    private InventoryResourceBloc[] m_counters = [];

    /// <summary>Icons in the air now.</summary>
    public int InFlight
    {
        get
        {
            var n = 0;
            foreach (var f in m_flights)
            {
                n += f.Target is not null ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>Counters that an icon reached, oldest first (kept for the last few).</summary>
    public List<string> Landed { get; } = [];

    protected override void Awake()
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (child.GameObject.Name.StartsWith(c_flightPrefix, StringComparison.Ordinal) && child.GameObject.GetComponent<Image>() is { } image)
            {
                child.GameObject.SetActive(false);
                m_flights.Add(new Flight { Image = image, Rect = image.RectTransform });
            }
        }
    }

    protected override void Start()
    {
        m_canvas = GetComponentInParent<Canvas>();
        m_counters = [.. (Transform.Parent ?? Transform).GameObject.GetComponentsInChildren<InventoryResourceBloc>(includeInactive: true)];
        m_inventory = InventoryManager.Require(Scene, this);
        if (m_inventory is not null)
        {
            foreach (var c in m_counters)
            {
                if (c.CurrencyId.Length > 0 && c.CurrencyId != ResourceIds.Coin)
                {
                    m_totals[c.CurrencyId] = m_inventory.GetCurrency(c.CurrencyId);
                }
            }

            m_inventory.OnCurrencyChanged += OnCurrencyChanged;
        }
    }

    protected override void OnDestroy()
    {
        if (m_inventory is not null)
        {
            m_inventory.OnCurrencyChanged -= OnCurrencyChanged;
        }
    }

    protected override void LateUpdate()
    {
        var scale = m_canvas?.ScaleFactor ?? 1f;
        var dt = Scene.Clock.DeltaTime;
        foreach (var f in m_flights)
        {
            if (f.Target is not { } target)
            {
                continue;
            }

            f.Time += dt;
            var t = Math.Clamp(f.Time / m_flightTime, 0f, 1f);
            var goal = Goal(target) / scale;
            var eased = t * t * (3f - (2f * t));
            var from = f.From / scale;
            var arc = new Vector2(0f, 260f * 4f * t * (1f - t)); // up and over, then down into the counter
            f.Rect.AnchoredPosition = Vector2.Lerp(from, goal, eased) + arc;
            var size = 1f - (0.35f * t);
            f.Rect.Transform.LocalScale = new Vector3(size, size, 1f);
            if (t >= 1f)
            {
                f.Target = null;
                f.Image.GameObject.SetActive(false);
                target.Pulse();
                Landed.Add(target.CurrencyId);
                if (Landed.Count > 16)
                {
                    Landed.RemoveAt(0);
                }
            }
        }
    }

    private static Vector2 Goal(InventoryResourceBloc counter) =>
        counter.Icon is { } icon ? icon.RectTransform.ScreenRect.Center : counter.GetComponent<RectTransform>()?.ScreenRect.Center ?? Vector2.Zero;

    private void OnCurrencyChanged(string id, int total)
    {
        // Only the resources with a counter of their own (the coins burst into theirs); only a rise is a credit.
        if (!m_totals.TryGetValue(id, out var before))
        {
            return;
        }

        m_totals[id] = total;
        if (total <= before || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        var now = Scene.Clock.Time;
        if (m_lastSent.TryGetValue(id, out var last) && now - last < m_minInterval)
        {
            return;
        }

        var counter = CounterOf(id);
        var player = CharactersManager.In(Scene)?.Player;
        var camera = Camera.FindMain(Scene);
        if (counter is null || player is null || camera is null)
        {
            return;
        }

        var p = camera.WorldToScreenPoint(player.Transform.Position + new Vector3(0f, m_fromHeight, 0f), Scene.Input.ScreenSize);
        if (p.Z <= 0f)
        {
            return;
        }

        foreach (var f in m_flights)
        {
            if (f.Target is null)
            {
                m_lastSent[id] = now;
                f.Target = counter;
                f.Time = 0f;
                f.From = new Vector2(p.X, p.Y);
                f.Image.Sprite = counter.Icon?.Sprite;
                f.Rect.AnchoredPosition = f.From / (m_canvas?.ScaleFactor ?? 1f);
                f.Image.GameObject.SetActive(true);
                return;
            }
        }
    }

    private InventoryResourceBloc? CounterOf(string id)
    {
        foreach (var c in m_counters)
        {
            if (c.CurrencyId == id)
            {
                return c;
            }
        }

        return null;
    }

    private sealed class Flight
    {
        public required Image Image { get; init; }

        public required RectTransform Rect { get; init; }

        public InventoryResourceBloc? Target { get; set; }

        public float Time { get; set; }

        public Vector2 From { get; set; }
    }
}
