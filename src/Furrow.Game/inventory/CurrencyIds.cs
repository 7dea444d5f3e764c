namespace Nerva.Inventory;

/// <summary>A choice list for id fields; not loaded at run time.</summary>
public sealed class CurrencyIds : Nerva.Core.IdList
{
    public CurrencyIds() => Ids = [ResourceIds.Coin];
}
