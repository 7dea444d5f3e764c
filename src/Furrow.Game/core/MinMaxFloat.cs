using Furrow.Engine.Scenes;

namespace Nerva.Types;

/// <summary>A float range whose <see cref="value"/> is a new random number in [min, max], both ends included.</summary>
public struct MinMaxFloat
{
    public float min;
    public float max;

    public MinMaxFloat(float newMin, float newMax)
    {
        min = newMin;
        max = newMax;
    }

    public readonly float value => Scene.Current!.Random.Range(min, max);
}
