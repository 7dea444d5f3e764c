using Furrow.Engine.Mathematics;
using Furrow.Engine.Particles;
using Furrow.Engine.Scenes;

/// <summary>The rain: a wide disc of drops high above the player, falling fast and straight.</summary>
public static class RainPrefab
{
    /// <summary>Height of the cloud of drops above the player.</summary>
    public const float c_height = 14f;

    public static ParticleSystem Build(Scene scene, Transform? follow)
    {
        var go = scene.CreateObject("Rain", follow);
        go.Transform.LocalPosition = new System.Numerics.Vector3(0f, c_height, 0f);

        // Upside down, so that the cone's "up" is straight down.
        go.Transform.LocalRotation = MathUtil.Euler(180f, 0f, 0f);
        var rain = go.AddComponent<ParticleSystem>();
        rain.PlayOnAwake = false;
        rain.Looping = true;
        rain.Duration = 1f;
        rain.RateOverTime = 420f;
        rain.StartLifetime = new FloatRange(0.6f, 0.75f);
        rain.StartSpeed = new FloatRange(20f, 24f);
        rain.StartSize = new FloatRange(0.07f, 0.11f);
        rain.StartColor = Color.FromHex("#D8ECFF").WithAlpha(0.85f);
        rain.GravityModifier = 0.4f;
        rain.Shape = new ParticleShape(ParticleShapeKind.Cone, 16f, 0f);
        rain.SimulationSpace = ParticleSimulationSpace.World;
        rain.MaxParticles = 1200;
        return rain;
    }
}
