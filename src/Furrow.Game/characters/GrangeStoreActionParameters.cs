/*
 * Paces the grange unloading: waits fall to 0.2 seconds by the fifth unit.
 */
using Nerva.Types;

public class GrangeStoreActionParameters : ActionParameters
{
    public float StartStoreDelay = 0.5f;
    public MinMaxFloat GrangeStoreSpacing = new(0.2f, 0.5f);
    public int MinIntervalGrangeStoreCount = 5;
}
