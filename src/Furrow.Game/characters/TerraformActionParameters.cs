/*
 * Paces land payments: by step five, instalments reach 10 and waits 0.2 seconds.
 */
using Nerva.Types;

public class TerraformActionParameters : ActionParameters
{
    public float StartTerraformDelay = 0.5f;
    public MinMaxFloat TerraformIntervalSpacing = new(0.2f, 0.5f);
    public int MinIntervalTradesCount = 5;
    public MinMaxInt QuantityPerTrades = new(1, 10);
}
