using System.Numerics;
using Furrow.Engine.Scenes;

/// <summary>Spins its object about its own up axis (a tilted object spins about its tilted axis).</summary>
public class AutoRotate : Behaviour
{
    /// <summary>Degrees per second of game time.</summary>
    public float m_rotationSpeed = 10f;

    protected override void Update() => Transform.Rotate(new Vector3(0f, m_rotationSpeed * Scene.Clock.DeltaTime, 0f));
}
