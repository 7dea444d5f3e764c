using Furrow.Engine.Randomness;

namespace Nerva.Types;

/// <summary>A float range whose <see cref="value"/> draws a new random number in [min, max], both ends included.</summary>
public struct MinMaxFloat
{
    public float min;
    public float max;

    public MinMaxFloat(float newMin, float newMax)
    {
        min = newMin;
        max = newMax;
    }

    /// <summary>A new number drawn from <paramref name="random"/> (a scene's <c>Scene.Random</c>).</summary>
    public readonly float value(EngineRandom random) => random.Range(min, max);
}
