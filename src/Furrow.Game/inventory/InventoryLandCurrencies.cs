using Furrow.Engine.Scenes;
using Nerva.Inventory;

/// <summary>
/// The inventory's totals as the land reads them: the tiles gated by a "bloc" requirement read the
/// total here and hear every change, so a bloc flying in from a bought tile opens the next ones.
/// </summary>
public class InventoryLandCurrencies : Behaviour, ILandCurrencies
{
    private InventoryManager? m_inventory;

    public event Action<string, int>? OnCurrencyChanged;

    public int GetCurrency(string id) => Inventory()?.GetCurrency(id) ?? 0;

    public void AddCurrency(string id, int amount) => Inventory()?.AddCurrency(id, amount);

    protected override void Awake() => Inventory();

    protected override void OnDestroy()
    {
        if (m_inventory is not null)
        {
            m_inventory.OnCurrencyChanged -= Forward;
            m_inventory = null;
        }
    }

    private InventoryManager? Inventory()
    {
        if (m_inventory is null && InventoryManager.In(Scene) is { } inventory)
        {
            m_inventory = inventory;
            inventory.OnCurrencyChanged += Forward;
        }

        return m_inventory;
    }

    private void Forward(string id, int value) => OnCurrencyChanged?.Invoke(id, value);
}
