namespace Nerva.Inventory;

/// <summary>A choice list for id fields; not loaded at run time.</summary>
public sealed class ItemIds : Nerva.Core.IdList
{
    public ItemIds() => Ids = [];
}
