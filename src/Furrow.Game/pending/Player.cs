/// <summary>The player's character (stand-in).</summary>
public class Player : Character
{
    public bool CanMove;

    public Player() => m_isPlayer = true;

    /// <summary>
    /// Reads the shared inventory instead of a store of its own; without an inventory manager the
    /// amount is 0 and additions are dropped.
    /// </summary>
    public override int GetResourceAmount(string resource) => Nerva.Inventory.InventoryManager.Instance?.GetCurrency(resource) ?? 0;

    public override void AddResourceAmount(string resource, int amount) => Nerva.Inventory.InventoryManager.Instance?.AddCurrency(resource, amount);
}
