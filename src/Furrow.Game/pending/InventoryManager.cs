/*
 * Keeps a running total per currency id, reading an unknown id as 0. AddCurrency stores the new
 * total before raising the event, so listeners that call GetCurrency see the same value.
 */
using Nerva.Core;

namespace Nerva.Inventory;

/// <summary>Persistent currency totals (stand-in, in memory).</summary>
public class InventoryManager : SingletonMB<InventoryManager>
{
    private readonly Dictionary<string, int> m_totals = [];

    public event Action<string, int>? OnCurrencyChanged;

    public int GetCurrency(string id) => m_totals.GetValueOrDefault(id);

    public void AddCurrency(string id, int amount)
    {
        var total = GetCurrency(id) + amount;
        m_totals[id] = total;
        OnCurrencyChanged?.Invoke(id, total);
    }
}
