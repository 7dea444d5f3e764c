using System.Numerics;
using Furrow.Engine.Animation;
using Furrow.Engine.Navigation;
using Furrow.Engine.Scenes;

/// <summary>
/// Walks a hen to a random point around where it started, every move interval, and feeds its walking
/// speed to the animation ("WalkSpeed"). Its agent waits to be switched on until the hen stands on the
/// walkable land: a hen revealed with its tile would otherwise be pulled onto the neighbouring land
/// before the new tile joins the surface.
/// </summary>
public class HenAnimator : Behaviour
{
    public const string c_randomMove = "RandomMove";
    public const string c_walkSpeed = "WalkSpeed";
    public const string c_idle = "Idle_A";

    public float m_randomMoveInterval = 15f;

    /// <summary>How far from its start a move may go along each axis.</summary>
    public float m_wanderRange = 4f;

    protected Animator? m_animator;
    protected NavAgent? m_agent;
    protected Vector3 m_startPosition;

    public Vector3 StartPosition => m_startPosition;

    public NavAgent? Agent => m_agent;

    public void Init()
    {
        m_animator = GameObject.GetComponentInChildren<Animator>(includeInactive: true);
        m_agent = GetComponent<NavAgent>();
        m_animator?.Play(c_idle);
        if (m_randomMoveInterval > 0f)
        {
            ScheduleRepeating(c_randomMove, RandomMove, m_randomMoveInterval, m_randomMoveInterval);
        }

        m_startPosition = Transform.Position;
    }

    /// <summary>Sends the hen to a point around its start, never farther than the wander range along an axis.</summary>
    public void RandomMove()
    {
        if (m_agent is null)
        {
            return;
        }

        var random = Scene.Random;
        var x = random.Range(-m_wanderRange, m_wanderRange);
        var z = random.Range(-m_wanderRange, m_wanderRange);
        m_agent.SetDestination(m_startPosition + new Vector3(x, 0f, z));
    }

    protected override void Update()
    {
        if (m_agent is null)
        {
            return;
        }

        if (!m_agent.Enabled)
        {
            if (Scene.GetSystem<NavigationSystem>().Surface is { IsBaked: true } surface && surface.IsOnSurface(Transform.Position))
            {
                m_agent.Enabled = true;
            }

            return;
        }

        m_animator?.SetFloat(c_walkSpeed, m_agent.Velocity.Length());
    }
}
