using Furrow.Engine.Scenes;

namespace Nerva.Inventory;

/// <summary>An item of the inventory's list: its id, types, icon, the object template it shows and how it is obtained.</summary>
public class InventoryItem
{
    public string Id = string.Empty;

    /// <summary>The item-type ids it belongs to ("skin", "decoration"...).</summary>
    public List<string> Type = [];

    /// <summary>Sprite id of its icon.</summary>
    public string? Icon;

    /// <summary>The model shown or equipped.</summary>
    public GameObject? Template;

    /// <summary>How it is obtained: "currency", "rewarded" or "free".</summary>
    public string CurrencyType = string.Empty;

    /// <summary>The currency id of its price.</summary>
    public string Currency = string.Empty;

    public int CurrencyAmount;

    /// <summary>True when <see cref="Type"/> lists <paramref name="type"/> (ordinal).</summary>
    public bool HasType(string type)
    {
        if (Type is null)
        {
            return false;
        }

        foreach (var t in Type)
        {
            if (string.Equals(t, type, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when the item has at least one of <paramref name="types"/>.</summary>
    public bool HasAnyType(IReadOnlyList<string> types)
    {
        foreach (var type in types)
        {
            if (HasType(type))
            {
                return true;
            }
        }

        return false;
    }
}
