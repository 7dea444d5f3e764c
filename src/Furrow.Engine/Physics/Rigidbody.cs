using System.Numerics;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.Physics;

/// <summary>
/// Moves its object under gravity and forces, once per fixed step (before contacts are detected).
/// The colliders on its object and children move with it and report their triggers to its object too.
/// There is no solver between bodies; the ground plane at height 0 stops a body (its lowest collider
/// point), bounces it by <see cref="Bounciness"/> and slows it by <see cref="Friction"/> until it rests.
/// A kinematic body is not moved by the physics; it follows whatever moves its transform.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private List<Collider> m_colliders = [];
    private Vector3 m_velocity;
    private Vector3 m_spin;
    private Vector3 m_pendingAcceleration;
    private float m_mass = 1f;
    private int m_sleepVersion;
    private PhysicsWorld? m_world;

    /// <summary>World units per second; setting it wakes the body.</summary>
    public Vector3 Velocity
    {
        get => m_velocity;
        set
        {
            m_velocity = value;
            IsSleeping = false;
        }
    }

    /// <summary>Spin in radians per second about a world axis; it turns the object and slows on the ground.</summary>
    public Vector3 AngularVelocity
    {
        get => m_spin;
        set
        {
            m_spin = value;
            IsSleeping = false;
        }
    }

    /// <summary>Angular damping per second, like <see cref="Drag"/> for the spin (default 0.05).</summary>
    public float AngularDrag { get; set; } = 0.05f;

    public float Mass
    {
        get => m_mass;
        set => m_mass = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A rigid body's mass must be positive");
    }

    /// <summary>Linear damping per second: the velocity is divided by 1 + Drag × step each step.</summary>
    public float Drag { get; set; }

    public bool UseGravity { get; set; } = true;

    /// <summary>Not moved by gravity, velocity or forces; still carries its colliders' contacts.</summary>
    public bool IsKinematic
    {
        get;
        set
        {
            field = value;
            IsSleeping = false;
        }
    }

    /// <summary>Share of the downward speed kept when bouncing on the ground (0 no bounce, 1 elastic).</summary>
    public float Bounciness { get; set; } = 0.3f;

    /// <summary>Ground friction coefficient: horizontal speed lost per second is Friction × |gravity|.</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>Touching the ground plane after the last step.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Came to rest on the ground; not integrated until a velocity or force wakes it.</summary>
    public bool IsSleeping { get; private set; }

    /// <summary>The world position of the body: its transform's. Setting it moves the object at once and wakes the body.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = value;
            IsSleeping = false;
        }
    }

    internal List<Collider> Colliders => m_colliders;

    /// <summary>Applies a force, acceleration, impulse or velocity change (see <see cref="ForceMode"/>).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                m_pendingAcceleration += force / m_mass;
                break;
            case ForceMode.Acceleration:
                m_pendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                m_velocity += force / m_mass;
                break;
            default:
                m_velocity += force;
                break;
        }

        IsSleeping = false;
    }

    /// <summary>Puts the body at rest and clears the forces waiting for the next step.</summary>
    public void Stop()
    {
        m_velocity = Vector3.Zero;
        m_spin = Vector3.Zero;
        m_pendingAcceleration = Vector3.Zero;
    }

    internal void Integrate(float dt, Vector3 gravity)
    {
        if (IsSleeping && Transform.Version != m_sleepVersion)
        {
            IsSleeping = false; // something moved the object: fall from where it now is
        }

        if (IsKinematic || IsSleeping)
        {
            m_pendingAcceleration = Vector3.Zero;
            return;
        }

        var v = m_velocity + ((m_pendingAcceleration + (UseGravity ? gravity : Vector3.Zero)) * dt);
        m_pendingAcceleration = Vector3.Zero;
        if (Drag > 0f)
        {
            v /= 1f + (Drag * dt);
        }

        var spin = m_spin;
        if (AngularDrag > 0f)
        {
            spin /= 1f + (AngularDrag * dt);
        }

        var angle = spin.Length() * dt;
        if (angle > 1E-7f)
        {
            Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(spin), angle) * Transform.Rotation);
        }

        var position = Transform.Position + (v * dt);
        var bottom = position.Y - BottomOffset();
        IsGrounded = false;
        if (bottom <= 1E-4f)
        {
            position.Y -= bottom;
            IsGrounded = true;
            if (v.Y < 0f)
            {
                // Bounce, unless too slow to leave the ground again within a step: then it rests.
                v.Y = -v.Y * Bounciness;
                var g = MathF.Abs(gravity.Y);
                if (v.Y < g * dt * 2f)
                {
                    v.Y = 0f;
                }
            }

            if (v.Y <= 0f)
            {
                var horizontal = new Vector2(v.X, v.Z);
                var speed = horizontal.Length();
                var loss = Friction * MathF.Abs(gravity.Y) * dt;
                horizontal = speed > loss ? horizontal * ((speed - loss) / speed) : Vector2.Zero;
                v = new Vector3(horizontal.X, 0f, horizontal.Y);

                // Rolling and spinning die out on the ground at the same rate as sliding.
                var spinSpeed = spin.Length();
                spin = spinSpeed > loss * 4f ? spin * ((spinSpeed - (loss * 4f)) / spinSpeed) : Vector3.Zero;
                if (v == Vector3.Zero && spin == Vector3.Zero && (!UseGravity || gravity.Y <= 0f))
                {
                    IsSleeping = true;
                }
            }
        }

        m_velocity = v;
        m_spin = spin;
        Transform.Position = position;
        m_sleepVersion = Transform.Version;
    }

    private protected override void EngineEnable()
    {
        m_world = Scene.GetSystem<PhysicsWorld>();
        m_world.Register(this);
    }

    private protected override void EngineDisable() => m_world?.Unregister(this);

    private protected override void ResetEngineState()
    {
        base.ResetEngineState();
        m_colliders = []; // the copy must not share (or clear) the original's list
        m_world = null;
        IsSleeping = false;
        IsGrounded = false;
    }

    /// <summary>Height of the object's origin above its lowest collider point (0 without colliders).</summary>
    private float BottomOffset()
    {
        if (m_colliders.Count == 0)
        {
            return 0f;
        }

        var lowest = float.MaxValue;
        foreach (var c in m_colliders)
        {
            lowest = MathF.Min(lowest, c.Bounds.Min.Y);
        }

        return Transform.Position.Y - lowest;
    }
}
