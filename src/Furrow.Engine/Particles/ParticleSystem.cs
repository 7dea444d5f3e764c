using System.Numerics;
using Furrow.Engine.Animation;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Particles;

/// <summary>
/// An emitter of particles on its object: bursts at set times and a steady rate over a cycle of
/// <see cref="Duration"/> seconds (repeated when <see cref="Looping"/>), each particle with a random
/// lifetime, speed and size, a colour, gravity, and size and colour over its life. Particles are simulated
/// once per frame, in the post-update step, on game time, in a fixed array (no allocation once it has
/// grown to what the effect needs). The renderer draws <see cref="Particles"/>.
/// <para>With <see cref="PlayOnAwake"/> it plays whenever its object becomes active. Play, stop and clear
/// act on the child systems too unless told otherwise. When it has stopped (or its cycle ended without
/// looping) and no particle of it or its children is left, it applies its <see cref="StopAction"/>.</para>
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private static readonly Vector3 s_gravity = new(0f, -9.81f, 0f);

    private Particle[] m_particles = [];
    private int m_count;
    private bool m_playing;
    private bool m_emitting;
    private bool m_stopPending;
    private float m_time;
    private float m_rateCarry;
    private List<ParticleSystem>? m_family;

    // ---- configuration ---------------------------------------------------------------------------

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    public bool Looping { get; set; } = true;

    /// <summary>Plays whenever the object becomes active (a template never does; its copies do).</summary>
    public bool PlayOnAwake { get; set; } = true;

    public FloatRange StartLifetime { get; set; } = new(5f);

    /// <summary>Units per second along the shape's direction.</summary>
    public FloatRange StartSpeed { get; set; } = new(5f);

    public FloatRange StartSize { get; set; } = new(1f);

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Share of the world's gravity (9.81 units/s² down) the particles feel.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Bursts by time within the cycle.</summary>
    public List<ParticleBurst> Bursts { get; set; } = [];

    public ParticleShape Shape { get; set; } = new(ParticleShapeKind.Cone);

    /// <summary>Multiplies the start size by the curve over the particle's age (0 to 1, read from a baked table); none keeps it.</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }

    /// <summary>Multiplies the start colour by the gradient at the particle's age; none keeps it.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>Most particles alive at once; further emission is dropped.</summary>
    public int MaxParticles { get; set; } = 1000;

    public ParticleStopAction StopAction { get; set; } = ParticleStopAction.None;

    /// <summary>
    /// Stretches each particle along its velocity when drawn: its length is its size plus its speed times
    /// this many seconds (0 draws it round). Rain drawn this way reads as streaks.
    /// </summary>
    public float VelocityStretch { get; set; }

    // ---- state -----------------------------------------------------------------------------------

    /// <summary>Started and not stopped; stays true after a cycle without looping ends until the last particle dies.</summary>
    public bool IsPlaying => m_playing;

    /// <summary>New particles are being made.</summary>
    public bool IsEmitting => m_emitting;

    public int ParticleCount => m_count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => m_time;

    /// <summary>The live particles, in simulation space; valid until the next simulation step or change.</summary>
    public ReadOnlySpan<Particle> Particles => m_particles.AsSpan(0, m_count);

    // ---- control ---------------------------------------------------------------------------------

    /// <summary>Starts emitting from the start of the cycle (live particles stay); does nothing to a system already emitting.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var s in Family(withChildren))
        {
            s.PlaySelf();
        }
    }

    /// <summary>Stops emitting; with <see cref="ParticleStopBehavior.StopEmittingAndClear"/> the live particles go too.</summary>
    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        foreach (var s in Family(withChildren))
        {
            s.StopSelf(behavior);
        }
    }

    /// <summary>Removes the live particles; emission goes on if playing.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var s in Family(withChildren))
        {
            s.m_count = 0;
        }
    }

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++)
        {
            EmitOne();
        }
    }

    /// <summary>Playing or with live particles (here or, with <paramref name="withChildren"/>, in a child system).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        foreach (var s in Family(withChildren))
        {
            if (s.m_playing || s.m_count > 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Copies the live particles into <paramref name="destination"/>; returns how many were copied.</summary>
    public int GetParticles(Span<Particle> destination)
    {
        var n = Math.Min(destination.Length, m_count);
        m_particles.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    /// <summary>Replaces the live particles (to steer or kill them from outside); those beyond <see cref="MaxParticles"/> are dropped.</summary>
    public void SetParticles(ReadOnlySpan<Particle> particles)
    {
        var n = Math.Min(particles.Length, Math.Max(0, MaxParticles));
        EnsureCapacity(n);
        particles[..n].CopyTo(m_particles);
        m_count = n;
    }

    /// <summary>A particle position in world space.</summary>
    public Vector3 ToWorld(Vector3 position) =>
        SimulationSpace == ParticleSimulationSpace.Local ? Transform.TransformPoint(position) : position;

    /// <summary>A particle velocity (or any direction) in world space.</summary>
    public Vector3 ToWorldDirection(Vector3 direction) =>
        SimulationSpace == ParticleSimulationSpace.Local ? Transform.TransformDirection(direction) : direction;

    // ---- simulation ------------------------------------------------------------------------------

    internal void Simulate(float dt)
    {
        if (dt > 0f)
        {
            if (m_count > 0)
            {
                StepParticles(dt);
            }

            if (m_emitting)
            {
                StepEmission(dt);
            }

            if (m_playing && !m_emitting && m_count == 0)
            {
                // A cycle without looping has run out and its particles are gone.
                m_playing = false;
                m_stopPending = true;
            }
        }
    }

    /// <summary>True once the system should apply its stop action (checked after every system has stepped).</summary>
    internal bool StopActionDue()
    {
        if (!m_stopPending || StopAction == ParticleStopAction.None)
        {
            m_stopPending &= StopAction != ParticleStopAction.None;
            return false;
        }

        if (IsAlive(true))
        {
            return false;
        }

        m_stopPending = false;
        return true;
    }

    internal void ApplyStopAction()
    {
        if (StopAction == ParticleStopAction.Destroy)
        {
            GameObject.Destroy();
        }
        else if (StopAction == ParticleStopAction.Disable)
        {
            GameObject.SetActive(false);
        }
    }

    private protected override void EngineEnable()
    {
        Scene.GetSystem<ParticleSimulation>().Add(this);
        if (PlayOnAwake)
        {
            PlaySelf();
        }
    }

    private protected override void EngineDisable()
    {
        Scene.GetSystem<ParticleSimulation>().Remove(this);

        // An inactive effect shows nothing and comes back fresh.
        m_count = 0;
        m_playing = false;
        m_emitting = false;
        m_stopPending = false;
    }

    private protected override void ResetEngineState()
    {
        base.ResetEngineState();
        m_particles = [];
        m_count = 0;
        m_playing = false;
        m_emitting = false;
        m_stopPending = false;
        m_time = 0f;
        m_rateCarry = 0f;
        m_family = null;
    }

    private void PlaySelf()
    {
        if (m_emitting)
        {
            return;
        }

        m_playing = true;
        m_emitting = true;
        m_stopPending = false;
        m_time = 0f;
        m_rateCarry = 0f;
    }

    private void StopSelf(ParticleStopBehavior behavior)
    {
        if (m_playing)
        {
            m_stopPending = true;
        }

        m_playing = false;
        m_emitting = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear)
        {
            m_count = 0;
        }
    }

    private List<ParticleSystem> Family(bool withChildren)
    {
        m_family ??= [];
        m_family.Clear();
        if (withChildren)
        {
            GameObject.GetComponentsInChildren(m_family);
            if (!m_family.Contains(this))
            {
                m_family.Insert(0, this);
            }
        }
        else
        {
            m_family.Add(this);
        }

        return m_family;
    }

    private void StepParticles(float dt)
    {
        var gravity = s_gravity * GravityModifier;
        if (gravity != Vector3.Zero && SimulationSpace == ParticleSimulationSpace.Local)
        {
            gravity = Transform.InverseTransformDirection(gravity);
        }

        var sizeCurve = SizeOverLifetime;
        var gradient = ColorOverLifetime;
        var particles = m_particles;
        var i = 0;
        while (i < m_count)
        {
            ref var p = ref particles[i];
            var left = p.RemainingLifetime - dt;
            if (left <= 0f)
            {
                // Order does not matter to the renderer: the last particle fills the gap.
                p = particles[--m_count];
                continue;
            }

            p.RemainingLifetime = left;
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            Age(ref p, sizeCurve, gradient);
            i++;
        }
    }

    private void StepEmission(float dt)
    {
        var duration = MathF.Max(Duration, 1E-3f);
        var start = m_time;
        var end = start + dt;
        var emitted = 0f;
        while (true)
        {
            var cycleEnd = MathF.Min(end, duration);
            foreach (var burst in Bursts)
            {
                if (burst.Time >= start && burst.Time < cycleEnd)
                {
                    Emit(burst.Count);
                }
            }

            emitted += cycleEnd - start;
            if (end < duration)
            {
                m_time = end;
                break;
            }

            if (!Looping)
            {
                m_time = duration;
                m_emitting = false;
                break;
            }

            end -= duration;
            start = 0f;
        }

        m_rateCarry += RateOverTime * emitted;
        var n = (int)m_rateCarry;
        m_rateCarry -= n;
        Emit(n);
    }

    private void EmitOne()
    {
        var max = Math.Max(0, MaxParticles);
        if (m_count >= max)
        {
            return;
        }

        EnsureCapacity(m_count + 1);
        var random = Scene.Random;
        var (position, direction) = SampleShape(random);
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            position = Transform.TransformPoint(position);
            direction = Transform.TransformDirection(direction);
        }

        var life = MathF.Max(StartLifetime.Pick(random), 1E-4f);
        var size = StartSize.Pick(random);
        var p = new Particle
        {
            Position = position,
            Velocity = direction * StartSpeed.Pick(random),
            StartSize = size,
            StartColor = StartColor,
            StartLifetime = life,
            RemainingLifetime = life,
        };
        Age(ref p, SizeOverLifetime, ColorOverLifetime);
        m_particles[m_count++] = p;
    }

    private static void Age(ref Particle p, AnimationCurve? sizeCurve, ColorGradient? gradient)
    {
        var age = p.NormalizedAge;
        p.Size = sizeCurve is null ? p.StartSize : p.StartSize * sizeCurve.EvaluateNormalized(age);
        if (gradient is null)
        {
            p.Color = p.StartColor;
        }
        else
        {
            var g = gradient.EvaluateBaked(age);
            var s = p.StartColor;
            p.Color = new Color(s.R * g.R, s.G * g.G, s.B * g.B, s.A * g.A);
        }
    }

    private (Vector3 Position, Vector3 Direction) SampleShape(Randomness.EngineRandom random)
    {
        var shape = Shape;
        var radius = MathF.Max(0f, shape.Radius);
        switch (shape.Kind)
        {
            case ParticleShapeKind.Sphere:
            case ParticleShapeKind.Hemisphere:
            {
                var dir = random.OnUnitSphere();
                if (shape.Kind == ParticleShapeKind.Hemisphere)
                {
                    dir.Y = MathF.Abs(dir.Y);
                }

                var r = shape.FromEdge ? radius : radius * MathF.Cbrt(random.Value);
                return (dir * r, dir);
            }

            case ParticleShapeKind.Cone:
            {
                var disc = random.InsideUnitCircle();
                if (shape.FromEdge && disc != Vector2.Zero)
                {
                    disc = Vector2.Normalize(disc);
                }

                // Particles from the rim lean out by the full angle, those from the centre go straight up.
                var spread = MathF.Tan(Math.Clamp(shape.Angle, 0f, 89f) * MathUtil.Deg2Rad);
                var position = new Vector3(disc.X * radius, 0f, disc.Y * radius);
                var lean = radius > 0f ? disc : random.InsideUnitCircle();
                var dir = Vector3.Normalize(new Vector3(lean.X * spread, 1f, lean.Y * spread));
                return (position, dir);
            }

            case ParticleShapeKind.Circle:
            {
                var angle = random.Value * MathF.Tau;
                var outward = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
                var r = shape.FromEdge ? radius : radius * MathF.Sqrt(random.Value);
                return (outward * r, outward);
            }

            default:
                return (Vector3.Zero, random.OnUnitSphere());
        }
    }

    private int ExpectedPeak()
    {
        var n = 1 + (int)MathF.Ceiling(MathF.Max(0f, RateOverTime) * MathF.Max(0f, StartLifetime.Max));
        foreach (var burst in Bursts)
        {
            n += Math.Max(0, burst.Count);
        }

        return Math.Min(n, Math.Max(1, MaxParticles));
    }

    private void EnsureCapacity(int needed)
    {
        if (needed <= m_particles.Length)
        {
            return;
        }

        // The first array holds what the effect keeps alive at its busiest (its bursts and its rate over the
        // longest life), twice over for a replay while the last play's particles still live: an effect
        // played again and again (a pooled collectible's, a cut puff) then never grows mid-play.
        var size = Math.Max(16, m_particles.Length == 0 ? 2 * ExpectedPeak() : m_particles.Length * 2);
        while (size < needed)
        {
            size *= 2;
        }

        size = Math.Min(size, Math.Max(needed, MaxParticles));
        Array.Resize(ref m_particles, size);
    }
}
