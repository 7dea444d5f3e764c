using Furrow.Engine.Particles;
using Nerva.Inventory;

namespace Nerva.UI;

/// <summary>
/// Bursts a few coins from the middle of the screen (where the player stands) whenever the coin total
/// grows; <see cref="UIParticleTargetFollow"/> on the same object pulls them into the coin counter.
/// </summary>
public class CoinsToCounter : Furrow.Engine.Scenes.Behaviour
{
    public string m_currency = "coin";
    public int m_maxPerGain = 5;

    // Trades pay in many small instalments: one burst per moment keeps the flight readable.
    public float m_minInterval = 0.15f;

    private ParticleSystem? m_system;
    private InventoryManager? m_inventory;
    private int m_lastTotal = -1;
    private float m_lastBurst = float.NegativeInfinity;

    protected override void Start()
    {
        m_system = GetComponent<ParticleSystem>();
        m_inventory = InventoryManager.Require(Scene, this);
        if (m_inventory is not null)
        {
            m_lastTotal = m_inventory.GetCurrency(m_currency);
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

    private void OnCurrencyChanged(string currency, int total)
    {
        if (!string.Equals(currency, m_currency, StringComparison.Ordinal))
        {
            return;
        }

        var gain = total - m_lastTotal;
        m_lastTotal = total;
        if (gain <= 0 || m_system is null || !GameObject.ActiveInHierarchy || Scene.Clock.Time - m_lastBurst < m_minInterval)
        {
            return;
        }

        m_lastBurst = Scene.Clock.Time;
        m_system.Emit(Math.Min(gain, m_maxPerGain));
    }
}
