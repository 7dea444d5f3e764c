/*
 * Builds a two-layer particle template: a root system of slow, growing smoke and a child system of
 * fast, small sparks. CharactersContent.BuildManagers registers the result in the particle
 * manager's list under the id declared here. Only the root's system is returned; the sparks travel
 * with it as a child object.
 */
using Furrow.Engine.Animation;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Particles;
using Furrow.Engine.Scenes;

/// <summary>The characters' particle effects: the puff of smoke in which a newly hired worker appears.</summary>
public static class EffectPrefabs
{
    public const string c_spawnSmoke = "ai_spawn_smoke";

    public static ParticleSystem BuildSpawnSmoke(Scene scene)
    {
        var root = GameObject.CreateTemplate(scene, "SpawnSmoke");
        var smoke = root.AddComponent<ParticleSystem>();
        smoke.Looping = false;
        smoke.Duration = 1f;
        smoke.RateOverTime = 0f;
        smoke.Bursts = [new ParticleBurst(0f, 24)];
        smoke.StartLifetime = new FloatRange(0.7f, 1.2f);
        smoke.StartSpeed = new FloatRange(1.5f, 3f);
        smoke.StartSize = new FloatRange(0.5f, 0.9f);
        smoke.StartColor = Color.FromHex("#F4F1EA");
        // Negative gravity makes the smoke drift upwards, while the sparks below use a positive
        // value and fall back.
        smoke.GravityModifier = -0.08f;
        smoke.Shape = new ParticleShape(ParticleShapeKind.Hemisphere, 0.6f);
        smoke.SimulationSpace = ParticleSimulationSpace.World;
        // Each puff grows from 0.6 to 1.4 times its start size while it fades, so a puff of 0.5
        // ends at 0.7.
        smoke.SizeOverLifetime = AnimationCurve.EaseInOut(0f, 0.6f, 1f, 1.4f);
        smoke.ColorOverLifetime = ColorGradient.FadeOut();

        // A second, smaller burst of sparkles so the arrival reads as a pop, not a cloud.
        var sparkObject = new GameObject(scene, "Sparks");
        // False keeps the child's local transform, so the sparks sit exactly on the root wherever
        // it is placed.
        sparkObject.Transform.SetParent(root.Transform, false);
        var sparks = sparkObject.AddComponent<ParticleSystem>();
        sparks.Looping = false;
        sparks.Duration = 0.6f;
        sparks.RateOverTime = 0f;
        // The sparks start 0.05 seconds after the smoke.
        sparks.Bursts = [new ParticleBurst(0.05f, 12)];
        sparks.StartLifetime = new FloatRange(0.4f, 0.6f);
        sparks.StartSpeed = new FloatRange(3f, 5f);
        sparks.StartSize = new FloatRange(0.1f, 0.18f);
        sparks.StartColor = Color.FromHex("#FFE45C");
        sparks.GravityModifier = 0.5f;
        sparks.Shape = new ParticleShape(ParticleShapeKind.Hemisphere, 0.3f);
        sparks.SimulationSpace = ParticleSimulationSpace.World;
        sparks.ColorOverLifetime = ColorGradient.FadeOut();
        return smoke;
    }
}
