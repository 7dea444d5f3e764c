using Furrow.Engine.Mathematics;

/// <summary>
/// How a resource's collectible looks: its parts laid out in a box about 1 unit high, centred on the
/// origin, that <see cref="Size"/> scales to metres; the colour of the sparks it trails in flight; and
/// how many copies the pool makes up front.
/// </summary>
public sealed class CollectibleLook
{
    /// <summary>Height of the model's unit box in metres (the farmer is 1.8 m tall).</summary>
    public float Size = 0.6f;

    public Color Trail = Color.FromHex("#FFFFFF");

    /// <summary>Copies made when the pool starts; more are made when they run out.</summary>
    public int Pooled = 8;

    public List<ModelPart> Parts = [];
}
