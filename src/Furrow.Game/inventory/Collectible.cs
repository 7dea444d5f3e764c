using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Particles;
using Furrow.Engine.Physics;
using Furrow.Engine.Scenes;
using Nerva.Tools.Pool;

/// <summary>
/// A resource in the world: it bursts out of where it was produced, settles for a second, then flies to
/// the first character that claims it and credits that character once.
/// </summary>
public class Collectible : Dropable
{
    private const float c_settleTime = 1f;
    private const float c_homingStartSpeed = 5f;
    private const float c_homingAcceleration = 1.2f;
    private const float c_goalHeight = 2f;
    private const float c_collectDistance = 0.2f;

    /// <summary>
    /// Highest a burst rises, in metres above the ground. The launch speeds alone throw a crop 5 m and a
    /// grange's stock 11 m high, off the top of a landscape frame; the rise is held under this height, the
    /// spread across the ground kept.
    /// </summary>
    public const float c_burstCeiling = 4f;

    // A drop resting farther than this from the walkable land is out of every character's reach.
    private const float c_landReach = 1f;

    // How far a drop that came to rest off the land is looked back for land.
    private const float c_landSearch = 40f;

    public string m_resource = string.Empty;
    public int m_amount = 1;

    protected ParticleSystem? m_trail;
    protected bool m_taken;
    protected Rigidbody? m_rb;
    protected Character? m_targetCharacter;
    protected bool m_canCollect;
    protected float m_moveSpeed;
    protected bool m_AICanGrab;
    protected Collider? m_collider;

    // When the settle after a drop ends; kept as a time rather than a scheduled call so that
    // hundreds of drops allocate nothing.
    private float m_enableCollectAt = float.PositiveInfinity;
    private bool m_checkLanding;

    // The trail is cleared as the collectible leaves the pool and shown again from the next frame on, so
    // it never streaks from where the collectible was last; a frame number instead of a sequence keeps
    // each drop free of allocations.
    private int m_trailShowFrame = -1;

    // The delayed homing (AutoMoveToPlayer): when it falls due and towards whom. A due time checked in
    // Update rather than a timed sequence, for the same reason: every harvested crop asks for one.
    private float m_homingAt = float.PositiveInfinity;
    private Character? m_homingTarget;

    // Told once, just before the credit (the drop of a bought tile's bloc settles what the land owes).
    private Action? m_beforeCredit;

    public bool Cancollect => m_canCollect;

    public bool Taken => m_taken;

    public bool AICanGrab => m_AICanGrab;

    public Character? TargetCharacter => m_targetCharacter;

    public float HomingSpeed => m_moveSpeed;

    /// <summary>Runs <paramref name="callback"/> once, just before this collectible credits its target; cleared when pooled again.</summary>
    public void BeforeCredit(Action? callback) => m_beforeCredit = callback;

    public override void PoolInit()
    {
        base.PoolInit();
        m_beforeCredit = null;
        m_trail = GetComponent<ParticleSystem>();
        if (m_trail is not null)
        {
            m_trail.Stop(false, ParticleStopBehavior.StopEmittingAndClear);
            m_trailShowFrame = Scene.Clock.FrameCount + 1;
        }

        m_rb = GetComponent<Rigidbody>();
        if (m_rb is not null)
        {
            m_rb.Stop();
            m_rb.IsKinematic = false;
        }

        m_collider ??= GetComponent<Collider>();
        if (m_collider is not null)
        {
            m_collider.Enabled = true;
        }

        m_taken = false;
        m_targetCharacter = null;
        m_canCollect = false;
        m_AICanGrab = true;
        m_enableCollectAt = float.PositiveInfinity;
        m_homingAt = float.PositiveInfinity;
        m_homingTarget = null;
        m_checkLanding = false;
    }

    public override void PoolRelease()
    {
        base.PoolRelease();
        m_homingAt = float.PositiveInfinity;
        m_homingTarget = null;

        // A settle left from this life must not make the next drop collectable early.
        m_enableCollectAt = float.PositiveInfinity;
    }

    /// <summary>Bursts out towards <paramref name="ownerPosition"/>, turned by up to 45° either way, and up.</summary>
    public void Drop(Vector3 position, Vector3 ownerPosition, float multiplier)
    {
        Place(position);
        var angle = Scene.Random.Range(-45f, 45f);
        var direction = Vector3.Transform(ownerPosition - position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * (MathF.PI / 180f)));
        direction.Y += 5f;
        Launch(direction, multiplier);
    }

    /// <summary>Bursts out upwards in a random direction.</summary>
    public void Drop(Vector3 position, float multiplier)
    {
        Place(position);
        var random = Scene.Random;
        var x = random.Range(-1f, 1f);
        var z = random.Range(-1f, 1f);
        Launch(new Vector3(x, 2f, z), multiplier);
    }

    /// <summary>Asks it to fly to <paramref name="character"/>; the first character to claim it keeps it.</summary>
    public void MoveToCharacter(Character character)
    {
        if (!m_canCollect || m_targetCharacter is not null || m_taken)
        {
            return;
        }

        if (!character.IsPlayer
            && (!m_AICanGrab || character is not IWorkerCharacter worker || !string.Equals(worker.CollectedResource, m_resource, StringComparison.Ordinal)))
        {
            return;
        }

        m_moveSpeed = c_homingStartSpeed;
        m_targetCharacter = character;
        if (m_rb is not null)
        {
            m_rb.IsKinematic = true;
        }

        // The flight is a plain move: no contacts are needed until it comes back from the pool.
        if (m_collider is not null)
        {
            m_collider.Enabled = false;
        }
    }

    /// <summary>After <paramref name="delay"/> seconds it becomes collectable and flies to <paramref name="character"/>.</summary>
    public void AutoMoveToPlayer(Character character, float delay)
    {
        m_homingAt = Scene.Clock.Time + MathF.Max(0f, delay);
        m_homingTarget = character;
    }

    /// <summary>Forbids workers to attract it.</summary>
    public void NoIAGrab() => m_AICanGrab = false;

    protected override void Update()
    {
        if (m_trailShowFrame >= 0 && Scene.Clock.FrameCount >= m_trailShowFrame)
        {
            m_trailShowFrame = -1;
            m_trail?.Play(false);
        }

        if (Scene.Clock.Time >= m_enableCollectAt)
        {
            m_enableCollectAt = float.PositiveInfinity;
            EnableCollect();
        }

        if (Scene.Clock.Time >= m_homingAt)
        {
            var character = m_homingTarget!;
            m_homingAt = float.PositiveInfinity;
            m_homingTarget = null;
            m_canCollect = true;
            MoveToCharacter(character);
        }

        var position = Transform.Position;
        if (!m_taken && position.Y < 0f)
        {
            position.Y = 0f;
            Transform.Position = position;
        }

        if (m_checkLanding && m_rb is { IsSleeping: true } && m_targetCharacter is null && !m_taken)
        {
            m_checkLanding = false;
            BackOntoLand(position);
        }

        var target = m_targetCharacter;
        if (target is null)
        {
            return;
        }

        if (target.IsDestroyed || target.GameObject.IsDestroyed)
        {
            // Its character is gone: it drops back to the ground for someone else.
            m_targetCharacter = null;
            if (m_rb is not null)
            {
                m_rb.IsKinematic = false;
            }

            if (m_collider is not null)
            {
                m_collider.Enabled = true;
            }

            return;
        }

        var goal = target.Transform.Position + new Vector3(0f, c_goalHeight, 0f);
        position = MathUtil.MoveTowards(position, goal, Scene.Clock.DeltaTime * m_moveSpeed);
        Transform.Position = position;
        m_moveSpeed *= c_homingAcceleration;
        if (Vector3.Distance(position, goal) < c_collectDistance)
        {
            Collect();
        }
    }

    /// <summary>Credits the target character once and returns to the pool.</summary>
    public void Collect()
    {
        if (m_taken)
        {
            return;
        }

        m_taken = true;
        var target = m_targetCharacter;
        if (target is not null)
        {
            var beforeCredit = m_beforeCredit;
            m_beforeCredit = null;
            beforeCredit?.Invoke();
            target.ShowPicto(m_resource, m_amount);
            target.AddResourceAmount(m_resource, m_amount);
            if (target.IsPlayer)
            {
                HapticManager.In(Scene)?.HapticLightImpact();
                SoundManager.In(Scene)?.Play(SoundIds.Collect);
            }
        }

        m_targetCharacter = null;
        var pool = Pool.In(Scene);
        if (pool is not null)
        {
            pool.PoolObject(this);
        }
        else
        {
            GameObject.SetActive(false);
        }
    }

    private void Place(Vector3 position) => Transform.Position = position;

    private void Launch(Vector3 direction, float multiplier)
    {
        var velocity = MathUtil.Normalized(direction) * Scene.Random.Range(8f, 10f) * multiplier;
        var gravity = -Scene.GetSystem<PhysicsWorld>().Gravity.Y;
        if (velocity.Y > 0f && gravity > 0f)
        {
            var room = MathF.Max(c_burstCeiling - Transform.Position.Y, 0f);
            velocity.Y = MathF.Min(velocity.Y, MathF.Sqrt(2f * gravity * room));
        }

        m_rb?.AddForce(velocity, ForceMode.VelocityChange);
        m_enableCollectAt = Scene.Clock.Time + c_settleTime;
        m_checkLanding = true;
    }

    /// <summary>
    /// A drop that bounced off the land (past its edge, or onto land not bought yet) could never be picked
    /// up and would lie there for the rest of the game: it is put back at the nearest walkable point.
    /// </summary>
    private void BackOntoLand(Vector3 position)
    {
        var surface = Scene.FindSystem<Furrow.Engine.Navigation.NavigationSystem>()?.Surface;
        if (surface is null || !surface.IsBaked)
        {
            return;
        }

        var ground = new Vector3(position.X, surface.Height, position.Z);
        if (surface.SamplePosition(ground, c_landReach, out _) || !surface.SamplePosition(ground, c_landSearch, out var land))
        {
            return;
        }

        m_rb?.Stop();
        Transform.Position = new Vector3(land.X, position.Y, land.Z);
    }

    private void EnableCollect() => m_canCollect = true;

}
