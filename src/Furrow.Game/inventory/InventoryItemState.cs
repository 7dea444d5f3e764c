namespace Nerva.Inventory;

/// <summary>What the player holds of an item; stored as its int value under "ItemState" + item id.</summary>
public enum InventoryItemState
{
    NONE = 0,
    OWNED = 1,
    EQUIPPED = 2,
}
