namespace Nerva.Inventory;

/// <summary>A choice list for id fields; not loaded at run time.</summary>
public sealed class ItemTypeIds : Nerva.Core.IdList
{
    public ItemTypeIds() => Ids = ["skin", "decoration"];
}
