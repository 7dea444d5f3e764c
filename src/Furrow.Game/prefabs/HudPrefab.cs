using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;
using Nerva.UI;

/// <summary>
/// Lays out the in-game view on the 1080×1920 reference: the coin counter top left with the further
/// resources stacked under it, the land counter top right with the special-mode timer under it, and the
/// action bar low in the middle, clear of both columns in portrait and landscape.
/// </summary>
public static class HudPrefab
{
    public const string c_viewId = "game";

    /// <summary>
    /// The resources that get a counter of their own in the column under the wallet, in the table's
    /// order: every row the HUD shows, but the coins and the land counter, which have their corners.
    /// </summary>
    public static List<string> DisplayedResources(ResourceTable table)
    {
        // Returns a new list on each call, so the caller may change it freely; a table without
        // matching rows gives an empty one.
        ArgumentNullException.ThrowIfNull(table);
        var ids = new List<string>();
        foreach (var row in table.Resources)
        {
            // Coins and land are left out whatever their visibility, as Build gives them corner
            // counters; listing them here would show them twice.
            if (row.Hud != HudVisibility.Hidden && row.Id != InGameView.c_coin && row.Id != InGameView.c_bloc)
            {
                ids.Add(row.Id);
            }
        }

        return ids;
    }

    /// <summary>
    /// These colours are parsed once, when the class is initialised, and shared by later builds.
    /// </summary>
    public static readonly Color CounterPanel = Color.FromHex("#3B2A1A").WithAlpha(0.62f);
    public static readonly Color TimerPanel = Color.FromHex("#F29F05");
    public static readonly Color StandardFace = Color.FromHex("#58B947");
    public static readonly Color StandardRim = Color.FromHex("#2F7A2A");
    public static readonly Color SpecialFace = Color.FromHex("#FFC93C");
    public static readonly Color SpecialRim = Color.FromHex("#C7801A");

    private const float c_margin = 36f;

    public static InGameView Build(Transform canvas, ResourceTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var rect = UiFactory.Stretch(canvas, "InGameView");
        rect.GameObject.AddComponent<CanvasGroup>();
        rect.GameObject.SetActive(false); // the view's creation step runs once its content is in place
        var safeArea = UiFactory.Stretch(rect.Transform, "SafeArea");
        safeArea.GameObject.AddComponent<SafeAreaRectTransform>();

        var wallet = Counter(safeArea.Transform, "Wallet", new Vector2(0f, 1f), new Vector2(c_margin, -c_margin), new Vector2(400f, 128f), 80f);
        wallet.m_alwaysVisible = table.Find(InGameView.c_coin)?.Hud != HudVisibility.WhenOwned;
        var tiles = Counter(safeArea.Transform, "TileCounter", new Vector2(1f, 1f), new Vector2(-c_margin, -c_margin), new Vector2(400f, 128f), 80f);
        tiles.m_alwaysVisible = table.Find(InGameView.c_bloc)?.Hud != HudVisibility.WhenOwned;

        var column = UiFactory.Element(safeArea.Transform, "Resources", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(c_margin, -c_margin - 128f - 26f), new Vector2(270f, 0f), new Vector2(0f, 1f));
        var row = column.GameObject.AddComponent<InventoryBloc>();
        row.m_displayedResources.AddRange(DisplayedResources(table));
        foreach (var id in row.m_displayedResources)
        {
            if (table.Find(id) is { Hud: HudVisibility.Always })
            {
                row.m_alwaysShown.Add(id);
            }
        }

        row.m_resourceBlocTemplate = CounterTemplate(canvas.GameObject.Scene);

        Timer(safeArea.Transform);
        Hint(safeArea.Transform);
        Bar(safeArea.Transform);
        Gear(safeArea.Transform);
        CoinFlight(safeArea.Transform, wallet.GameObject.Transform.Find("Background/Icon")!.GameObject.GetComponent<RectTransform>()!);
        CreditFlights(safeArea.Transform);

        safeArea.GameObject.AddComponent<HudLayout>();
        var view = rect.GameObject.AddComponent(new InGameView { m_viewId = c_viewId });
        rect.GameObject.SetActive(true);
        return view;
    }

    /// <summary>A counter: a rounded panel with the resource's icon on the left and a big outlined number.</summary>
    private static InventoryResourceBloc Counter(Transform parent, string name, Vector2 corner, Vector2 position, Vector2 size, float fontSize)
    {
        var rect = UiFactory.Element(parent, name, corner, corner, position, size, corner);
        Dress(rect, size, fontSize, CounterPanel, null);
        return rect.GameObject.AddComponent<InventoryResourceBloc>();
    }

    private static GameObject CounterTemplate(Scene scene)
    {
        // Sized 270 × 96, the width of the column it is meant for, and pivoted at the top left so
        // that its position is that of its upper left corner. The rect must be set up before
        // Dress, which hangs the children on it.
        var root = GameObject.CreateTemplate(scene, "ResourceBloc");
        var rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = new Vector2(270f, 96f);
        Dress(rect, rect.SizeDelta, 62f, CounterPanel, null);
        root.AddComponent<InventoryResourceBloc>();
        return root;
    }

    /// <summary>"Background" with "Icon" and "Value", the children a counter looks for.</summary>
    private static Text Dress(RectTransform rect, Vector2 size, float fontSize, Color panel, string? sprite)
    {
        rect.GameObject.AddComponent<UiOccluder>(); // world labels never sit under a counter
        var height = size.Y;
        var background = UiFactory.Stretch(rect.Transform, "Background");
        UiFactory.Panel(background, panel, cornerRadius: height * 0.5f);
        var iconSize = height * 0.86f;
        var iconRect = UiFactory.Element(background.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2((height * 0.5f) + 2f, 0f), new Vector2(iconSize, iconSize));
        // Counters get their picture from the resource they show.
        UiFactory.Icon(iconRect, sprite ?? string.Empty).Sprite = sprite;

        var left = height + 8f;
        var right = height * 0.3f;
        var valueRect = UiFactory.Element(background.Transform, "Value", Vector2.Zero, Vector2.One, new Vector2((left - right) * 0.5f, 0f), new Vector2(-(left + right), 0f));
        return UiFactory.Label(valueRect, "0", fontSize, Color.White, TextAlignment.Left, outline: fontSize * 0.09f);
    }

    private static void Timer(Transform parent)
    {
        var corner = new Vector2(1f, 1f);
        // Room for "00:00" and a margin inside the pill at the timer's size.
        var size = new Vector2(380f, 112f);
        var rect = UiFactory.Element(parent, "RewardedTimer", corner, corner, new Vector2(-c_margin, -c_margin - 128f - 26f), size, corner);
        rect.GameObject.AddComponent<CanvasGroup>();
        Dress(rect, size, 64f, TimerPanel, "icon_timer").Alignment = TextAlignment.Center;
        rect.GameObject.AddComponent<RewardedTimerBloc>();
    }

    public static readonly Color HintPanel = Color.FromHex("#FFF6E0");

    /// <summary>The tutorial's one-line hint, a cream banner above the action bar.</summary>
    private static void Hint(Transform parent)
    {
        var bottom = new Vector2(0.5f, 0f);
        var rect = UiFactory.Element(parent, "HintBanner", bottom, bottom, new Vector2(0f, 500f), new Vector2(1000f, 112f));
        rect.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var body = UiFactory.Stretch(rect.Transform, HintBanner.c_bodyChild); // pops in, while the layout scales the banner
        UiFactory.Panel(UiFactory.Stretch(body.Transform, "Panel"), HintPanel.WithAlpha(0.95f), cornerRadius: 56f);
        var text = UiFactory.Element(body.Transform, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-60f, 0f));
        UiFactory.Label(text, string.Empty, 44f, UiFactory.Ink, outline: 0f);
        rect.GameObject.AddComponent<UiOccluder>();
        rect.GameObject.AddComponent<HintBanner>();
    }

    /// <summary>The settings gear, top middle between the two counters.</summary>
    private static void Gear(Transform parent)
    {
        var top = new Vector2(0.5f, 1f);
        var button = PopUpPrefab.RoundButton(parent, "SettingsButton", "icon_settings", top, new Vector2(0f, -c_margin - 64f), 128f, CounterPanel, CounterPanel, 0.72f);
        button.GameObject.AddComponent<SettingsButton>();
        KeyCapPrefab.Add(button.RectTransform, Nerva.Inputs.InputAction.Pause, new Vector2(0.5f, 0f), new Vector2(0f, -30f), 56f);
    }

    /// <summary>Coins that burst from the player, in the middle of the screen, and fly into the coin counter.</summary>
    private static void CoinFlight(Transform parent, RectTransform goal)
    {
        var rect = UiFactory.Element(parent, "CoinFlight", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 80f), new Vector2(10f, 10f));
        var system = rect.GameObject.AddComponent<Furrow.Engine.Particles.ParticleSystem>();
        // Not started on awake, not looping and with a rate of 0, the system lets out no coins by
        // itself; they have to be emitted by a call.
        system.PlayOnAwake = false;
        system.Looping = false;
        system.RateOverTime = 0f;
        system.StartLifetime = new Furrow.Engine.Particles.FloatRange(1.6f);
        system.StartSpeed = new Furrow.Engine.Particles.FloatRange(520f, 820f);
        system.StartSize = new Furrow.Engine.Particles.FloatRange(70f);
        system.Shape = new Furrow.Engine.Particles.ParticleShape(Furrow.Engine.Particles.ParticleShapeKind.Cone, 20f, 50f);
        system.MaxParticles = 40;
        // The renderer's limit equals MaxParticles, so each live coin can be drawn. Raise both
        // together, or the extra coins stay unseen.
        rect.GameObject.AddComponent(new CanvasParticleRenderer { m_sprite = "icon_coin", m_maxShown = 40 });
        rect.GameObject.AddComponent(new UIParticleTargetFollow { m_goal = goal, m_startLifeRatio = 0.12f, m_magnetMultiplier = 140f });
        rect.GameObject.AddComponent<CoinsToCounter>();
    }

    /// <summary>The icons that carry a credit from the farmer to its counter, a few made once for reuse.</summary>
    private static void CreditFlights(Transform parent)
    {
        var rect = UiFactory.Stretch(parent, "CreditFlights");
        for (var i = 0; i < 8; i++)
        {
            var icon = UiFactory.Element(rect.Transform, global::CreditFlights.c_flightPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture), Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(96f, 96f));
            UiFactory.Icon(icon, string.Empty);
        }

        rect.GameObject.AddComponent<global::CreditFlights>();
    }

    private static void Bar(Transform parent)
    {
        var bottom = new Vector2(0.5f, 0f);
        var rect = UiFactory.Element(parent, "ActionsBar", bottom, bottom, new Vector2(0f, 270f), new Vector2(620f, 260f));
        rect.GameObject.AddComponent<CanvasGroup>();
        // Both buttons sit at the same centre and cover one another when both are active. Their
        // names come from ActionsBar's own constants, so the bar and its children cannot drift
        // apart.
        ActionButton(rect.Transform, ActionsBar.c_standardChild, StandardRim, StandardFace, special: false);
        ActionButton(rect.Transform, ActionsBar.c_specialChild, SpecialRim, SpecialFace, special: true);
        rect.GameObject.AddComponent<ActionsBar>();
    }

    /// <summary>A round button: a darker rim, a bright face, one icon per action (all off) and, for the special one, the video badge.</summary>
    private static void ActionButton(Transform parent, string name, Color rim, Color face, bool special)
    {
        const float size = 236f;
        var rect = UiFactory.Element(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        var rimImage = UiFactory.Panel(rect, rim, cornerRadius: size * 0.5f, takesInput: true);
        var faceRect = UiFactory.Element(rect.Transform, "Face", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(size - 28f, size - 28f));
        UiFactory.Panel(faceRect, face, cornerRadius: (size - 28f) * 0.5f);

        var icons = UiFactory.Element(rect.Transform, "ActionIcon", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(160f, 160f));
        foreach (var (child, sprite) in (ReadOnlySpan<(string, string)>)[("Sowing", "icon_seed"), ("Wattering", "icon_water"), ("Cut", "icon_mow"), ("Pike", "icon_mine")])
        {
            var icon = UiFactory.Stretch(icons.Transform, child);
            UiFactory.Icon(icon, sprite);
            icon.GameObject.SetActive(false);
        }

        if (special)
        {
            var badgeRect = UiFactory.Element(rect.Transform, "AdBadge", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-22f, -22f), new Vector2(104f, 104f));
            UiFactory.Panel(badgeRect, UiFactory.Ink, cornerRadius: 52f);
            var adRect = UiFactory.Element(badgeRect.Transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(76f, 76f));
            UiFactory.Icon(adRect, "icon_ad");
        }

        // The action's word on a pill across the button's foot, so the button says what it does.
        var labelRect = UiFactory.Element(rect.Transform, "Label", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, -6f), new Vector2(330f, 72f));
        UiFactory.Panel(labelRect, special ? SpecialRim : StandardRim, cornerRadius: 36f);
        labelRect.GameObject.AddComponent<UiOccluder>();
        var textRect = UiFactory.Stretch(labelRect.Transform, "Text");
        UiFactory.Label(textRect, string.Empty, 40f, Color.White, outline: 4f);

        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = rimImage;
        rect.GameObject.AddComponent<UiOccluder>().Padding = 12f;
        rect.GameObject.AddComponent<ActionButton>();
        KeyCapPrefab.Add(rect, Nerva.Inputs.InputAction.Act, new Vector2(0f, 1f), new Vector2(10f, -10f));
    }
}
