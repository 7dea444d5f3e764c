using Furrow.Engine.Scenes;

namespace Nerva.Types;

/// <summary>An integer range whose <see cref="value"/> is a new random number in [min, max); min when they are equal.</summary>
public struct MinMaxInt
{
    public int min;
    public int max;

    public MinMaxInt(int newMin, int newMax)
    {
        min = newMin;
        max = newMax;
    }

    public readonly int value => Scene.Current!.Random.Range(min, max);
}
