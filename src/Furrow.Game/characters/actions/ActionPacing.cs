using Furrow.Engine.Mathematics;
using Nerva.Types;

/// <summary>
/// The pace of the repeated transfer actions: the n-th step (from 1) moves a quantity that grows and
/// waits a time that shrinks with the progress n / count, reaching the range's ends after count steps.
/// </summary>
public static class ActionPacing
{
    public static float Progress(int step, int minIntervalCount) =>
        minIntervalCount <= 0 ? 1f : MathUtil.Clamp01((float)step / minIntervalCount);

    public static int Quantity(int step, int minIntervalCount, MinMaxInt range)
    {
        var r = Progress(step, minIntervalCount);
        return Math.Max(1, MathUtil.RoundToInt((r * (range.max - range.min)) + range.min));
    }

    public static float Wait(int step, int minIntervalCount, MinMaxFloat spacing)
    {
        var r = Progress(step, minIntervalCount);
        return spacing.min + ((1f - r) * (spacing.max - spacing.min));
    }
}
