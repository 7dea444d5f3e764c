using System.Numerics;
using Furrow.Desktop.Rendering;
using Furrow.Desktop.Window;
using Furrow.Engine.Particles;
using Furrow.Engine.Scenes;

namespace Furrow.Desktop.Tests.Rendering;

public class ParticleStretchTests
{
    // One particle of size 0.1 falling at 20 m/s, in world space. With a stretch of 0.02 s its sphere is
    // drawn 0.1 + 20 × 0.02 = 0.5 long along the fall and 0.1 across; without, 0.1 every way.
    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(0.02f, 0.5f)]
    public void A_particle_is_drawn_long_along_its_flight_by_its_stretch(float stretch, float length)
    {
        var scene = new Scene("particle-stretch") { ExceptionPolicy = ExceptionPolicy.Rethrow };
        var system = scene.CreateObject("Rain").AddComponent(new ParticleSystem
        {
            PlayOnAwake = false,
            SimulationSpace = ParticleSimulationSpace.World,
            VelocityStretch = stretch,
        });
        system.SetParticles([new Particle { Position = new Vector3(1f, 5f, 2f), Velocity = new Vector3(0f, -20f, 0f), Size = 0.1f, StartSize = 0.1f, RemainingLifetime = 1f, StartLifetime = 1f }]);
        var list = new RenderList();

        SceneCollector.AddParticles(scene.FindSystem<ParticleSimulation>()!, list);

        var item = Assert.Single(list.Items.ToArray());
        var w = item.World;
        var across = new Vector3(w.M11, w.M12, w.M13);
        var along = new Vector3(w.M21, w.M22, w.M23);
        var depth = new Vector3(w.M31, w.M32, w.M33);
        Assert.Equal(0.1f, across.Length(), 4);
        Assert.Equal(0.1f, depth.Length(), 4);
        Assert.Equal(length, along.Length(), 4);
        Assert.Equal(length, MathF.Abs(along.Y), 4); // straight down: the long axis is vertical
        Assert.Equal(new Vector3(1f, 5f, -2f), w.Translation); // the host's mirrored z
    }
}
