/*
 * Tunes trading: a start delay, a spacing range, a step count, a quantity range.
 */
using Nerva.Types;

public class TradeActionParameters : ActionParameters
{
    public float StartTradeDelay = 0.5f;
    public MinMaxFloat TradeIntervalSpacing = new(0.2f, 0.5f);
    public int MinIntervalTradesCount = 5;
    public MinMaxInt QuantityPerTrades = new(1, 10);
}
