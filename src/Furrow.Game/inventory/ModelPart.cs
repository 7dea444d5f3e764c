using System.Numerics;
using Furrow.Engine.Mathematics;

/// <summary>One coloured primitive of a collectible's model, placed in the model's unit box.</summary>
public sealed class ModelPart
{
    public string Name = "Part";
    public ModelShape Shape = ModelShape.Cube;
    public Vector3 Position = Vector3.Zero;
    public Vector3 Scale = Vector3.One;

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 Rotation = Vector3.Zero;

    public Color Color = Color.FromHex("#FFFFFF");
}
