using System.Numerics;
using Furrow.Engine.Animation;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;
using Furrow.Engine.Tweening;
using Furrow.Engine.UI;
using Nerva.Inventory;

/// <summary>
/// One resource counter of the HUD: the resource's icon and its total, which eases toward every new total
/// by a fixed share per frame. A counter at 0 hides unless it is always visible.
/// </summary>
public class InventoryResourceBloc : Behaviour
{
    public const string c_valuePath = "Background/Value";
    public const string c_iconPath = "Background/Icon";
    public const float c_easing = 0.15f;
    public const float c_settled = 0.01f;

    public bool m_alwaysVisible;

    /// <summary>Digits that fit the panel at the label's own size; longer numbers are drawn smaller to stay inside.</summary>
    public int m_fitDigits = 5;

    protected string m_currencyId = string.Empty;
    protected Text? m_value;
    protected Image? m_icon;
    protected Animator? m_anim;
    protected float m_currentValue;
    protected float m_tempValue;

    private InventoryManager? m_inventory;
    private int m_shownNumber = int.MinValue;
    private float m_baseFontSize;
    private bool m_moving;

    public string CurrencyId => m_currencyId;

    /// <summary>The latest total of the currency.</summary>
    public float CurrentValue => m_currentValue;

    /// <summary>The value on display.</summary>
    public float TempValue => m_tempValue;

    public Text? ValueLabel => m_value;

    public Image? Icon => m_icon;

    public void Init()
    {
        m_anim = GetComponent<Animator>();
        m_value = Transform.Find(c_valuePath)?.GameObject.GetComponent<Text>();
        m_baseFontSize = m_value?.FontSize ?? 0f;
        m_icon = Transform.Find(c_iconPath)?.GameObject.GetComponent<Image>();
    }

    public void SetResource(string currencyId)
    {
        m_currencyId = currencyId;
        if (m_icon is not null)
        {
            m_icon.Sprite = PlantsManager.Require(Scene, this).GetResourceIcon(currencyId);
        }

        if (m_inventory is not null)
        {
            m_inventory.OnCurrencyChanged -= OnCurrencyChanged;
        }

        m_inventory = InventoryManager.Require(Scene, this);
        m_currentValue = m_inventory?.GetCurrency(currencyId) ?? 0;
        m_tempValue = m_currentValue;
        Repaint();
        if (m_inventory is not null)
        {
            m_inventory.OnCurrencyChanged += OnCurrencyChanged;
        }
        else
        {
            Scene.Log.Warning("[InventoryResourceBloc] No inventory in the scene: the counter of " + currencyId + " stays at 0");
        }
    }

    protected override void OnDestroy()
    {
        if (m_inventory is not null)
        {
            m_inventory.OnCurrencyChanged -= OnCurrencyChanged;
        }
    }

    protected override void Update()
    {
        if (MathF.Abs(m_tempValue - m_currentValue) <= c_settled)
        {
            m_moving = false;
            return;
        }

        m_tempValue += (m_currentValue - m_tempValue) * c_easing;
        Repaint();
        PlayMoveFeedback();
    }

    private void OnCurrencyChanged(string id, int total)
    {
        if (id != m_currencyId)
        {
            return;
        }

        m_currentValue = total;
        GameObject.SetActive(m_currentValue > 0f || m_alwaysVisible);
    }

    private void Repaint()
    {
        var number = MathUtil.RoundToInt(m_tempValue);
        if (m_value is not null && number != m_shownNumber)
        {
            // Written into the label's own buffer: an easing counter makes no string per frame.
            m_shownNumber = number;
            m_value.SetNumber(number);
            var length = m_value.Characters.Length;
            m_value.FontSize = length > m_fitDigits && m_fitDigits > 0 ? m_baseFontSize * m_fitDigits / length : m_baseFontSize;
        }

        GameObject.SetActive(m_tempValue > c_settled || m_alwaysVisible);
    }

    /// <summary>A credit's icon has reached the counter: the panel swells and settles.</summary>
    public void Pulse()
    {
        if (Transform.Find("Background") is not { } background)
        {
            return;
        }

        background.KillTweens(complete: true);
        background.PunchScale(new Vector3(0.18f, 0.18f, 0f), 0.35f, 6, 0.5f);
    }

    private void PlayMoveFeedback()
    {
        // Started once per run of the number, so the clip plays through while the number moves.
        if (m_moving)
        {
            return;
        }

        m_moving = true;
        if (m_anim?.Controller is { Layers.Count: > 0 } controller && controller.BaseLayer.DefaultState is { Length: > 0 } clip)
        {
            m_anim.Play(clip);
        }

        if (m_icon is not null)
        {
            var t = m_icon.Transform;
            t.KillTweens(complete: true);
            t.PunchScale(new Vector3(0.25f, 0.25f, 0f), 0.3f, 6, 0.5f);
        }
    }
}
