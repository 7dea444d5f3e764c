namespace Nerva.FX;

/// <summary>Particle effect ids; a newly made asset sets none.</summary>
public sealed class ParticleIds : Nerva.Core.IdList;
