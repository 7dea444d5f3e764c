using Furrow.Engine.Mathematics;
using Furrow.Engine.Particles;
using Furrow.Engine.Scenes;

/// <summary>
/// The rain: drops high above the player falling fast and straight, dense close around the player (what
/// the zoomed camera sees) and sparser over a wide disc (what the high camera sees).
/// </summary>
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
        var wide = Drops(go, radius: 22f, rate: 900f, size: new FloatRange(0.08f, 0.11f));
        var near = scene.CreateObject("RainNear", go.Transform);
        Drops(near, radius: 7f, rate: 1400f, size: new FloatRange(0.035f, 0.05f));
        return wide;
    }

    private static ParticleSystem Drops(GameObject go, float radius, float rate, FloatRange size)
    {
        // Configured before it is added: a system added with the defaults would start playing at once.
        var rain = go.AddComponent(new ParticleSystem
        {
            PlayOnAwake = false,
            Looping = true,
            Duration = 1f,
            RateOverTime = rate,
            StartLifetime = new FloatRange(0.6f, 0.7f),
            StartSpeed = new FloatRange(20f, 24f),
            StartSize = size,
            StartColor = Color.FromHex("#EEF6FF").WithAlpha(0.6f),
            GravityModifier = 0.4f,
            Shape = new ParticleShape(ParticleShapeKind.Cone, radius, 0f),
            SimulationSpace = ParticleSimulationSpace.World,
            MaxParticles = (int)(rate * 0.8f),

            // Drawn as streaks about half a metre long: round drops this size read as pebbles.
            VelocityStretch = 0.02f,
        });
        return rain;
    }
}
