/// <summary>One trade of a merchant: packs of a resource taken for an amount of a currency given.</summary>
public class TradingData
{
    public string CurrencyTaken = string.Empty;
    public string CurrencyGiven = string.Empty;
    public int TakenPackSize = 1;
    public int GivenAmountPerPack = 1;
}
