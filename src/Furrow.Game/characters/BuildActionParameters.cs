/*
 * Adds the build action's default delay, spacing and quantities to the shared tuning values.
 */
using Nerva.Types;

public class BuildActionParameters : ActionParameters
{
    public float StartBuildDelay = 0.5f;
    public MinMaxFloat BuildIntervalSpacing = new(0.2f, 0.5f);
    public int MinIntervalBuildCount = 5;
    public MinMaxInt QuantityPerTrades = new(1, 10);
}
