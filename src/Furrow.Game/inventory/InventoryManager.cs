using Nerva.Core;

namespace Nerva.Inventory;

/// <summary>
/// The player's persistent currency totals (one store key each, every change announced with the new
/// total) and the item list.
/// </summary>
public class InventoryManager : SingletonMB<InventoryManager>, ILandCurrencies
{
    public const string c_currency = "Currency";
    public const string c_itemState = "ItemState";

    public List<InventoryItem> m_inventoryItems = [];

    private readonly Dictionary<string, string> m_currencyKeys = new(StringComparer.Ordinal);

    public event Action<string, int>? OnCurrencyChanged;

    public IReadOnlyList<InventoryItem> InventoryItems => m_inventoryItems;

    public int GetCurrency(string id) => SaveManager.Instance?.GetInt(CurrencyKey(id), 0) ?? 0;

    public void SetCurrency(string id, int value)
    {
        SaveManager.Instance?.SetInt(CurrencyKey(id), value);
        OnCurrencyChanged?.Invoke(id, value);
    }

    public void AddCurrency(string id, int value) => SetCurrency(id, GetCurrency(id) + value);

    public InventoryItemState GetItemState(string id) => (InventoryItemState)(SaveManager.Instance?.GetInt(c_itemState + id, 0) ?? 0);

    /// <summary>All items in list order, filtered by state when one is given; a new list each call.</summary>
    public List<InventoryItem> GetItems(InventoryItemState? state)
    {
        var items = new List<InventoryItem>();
        foreach (var item in m_inventoryItems)
        {
            if (state is null || GetItemState(item.Id) == state)
            {
                items.Add(item);
            }
        }

        return items;
    }

    // Credits arrive by the hundred; their keys are made once per currency.
    private string CurrencyKey(string id)
    {
        if (!m_currencyKeys.TryGetValue(id, out var key))
        {
            key = c_currency + id;
            m_currencyKeys.Add(id, key);
        }

        return key;
    }
}
