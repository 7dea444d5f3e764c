namespace Furrow.Engine.Particles;

/// <summary>What a system does to its own object once it has stopped and its last particle (and its children's) has died.</summary>
public enum ParticleStopAction
{
    None,

    /// <summary>Deactivates the object.</summary>
    Disable,

    /// <summary>Destroys the object (removed at the end of the frame).</summary>
    Destroy,
}
