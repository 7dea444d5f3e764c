using Furrow.Engine.Scenes;
using Furrow.Engine.UI;

/// <summary>
/// One button of the action bar: it shows the icon and the name of the action it offers and, when pressed,
/// announces the action on the event shared by every action button.
/// </summary>
public class ActionButton : Behaviour
{
    public const string c_sowingIcon = "ActionIcon/Sowing";
    public const string c_wateringIcon = "ActionIcon/Wattering";
    public const string c_cutIcon = "ActionIcon/Cut";
    public const string c_pikeIcon = "ActionIcon/Pike";
    public const string c_labelPath = "Label/Text";

    protected ActionList m_action;
    protected bool m_special;
    protected object? m_param;

    private readonly GameObject?[] m_icons = new GameObject?[4];
    private Button? m_button;
    private Text? m_label;
    private HapticManager? m_haptics;
    private bool m_iconsFound;

    /// <summary>
    /// The event shared by every action button of <paramref name="scene"/>: one channel for the whole
    /// class, kept per scene so that scenes side by side never hear each other's buttons.
    /// </summary>
    public static ActionButtonChannel In(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetSystem<ActionButtonChannel>();
    }

    public ActionList Action => m_action;

    public bool Special => m_special;

    public object? Param => m_param;

    /// <summary>The word under the button, as the player reads it.</summary>
    public Text? Label => m_label;

    private HapticManager Haptics => m_haptics ??= HapticManager.Require(Scene, this);

    /// <summary>
    /// The word for <paramref name="action"/> on a button: the verb the player does, with "Super" before it
    /// on the special button, whose tools reach further; empty for an action no button offers.
    /// </summary>
    public static string LabelOf(ActionList action, bool special)
    {
        var (verb, lower) = action switch
        {
            ActionList.Seed => ("Sow", "sow"),
            ActionList.Water => ("Water", "water"),
            ActionList.Mow => ("Harvest", "harvest"),
            ActionList.Mine => ("Mine", "mine"),
            ActionList.Build => ("Build", "build"),
            ActionList.Trade => ("Sell", "sell"),
            ActionList.Terraform => ("Buy land", "buy land"),
            ActionList.Loot or ActionList.GrangeDrop => ("Collect", "collect"),
            ActionList.GrangeHire => ("Hire", "hire"),
            _ => (string.Empty, string.Empty),
        };
        return special && verb.Length > 0 ? "Super " + lower : verb;
    }

    protected override void Awake()
    {
        FindIcons();
        m_button = GetComponent<Button>();
        if (m_button is not null)
        {
            m_button.OnClick += OnActionButtonClicked;
        }
    }

    protected override void OnDestroy()
    {
        if (m_button is not null)
        {
            m_button.OnClick -= OnActionButtonClicked;
        }
    }

    /// <summary>Stores what the button starts and shows the icon of <paramref name="action"/>.</summary>
    public void SetAction(ActionList action, object? param, bool special)
    {
        m_action = action;
        m_param = param;
        m_special = special;
        UpdateIcon();
    }

    /// <summary>Bound to the button's click.</summary>
    public void OnActionButtonClicked()
    {
        Haptics.HapticLightImpact();
        In(Scene).Raise(m_action, m_param, m_special);
    }

    private static int IconIndex(ActionList action) => action switch
    {
        ActionList.Seed => 0,
        ActionList.Water => 1,
        ActionList.Mow => 2,
        ActionList.Mine => 3,
        _ => -1,
    };

    private void FindIcons()
    {
        if (m_iconsFound)
        {
            return;
        }

        m_iconsFound = true;
        m_icons[0] = Transform.Find(c_sowingIcon)?.GameObject;
        m_icons[1] = Transform.Find(c_wateringIcon)?.GameObject;
        m_icons[2] = Transform.Find(c_cutIcon)?.GameObject;
        m_icons[3] = Transform.Find(c_pikeIcon)?.GameObject;
        m_label = Transform.Find(c_labelPath)?.GameObject.GetComponent<Text>();
    }

    private void UpdateIcon()
    {
        FindIcons();
        foreach (var icon in m_icons)
        {
            icon?.SetActive(false);
        }

        var index = IconIndex(m_action);
        if (index >= 0)
        {
            m_icons[index]?.SetActive(true);
        }

        if (m_label is not null)
        {
            m_label.Content = LabelOf(m_action, m_special);
        }
    }
}
