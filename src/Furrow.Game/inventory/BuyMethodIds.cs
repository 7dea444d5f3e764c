namespace Nerva.Inventory;

/// <summary>A choice list for id fields; not loaded at run time.</summary>
public sealed class BuyMethodIds : Nerva.Core.IdList
{
    public BuyMethodIds() => Ids = ["currency", "rewarded", "free"];
}
