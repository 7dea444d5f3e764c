namespace Furrow.Engine.Particles;

/// <summary>The space particle positions live in.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>The system's own space: live particles move with the system's object.</summary>
    Local,

    /// <summary>World space: once emitted, particles stay where they are when the system moves.</summary>
    World,
}
