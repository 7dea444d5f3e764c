using Furrow.Engine.Mathematics;
using Nerva.Core;

namespace Nerva.Inventory;

/// <summary>
/// The player's currencies and items. Totals and item states persist through the save manager under
/// "Currency" + id and "ItemState" + id; every change of a total is announced with the new total.
/// Temporary currencies are a tally kept in memory only, which can be credited to the totals.
/// </summary>
public class InventoryManager : SingletonMB<InventoryManager>
{
    /// <summary>A currency id and its new amount.</summary>
    public delegate void OnCurrencyEvent(string _id, int _value);

    /// <summary>An item's state changed.</summary>
    public delegate void OnInventoryItemEvent();

    public const string c_currency = "Currency";
    public const string c_itemState = "ItemState";

    private const string c_currencyMethod = "currency";

    public List<InventoryItem> m_inventoryItems = [];

    private readonly Dictionary<string, int> m_tempCurrency = new(StringComparer.Ordinal);

    // The save key of each currency id, made once: every collected crop reads and writes its total.
    private readonly Dictionary<string, string> m_currencyKeys = new(StringComparer.Ordinal);
    private bool m_reportedNoStore;

    /// <summary>A persistent total changed; the value is the new total, already stored.</summary>
    public event OnCurrencyEvent? OnCurrencyChanged;

    /// <summary>A temporary amount changed; the value is the new temporary amount.</summary>
    public event OnCurrencyEvent? OnTempCurrencyChanged;

    public event OnInventoryItemEvent? OnInventoryItemChanged;

    public IReadOnlyList<InventoryItem> InventoryItems => m_inventoryItems;

    public int GetCurrency(string _id) => Save()?.GetInt(CurrencyKey(_id), 0) ?? 0;

    /// <summary>Stores the total (no clamping: it may go negative) and announces it. Not flushed here.</summary>
    public void SetCurrency(string _id, int _value)
    {
        Save()?.SetInt(CurrencyKey(_id), _value);
        OnCurrencyChanged?.Invoke(_id, _value);
    }

    /// <summary>One change event with the new total, also when <paramref name="_value"/> is 0.</summary>
    public void AddCurrency(string _id, int _value) => SetCurrency(_id, MathUtil.AddClamped(GetCurrency(_id), _value));

    public int GetTempCurrency(string _id) => m_tempCurrency.TryGetValue(_id, out var amount) ? amount : 0;

    public void SetTempCurrency(string _id, int _value)
    {
        m_tempCurrency[_id] = _value;
        OnTempCurrencyChanged?.Invoke(_id, _value);
    }

    public void AddTempCurrency(string _id, int _value) => SetTempCurrency(_id, MathUtil.AddClamped(GetTempCurrency(_id), _value));

    /// <summary>Adds the temporary amount to the total; the temporary amount is kept.</summary>
    public void CreditTempCurrency(string _id) => SetCurrency(_id, MathUtil.AddClamped(GetCurrency(_id), GetTempCurrency(_id)));

    /// <summary>Credits every temporary amount, one change event each; the tally is kept.</summary>
    public void CreditTempCurrency()
    {
        // A handler may touch the tally while we credit it: walk a copy.
        foreach (var (id, amount) in m_tempCurrency.ToArray())
        {
            SetCurrency(id, MathUtil.AddClamped(GetCurrency(id), amount));
        }
    }

    public InventoryItem? GetItem(string _id)
    {
        foreach (var item in m_inventoryItems)
        {
            if (string.Equals(item.Id, _id, StringComparison.Ordinal))
            {
                return item;
            }
        }

        return null;
    }

    public InventoryItemState GetItemState(string _id) => (InventoryItemState)(Save()?.GetInt(c_itemState + _id, 0) ?? 0);

    /// <summary>Whether the price can be paid; items not sold for a currency always can. The state is not consulted.</summary>
    public bool CanBuyItem(string _id)
    {
        var item = FindItem(_id);
        if (item is null)
        {
            return false;
        }

        return !IsSoldForCurrency(item) || GetCurrency(item.Currency) >= item.CurrencyAmount;
    }

    /// <summary>
    /// Owns an item not yet owned. With <paramref name="_free"/> false only currency items can be bought,
    /// and their price is paid; "rewarded" and "free" items need <paramref name="_free"/> true.
    /// </summary>
    public bool BuyItem(string _id, bool _free)
    {
        var item = FindItem(_id);
        if (item is null || GetItemState(_id) != InventoryItemState.NONE)
        {
            return false;
        }

        if (!_free)
        {
            if (!IsSoldForCurrency(item) || GetCurrency(item.Currency) < item.CurrencyAmount)
            {
                return false;
            }

            SetCurrency(item.Currency, GetCurrency(item.Currency) - item.CurrencyAmount);
        }

        SetItemState(_id, InventoryItemState.OWNED);
        OnInventoryItemChanged?.Invoke();
        return true;
    }

    /// <summary>Equips an owned item, first unequipping every item that shares a type with it.</summary>
    public void EquipItem(string _id)
    {
        var target = FindItem(_id);
        if (target is null || GetItemState(_id) == InventoryItemState.NONE)
        {
            return;
        }

        foreach (var item in m_inventoryItems)
        {
            if (SharesType(item, target))
            {
                UnequipItem(item.Id, false);
            }
        }

        SetItemState(_id, InventoryItemState.EQUIPPED);
        OnInventoryItemChanged?.Invoke();
    }

    /// <summary>Back to owned if equipped; with <paramref name="_refresh"/> the change event fires even when nothing changed.</summary>
    public void UnequipItem(string _id, bool _refresh)
    {
        if (GetItemState(_id) == InventoryItemState.EQUIPPED)
        {
            SetItemState(_id, InventoryItemState.OWNED);
        }

        if (_refresh)
        {
            OnInventoryItemChanged?.Invoke();
        }
    }

    /// <summary>The items, in list order, having at least one of <paramref name="_types"/>, filtered by state when given.</summary>
    public List<InventoryItem> GetItems(IReadOnlyList<string> _types, InventoryItemState? _state = null)
    {
        var result = new List<InventoryItem>();
        foreach (var item in m_inventoryItems)
        {
            if (item.HasAnyType(_types) && MatchesState(item, _state))
            {
                result.Add(item);
            }
        }

        return result;
    }

    public List<InventoryItem> GetItems(string _type, InventoryItemState? _state = null)
    {
        var result = new List<InventoryItem>();
        foreach (var item in m_inventoryItems)
        {
            if (item.HasType(_type) && MatchesState(item, _state))
            {
                result.Add(item);
            }
        }

        return result;
    }

    /// <summary>All items, filtered by state when given.</summary>
    public List<InventoryItem> GetItems(InventoryItemState? _state = null)
    {
        var result = new List<InventoryItem>();
        foreach (var item in m_inventoryItems)
        {
            if (MatchesState(item, _state))
            {
                result.Add(item);
            }
        }

        return result;
    }

    private static bool IsSoldForCurrency(InventoryItem item) => string.Equals(item.CurrencyType, c_currencyMethod, StringComparison.Ordinal);

    private static bool SharesType(InventoryItem item, InventoryItem target) => item.Type is not null && target.Type is not null && item.HasAnyType(target.Type);

    private bool MatchesState(InventoryItem item, InventoryItemState? state) => state is not { } wanted || GetItemState(item.Id) == wanted;

    private InventoryItem? FindItem(string id)
    {
        var item = GetItem(id);
        if (item is null)
        {
            Scene.Log.Error("[ItemManager] Can't find item : " + id);
        }

        return item;
    }

    private void SetItemState(string id, InventoryItemState state) => Save()?.SetInt(c_itemState + id, (int)state);

    private SaveManager? Save()
    {
        var save = SaveManager.In(Scene);
        if (save is null && !m_reportedNoStore)
        {
            // Totals would silently vanish: say so once rather than on every coin.
            m_reportedNoStore = true;
            Scene.Log.Error("[InventoryManager] No SaveManager in the scene: currencies and items are not stored");
        }

        return save;
    }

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
