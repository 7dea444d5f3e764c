/*
 * Checks particle systems from emission to removal: bursts and rates, lifetimes, stopping, stop
 * actions, children, templates and access from outside. Most tests create a one-shot system with
 * Puff, adjust it, then run the host in 0.05 s frames. Playing starts when the component is
 * attached, but nothing is emitted before the first step, so settings changed in between still
 * count. New particles have age 0 after the step that emits them, which is why the timings below
 * run one frame longer than the age they test.
 */
using System.Numerics;
using Furrow.Engine.Animation;
using Furrow.Engine.Hosting;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Particles;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Tests.Particles;

public sealed class ParticleSystemTests
{
    private const float Frame = 0.05f;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so scene, host and random sequence
    /// start afresh.
    /// </summary>
    private readonly Scene m_scene = new("particles") { ExceptionPolicy = ExceptionPolicy.Rethrow };
    private readonly HeadlessHost m_host;

    public ParticleSystemTests()
    {
        m_host = new HeadlessHost(m_scene, Frame);
        // Seeded so that drawn lifetimes, speeds and directions repeat from run to run.
        m_scene.Random.Seed(11);
    }

    /// <summary>A one-shot puff: one burst, no steady rate, short cycle.</summary>
    private static ParticleSystem Puff(GameObject go, int count = 30, float lifetime = 0.5f, bool playOnAwake = true)
    {
        // Configured before it is attached, because attaching may start it at once when
        // PlayOnAwake is set.
        var ps = new ParticleSystem
        {
            PlayOnAwake = playOnAwake,
            Looping = false,
            Duration = 0.2f,
            RateOverTime = 0f,
            StartLifetime = new FloatRange(lifetime),
            Bursts = [new ParticleBurst(0f, count)],
        };
        return go.AddComponent(ps);
    }

    [Fact]
    public void A_burst_emits_its_count_on_the_first_step()
    {
        var ps = Puff(new GameObject(m_scene, "puff"), count: 30);
        Assert.True(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);

        m_host.Step();

        Assert.Equal(30, ps.ParticleCount);
        Assert.Equal(30, ps.Particles.Length);
    }

    [Fact]
    public void Looping_bursts_repeat_every_cycle_and_the_rate_emits_steadily()
    {
        var go = new GameObject(m_scene, "fountain");
        var ps = go.AddComponent(new ParticleSystem
        {
            Duration = 1f,
            RateOverTime = 20f,
            StartLifetime = new FloatRange(100f),
            Bursts = [new ParticleBurst(0.4f, 5)],
        });

        // Ten frames are 0.5 s: 20 per second gives 10, and the burst at 0.4 s adds 5. The long
        // lifetime keeps any from dying and upsetting the count.
        m_host.Step(10);
        Assert.Equal(10 + 5, ps.ParticleCount);

        // At 1.5 s the rate has given 30, and the burst has fired at 0.4 s and again at 1.4 s in
        // the second cycle.
        m_host.Step(20);
        Assert.Equal(30 + 10, ps.ParticleCount);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime_and_the_system_ends()
    {
        var ps = Puff(new GameObject(m_scene, "puff"), count: 12, lifetime: 0.5f);
        m_host.Step();
        // The particles are now 0.4 s old, short of their 0.5 s lifetime. Emission ended after 0.2
        // s, so it is the particles that keep the system alive.
        m_host.RunFor(0.4f);
        Assert.Equal(12, ps.ParticleCount);
        Assert.True(ps.IsAlive());

        m_host.RunFor(0.2f);

        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Lifetimes_speeds_and_sizes_are_drawn_within_their_ranges()
    {
        var go = new GameObject(m_scene, "spray");
        var ps = Puff(go, count: 200, lifetime: 1f);
        ps.StartLifetime = new FloatRange(1f, 2f);
        ps.StartSpeed = new FloatRange(2f, 4f);
        ps.StartSize = new FloatRange(0.1f, 0.3f);
        ps.Shape = new ParticleShape(ParticleShapeKind.Sphere, 0.5f);

        m_host.Step();

        foreach (var p in ps.Particles)
        {
            Assert.InRange(p.StartLifetime, 1f, 2f);
            Assert.InRange(p.Velocity.Length(), 2f - 1E-3f, 4f + 1E-3f);
            Assert.InRange(p.StartSize, 0.1f, 0.3f);
            // Takes one frame of travel, at most 4 * 0.05 = 0.2, off the position and expects the
            // rest to lie within the 0.5 emitter sphere.
            Assert.InRange((p.Position - (p.Velocity * Frame)).Length(), 0f, 0.5f + 1E-3f);
        }
    }

    [Fact]
    public void Stopping_with_clear_removes_everything_at_once_and_plain_stop_lets_particles_finish()
    {
        var cleared = Puff(new GameObject(m_scene, "a"), count: 10, lifetime: 1f);
        var finishing = Puff(new GameObject(m_scene, "b"), count: 10, lifetime: 1f);
        m_host.Step();

        cleared.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        // A plain stop ends playing at once, yet IsAlive stays true until the last particle is
        // gone. Callers waiting for the effect to fade must ask IsAlive, not IsPlaying.
        finishing.Stop();

        Assert.Equal(0, cleared.ParticleCount);
        Assert.False(cleared.IsPlaying);
        Assert.False(cleared.IsAlive());
        Assert.Equal(10, finishing.ParticleCount);
        Assert.False(finishing.IsPlaying);
        Assert.False(finishing.IsEmitting);
        Assert.True(finishing.IsAlive());

        m_host.RunFor(1.1f);
        Assert.Equal(0, finishing.ParticleCount);
    }

    [Fact]
    public void Destroy_on_stop_removes_the_object_at_the_end_of_the_frame_it_ends_in()
    {
        var go = new GameObject(m_scene, "smoke");
        var child = new GameObject(m_scene, "sparks");
        child.Transform.SetParent(go.Transform);
        var ps = Puff(go, count: 5, lifetime: 0.3f);
        var sparks = Puff(child, count: 5, lifetime: 0.6f);
        ps.StopAction = ParticleStopAction.Destroy;

        // The parent's own particles are gone first; it waits for its child's.
        m_host.RunFor(0.45f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(sparks.IsAlive());
        Assert.False(go.IsDestroying);

        var frames = 0;
        // Runs the two halves of a frame by hand so that the loop can stop between them. A whole
        // host step would also end the frame, and the state of being marked but not yet destroyed
        // could not be seen.
        while (!go.IsDestroying && frames++ < 100)
        {
            m_scene.Tick(Frame);
            if (!go.IsDestroying)
            {
                m_scene.EndFrame();
            }
        }

        Assert.True(go.IsDestroying);
        Assert.False(go.IsDestroyed);
        Assert.False(sparks.IsAlive());
        m_scene.EndFrame();
        Assert.True(go.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(m_scene.Find("smoke"));
    }

    [Fact]
    public void Disable_on_stop_deactivates_the_object_and_play_on_awake_plays_it_again()
    {
        var go = new GameObject(m_scene, "flash");
        var ps = Puff(go, count: 3, lifetime: 0.1f);
        ps.StopAction = ParticleStopAction.Disable;

        m_host.RunFor(0.5f);
        Assert.False(go.ActiveSelf);

        // Activating the object plays the system from its start again, so the burst at time 0
        // gives its 3 particles once more.
        go.SetActive(true);
        Assert.True(ps.IsPlaying);
        m_host.Step();
        Assert.Equal(3, ps.ParticleCount);
    }

    [Fact]
    public void Children_play_stop_and_clear_with_their_parent_unless_told_otherwise()
    {
        var root = new GameObject(m_scene, "rain");
        var child = new GameObject(m_scene, "drops");
        child.Transform.SetParent(root.Transform);
        var parent = Puff(root, count: 4, lifetime: 5f, playOnAwake: false);
        var drops = Puff(child, count: 6, lifetime: 5f, playOnAwake: false);

        parent.Play(withChildren: false);
        Assert.False(drops.IsPlaying);
        // Resets the parent alone, so that the next Play starts both systems from the beginning.
        parent.Stop(withChildren: false, ParticleStopBehavior.StopEmittingAndClear);

        parent.Play();
        Assert.True(drops.IsPlaying);
        m_host.Step();
        Assert.Equal(4, parent.ParticleCount);
        Assert.Equal(6, drops.ParticleCount);

        // Clear removes the particles of parent and child but does not stop them; the parent is
        // still playing and therefore alive with none left.
        parent.Clear();
        Assert.Equal(0, drops.ParticleCount);
        Assert.True(parent.IsAlive());

        parent.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.False(drops.IsPlaying);
        Assert.False(parent.IsAlive());
    }

    [Fact]
    public void A_copied_template_plays_on_its_own_particles()
    {
        // A template does not play, even with PlayOnAwake set, while its copies do. Clearing one
        // copy must leave the other's 8 particles alone, and only the two copies are registered
        // with the simulation.
        var template = GameObject.CreateTemplate(m_scene, "template");
        var original = Puff(template, count: 8, lifetime: 1f);
        m_host.Step();
        Assert.False(original.IsPlaying);

        var first = m_scene.Instantiate(template).GetComponent<ParticleSystem>()!;
        var second = m_scene.Instantiate(template).GetComponent<ParticleSystem>()!;
        m_host.Step();
        first.Clear();

        Assert.Equal(0, original.ParticleCount);
        Assert.Equal(0, first.ParticleCount);
        Assert.Equal(8, second.ParticleCount);
        Assert.Equal(2, m_scene.GetSystem<ParticleSimulation>().Systems.Count);
    }

    [Fact]
    public void Gravity_size_and_colour_over_lifetime_shape_each_particle()
    {
        var go = new GameObject(m_scene, "leaves");
        var ps = Puff(go, count: 1, lifetime: 1f);
        // Without a starting speed gravity is the only source of movement, so the fall can be
        // worked out by hand.
        ps.StartSpeed = new FloatRange(0f);
        ps.StartSize = new FloatRange(2f);
        ps.StartColor = new Color(1f, 0.5f, 0f);
        ps.GravityModifier = 1f;
        ps.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        ps.ColorOverLifetime = ColorGradient.FadeOut();

        // One step emits and ten age the particle by 0.5 s, half of its 1 s lifetime.
        m_host.Step(11);

        var p = ps.Particles[0];
        Assert.Equal(0.5f, p.NormalizedAge, 3);
        // The start size of 2 times the curve's 0.5 at half age. The fade likewise halves alpha
        // and leaves red and green as they were.
        Assert.Equal(1f, p.Size, 3);
        Assert.Equal(1f, p.Color.R);
        Assert.Equal(0.5f, p.Color.G);
        Assert.Equal(0.5f, p.Color.A, 3);
        Assert.Equal(-9.81f * 0.5f, p.Velocity.Y, 2);
        // Free fall for 0.5 s covers about 9.81 * 0.25 / 2 = 1.23 m; the loose bound leaves room
        // for error from stepping.
        Assert.True(p.Position.Y < -1f);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    [InlineData(ParticleSimulationSpace.Local, 10f)]
    public void World_space_particles_stay_behind_when_the_system_moves(ParticleSimulationSpace space, float expectedX)
    {
        var go = new GameObject(m_scene, "trail");
        var ps = Puff(go, count: 1, lifetime: 5f);
        // No speed and a point shape leave the object's own move as the only thing that can shift
        // the particle.
        ps.StartSpeed = new FloatRange(0f);
        ps.Shape = ParticleShape.Point;
        ps.SimulationSpace = space;
        m_host.Step();

        go.Transform.Position = new Vector3(10f, 0f, 0f);
        m_host.Step();

        // ToWorld takes the simulation space into account: a local particle is carried along to x
        // = 10, a world one stays at 0.
        Assert.Equal(expectedX, ps.ToWorld(ps.Particles[0].Position).X, 4);
    }

    [Fact]
    public void Particles_can_be_read_and_written_back_from_outside()
    {
        var ps = Puff(new GameObject(m_scene, "pulled"), count: 5, lifetime: 2f);
        m_host.Step();
        // Larger than needed on purpose: GetParticles returns how many entries it filled, and only
        // that slice is written back. Passing the whole buffer would hand over blank entries as
        // particles.
        Span<Particle> buffer = stackalloc Particle[16];

        var n = ps.GetParticles(buffer);
        // Setting the remaining lifetime to 0 makes the particle die in the next step, which is
        // how outside code removes one.
        buffer[0].RemainingLifetime = 0f;
        buffer[1].Velocity = new Vector3(0f, 100f, 0f);
        ps.SetParticles(buffer[..n]);
        m_host.Step();

        Assert.Equal(5, n);
        Assert.Equal(4, ps.ParticleCount);
        var fastest = 0f;
        foreach (var p in ps.Particles)
        {
            fastest = MathF.Max(fastest, p.Velocity.Y);
        }

        Assert.Equal(100f, fastest, 3);
    }

    [Fact]
    public void Emission_stops_at_the_particle_limit_and_pauses_with_game_time()
    {
        var go = new GameObject(m_scene, "capped");
        var ps = go.AddComponent(new ParticleSystem { RateOverTime = 1000f, MaxParticles = 50, StartLifetime = new FloatRange(10f) });
        // At 1000 per second one 0.05 s frame already yields 50, so the later frames run against
        // the limit.
        m_host.Step(5);
        Assert.Equal(50, ps.ParticleCount);

        ps.Clear();
        // The system still plays after Clear, but with no game time passing the rate adds nothing.
        m_scene.Clock.TimeScale = 0f;
        m_host.Step(5);
        Assert.Equal(0, ps.ParticleCount);
    }
}
