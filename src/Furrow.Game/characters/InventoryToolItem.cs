using Nerva.Inventory;

/// <summary>An inventory item that is a tool: the action that shows it, the attachment slot and whether it is the special variant.</summary>
public class InventoryToolItem : InventoryItem
{
    public ActionList Action;
    public string DummyParentName = string.Empty;
    public bool SpecialVersion;
}
