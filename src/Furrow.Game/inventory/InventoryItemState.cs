namespace Nerva.Inventory;

public enum InventoryItemState
{
    NONE = 0,
    OWNED = 1,
    EQUIPPED = 2,
}
