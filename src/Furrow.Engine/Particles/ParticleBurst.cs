namespace Furrow.Engine.Particles;

/// <summary>Emits <paramref name="Count"/> particles at once when the system's cycle reaches <paramref name="Time"/> seconds (every cycle when looping).</summary>
public readonly record struct ParticleBurst(float Time, int Count);
