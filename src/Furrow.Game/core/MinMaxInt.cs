using Furrow.Engine.Randomness;

namespace Nerva.Types;

/// <summary>An integer range whose <see cref="value"/> draws a new random number in [min, max); min when they are equal.</summary>
public struct MinMaxInt
{
    public int min;
    public int max;

    public MinMaxInt(int newMin, int newMax)
    {
        min = newMin;
        max = newMax;
    }

    /// <summary>A new number drawn from <paramref name="random"/> (a scene's <c>Scene.Random</c>).</summary>
    public readonly int value(EngineRandom random) => random.Range(min, max);
}
