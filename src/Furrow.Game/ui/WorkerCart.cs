using System.Globalization;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;
using Nerva.Inventory;

/// <summary>
/// One card of the hiring screen: the worker's level (or head count), the coin price of the next level
/// and the button that buys it. The price turns red, and the button's face grey, while the coins are
/// short; a press then does nothing.
/// </summary>
public class WorkerCart : Behaviour
{
    /// <summary>Seconds after a purchase in which the card's button takes no click: a double click buys one level.</summary>
    public const float c_buyCooldown = 0.35f;

    public const string c_coin = "coin";
    public const string c_hired = " workers hired";
    public const string c_hiredOne = " worker hired";
    public const string c_level = "Level ";
    public const string c_max = "MAX";
    public const string c_coinTag = "<sprite=0>";

    public static readonly Color PriceShort = Color.FromHex("#FF4B3E");
    public static readonly Color FaceReady = Color.FromHex("#58B947");
    public static readonly Color FaceShort = Color.FromHex("#9A9A9A");

    protected WorkerData? m_workerData;
    protected Text? m_infos;
    protected Text? m_priceLabel;
    protected Button? m_priceButton;
    protected Image? m_resourceIcon;
    protected int m_price;
    protected int m_currentLevel;

    private Action? m_click;
    /// <summary>
    /// Optional; without a face image, LooksAffordable reports true.
    /// </summary>
    private Image? m_face;

    /// <summary>Fired after a level was bought on this card.</summary>
    public event Action<WorkerData>? OnWorkerUpgraded;

    public WorkerData? WorkerData => m_workerData;

    public int Price => m_price;

    public int CurrentLevel => m_currentLevel;

    public Text? Infos => m_infos;

    public Text? PriceLabel => m_priceLabel;

    public Button? PriceButton => m_priceButton;

    public Image? ResourceIcon => m_resourceIcon;

    /// <summary>Whether the button shows as affordable (green) rather than greyed.</summary>
    public bool LooksAffordable => m_face is null || m_face.Color == FaceReady;

    public void Init(WorkerData data)
    {
        m_workerData = data;
        m_infos = Transform.Find("Infos/LabelLevel")?.GameObject.GetComponent<Text>();
        m_priceLabel = Transform.Find("Button/LabelButton")?.GameObject.GetComponent<Text>();
        m_priceButton = Transform.Find("Button")?.GameObject.GetComponent<Button>();
        m_face = Transform.Find("Button/Face")?.GameObject.GetComponent<Image>();
        m_resourceIcon = Transform.Find("Ico/Resource")?.GameObject.GetComponent<Image>();
        if (m_resourceIcon is not null)
        {
            m_resourceIcon.Sprite = PlantsManager.In(Scene)?.GetResourceIcon(data.Resource);
        }

        if (m_priceButton is not null)
        {
            // Removing the handler before adding it keeps a repeated Init on the same button from
            // buying twice per press. On the first Init m_click is still null and the removal does
            // nothing.
            m_priceButton.OnClick -= m_click;
            m_priceButton.OnClick += m_click ??= OnBuyButtonClick;
        }

        RefreshInfos();
    }

    /// <summary>The head count in words: "1 worker hired", and the plural for every other count.</summary>
    public static string HiredText(int count) =>
        count.ToString(CultureInfo.InvariantCulture) + (count == 1 ? c_hiredOne : c_hired);

    public void RefreshInfos()
    {
        if (m_workerData is null)
        {
            return;
        }

        var manager = AIManager.In(Scene);
        var resource = m_workerData.Resource;
        m_currentLevel = manager?.GetWorkerLevel(resource) ?? 0;
        if (m_infos is not null)
        {
            var level = m_currentLevel.ToString(CultureInfo.InvariantCulture);
            m_infos.Content = m_workerData.OneUnitPerLevel ? HiredText(m_currentLevel) : m_currentLevel != 0 ? c_level + level : string.Empty;
        }

        m_price = manager?.GetPriceForLevel(resource, m_currentLevel) ?? 0;
        var coins = InventoryManager.In(Scene)?.GetCurrency(c_coin) ?? 0;
        var isShort = m_price >= 1 && coins < m_price;
        if (m_priceLabel is not null)
        {
            m_priceLabel.Content = m_price <= 0 ? c_max : m_price.ToString(CultureInfo.InvariantCulture) + c_coinTag;
            m_priceLabel.Color = isShort ? PriceShort : Color.White;
        }

        if (m_priceButton is not null)
        {
            m_priceButton.Interactable = m_price > 0;
        }

        if (m_face is not null)
        {
            m_face.Color = isShort || m_price <= 0 ? FaceShort : FaceReady;
        }
    }

    /// <summary>Buys the next level when the coins are there; short of coins nothing happens.</summary>
    public void OnBuyButtonClick()
    {
        var inventory = InventoryManager.In(Scene);
        if (m_workerData is null || inventory is null || m_price <= 0 || inventory.GetCurrency(c_coin) < m_price)
        {
            SoundManager.In(Scene)?.Play(SoundIds.Refused);
            return;
        }

        inventory.AddCurrency(c_coin, -m_price);
        AIManager.In(Scene)?.UpgradeWorkerLevel(m_workerData.Resource);
        OnWorkerUpgraded?.Invoke(m_workerData);
        HapticManager.In(Scene)?.HapticMediumImpact();
        SoundManager.In(Scene)?.Play(SoundIds.Hire);
    }

    protected override void OnDestroy()
    {
        // m_click stays null if Init never found a button.
        if (m_priceButton is not null && m_click is not null)
        {
            m_priceButton.OnClick -= m_click;
        }
    }
}
