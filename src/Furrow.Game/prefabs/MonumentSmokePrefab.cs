/*
 * Builds the dust effect as a template and enters it in the particle manager's list under
 * MonumentElement.c_smokeParticle. Register looks for that id first and calls Build only when no
 * entry has it, so repeated calls neither duplicate the entry nor create a spare template.
 */
using Furrow.Engine.Animation;
using Furrow.Engine.Particles;
using Furrow.Engine.Scenes;

/// <summary>The puff of dust in which a monument block settles: one burst that spreads low and fades.</summary>
public static class MonumentSmokePrefab
{
    public static ParticleSystem Build(Scene scene)
    {
        var root = GameObject.CreateTemplate(scene, "PyramidBlocSmoke");
        var smoke = root.AddComponent<ParticleSystem>();
        smoke.Looping = false;
        smoke.Duration = 0.9f;
        // With a zero rate, particles come only from the burst of 16 at time 0. The longest
        // lifetime equals the 0.9 duration, so the last of them expires as the non-looping system
        // ends.
        smoke.RateOverTime = 0f;
        smoke.Bursts = [new ParticleBurst(0f, 16)];
        smoke.StartLifetime = new FloatRange(0.5f, 0.9f);
        smoke.StartSpeed = new FloatRange(1.2f, 2.4f);
        smoke.StartSize = new FloatRange(0.35f, 0.6f);
        smoke.StartColor = StonePalette.Smoke;
        smoke.GravityModifier = -0.05f;
        smoke.Shape = new ParticleShape(ParticleShapeKind.Hemisphere, 0.5f);
        // World space leaves particles already emitted where they are if the emitter moves.
        smoke.SimulationSpace = ParticleSimulationSpace.World;
        smoke.SizeOverLifetime = AnimationCurve.EaseInOut(0f, 0.7f, 1f, 1.5f);
        smoke.ColorOverLifetime = ColorGradient.FadeOut();
        return smoke;
    }

    /// <summary>Adds the smoke to the effect table once.</summary>
    public static void Register(Nerva.FX.Particles.ParticleManager particles)
    {
        ArgumentNullException.ThrowIfNull(particles);
        if (!particles.m_particlesList.Exists(static p => p.Id == MonumentElement.c_smokeParticle))
        {
            particles.m_particlesList.Add(new Nerva.FX.Particles.ParticleData(MonumentElement.c_smokeParticle, Build(particles.Scene)));
        }
    }
}
