using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;

/// <summary>Pins its object's world rotation to fixed Euler angles (degrees, the game's convention), whatever its parent does.</summary>
public class LockRotation : Behaviour
{
    public Vector3 Rotation;

    protected override void LateUpdate() => Transform.Rotation = MathUtil.Euler(Rotation);
}
