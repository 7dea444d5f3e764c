/*
 * Sets up a particle template that throws 14 pieces at time zero and nothing after, because the
 * rate is zero and looping is off. The caller's tint colours each puff, so one method serves
 * plants of different colours.
 */
using Furrow.Engine.Mathematics;
using Furrow.Engine.Particles;
using Furrow.Engine.Scenes;

/// <summary>The puff of chaff and leaves when a plant is cut: one short burst that falls and fades.</summary>
public static class CutPuffPrefab
{
    public const string c_particleId = "plant_cut";

    public static GameObject CreateTemplate(Scene scene, Color tint)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = GameObject.CreateTemplate(scene, "CutPuff");
        var ps = root.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 0.6f;
        ps.RateOverTime = 0f;
        ps.Bursts = [new ParticleBurst(0f, 14)];
        // A piece can live 0.8 seconds, longer than the 0.6 second duration, so the effect
        // outlasts its emission.
        ps.StartLifetime = new FloatRange(0.45f, 0.8f);
        ps.StartSpeed = new FloatRange(1.5f, 3f);
        ps.StartSize = new FloatRange(0.08f, 0.18f);
        ps.StartColor = Color.Lerp(FarmPalette.Puff, tint, 0.5f);
        ps.GravityModifier = 0.6f;
        ps.Shape = new ParticleShape(ParticleShapeKind.Sphere, 0.25f);
        ps.ColorOverLifetime = ColorGradient.FadeOut();
        ps.SimulationSpace = ParticleSimulationSpace.World;
        return root;
    }
}
