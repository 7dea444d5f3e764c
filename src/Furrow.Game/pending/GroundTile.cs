using Furrow.Engine.Scenes;

/// <summary>One cell of land (stand-in with the purchase surface the land action uses).</summary>
public class GroundTile : Behaviour
{
    public string m_currency = "coin";
    public int m_currencyAmount;
    private int m_currencyAmountLeft;

    public string UnlockCurrency => m_currency;

    public int CurrencyAmountLeft => m_currencyAmountLeft;

    public bool Unlocked { get; private set; }

    public void UpdateUnlockState(int currencyAmount, bool animate)
    {
        m_currencyAmountLeft = currencyAmount < 0 ? m_currencyAmount : currencyAmount;
        Unlocked = m_currencyAmountLeft <= 0;
    }
}
