using Furrow.Engine.Scenes;

namespace Nerva.Inventory;

/// <summary>An item of the inventory's list: its id, types, icon, the object template it shows and its price.</summary>
public class InventoryItem
{
    public string Id = string.Empty;
    public List<string> Type = [];
    public string? Icon;
    public GameObject? Template;
    public string CurrencyType = "free";
    public string Currency = string.Empty;
    public int CurrencyAmount;
}
