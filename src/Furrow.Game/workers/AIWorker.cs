using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;

/// <summary>
/// A character the game steers: it walks by giving its agent destinations, works at sites through the
/// player's actions (never in special mode) and carries what it collects in a load of limited size. Its
/// level gives its load capacity and walking speed; the kinds start their own routine in <see cref="StartWork"/>.
/// </summary>
public class AIWorker : Character, IWorkerCharacter
{
    private const string c_fullPictoPath = "Canvas/Full";
    private const float c_workerRadius = 10f;
    private const float c_agentSpeedFactor = 3f;

    // Below 0.1 units a second the agent is standing: the model keeps its heading.
    private const float c_turnSpeedSquared = 0.01f;

    protected int m_level;
    protected WorkerData? m_data;
    protected int m_capactity;
    protected int m_maxCapacity = 10;
    protected GameObject? m_fullPicto;
    protected WorkerLoadView? m_loadView;

    private World? m_world;

    public int Level => m_level;

    public WorkerData? Data => m_data;

    /// <summary>The world whose sites the worker looks for, resolved once.</summary>
    protected World World => m_world ??= World.Require(Scene, this);

    /// <summary>The load carried now.</summary>
    public int Load => m_capactity;

    public int MaxCapacity => m_maxCapacity;

    public bool IsFull => m_capactity >= m_maxCapacity;

    public string CollectedResource => m_data?.Resource ?? string.Empty;

    public GameObject? FullPicto => FindFullPicto();

    public override void Init()
    {
        base.Init();
        m_loadView = GameObject.GetComponentInChildren<WorkerLoadView>(true);
    }

    public void SetData(int level, WorkerData data)
    {
        m_level = level;
        m_data = data;
        UpdateStats();
    }

    public void LevelUp()
    {
        m_level++;
        Scene.Log.Debug("UPGRADING : " + CollectedResource + " " + m_level);
        UpdateStats();
    }

    /// <summary>Empties the load, widens the attraction zone and stands idle; the kinds then start their routine.</summary>
    public virtual void StartWork()
    {
        m_capactity = 0;
        RefreshLoad();
        m_attractionZone?.SetRadius(c_workerRadius);
        m_animator?.Idle();
        m_animator?.SetMoveSpeed(0f);
    }

    public override void AddResourceAmount(string resource, int amount)
    {
        if (!string.Equals(resource, CollectedResource, StringComparison.Ordinal))
        {
            return;
        }

        m_capactity = Math.Min(m_capactity + amount, m_maxCapacity);
        RefreshLoad();
    }

    public override int GetResourceAmount(string resource) =>
        string.Equals(resource, CollectedResource, StringComparison.Ordinal) ? m_capactity : 0;

    public override void StartAction(ActionList action, object? param, bool special) => base.StartAction(action, param, false);

    /// <summary>Capacity and agent speed from the level.</summary>
    public void UpdateStats()
    {
        var manager = AIManager.In(Scene);
        if (manager is null)
        {
            return;
        }

        var resource = CollectedResource;
        m_maxCapacity = manager.GetCapactityFromLevel(resource, m_level);
        if (m_agent is not null)
        {
            m_agent.Speed = manager.GetSpeedFromLevel(resource, m_level) * c_agentSpeedFactor;
        }

        RefreshLoad();
    }

    protected override void Start() => FindFullPicto()?.SetActive(false);

    /// <summary>
    /// The walk animation follows the agent, and the model turns half-way towards where the agent walks
    /// each frame, as the player's does with the stick: the farming actions work ahead of the model.
    /// </summary>
    protected override void Update()
    {
        if (m_agent is null)
        {
            return;
        }

        var velocity = m_agent.Velocity;
        m_animator?.SetMoveSpeed(velocity.Length());
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        if (flat.LengthSquared() > c_turnSpeedSquared && m_modelPivot is not null)
        {
            var direction = Vector3.Normalize(flat);
            var old = m_modelPivot.Forward;
            var forward = old + (0.5f * (direction - old));
            Face(forward.LengthSquared() < 1E-6f ? direction : forward);
        }
    }

    /// <summary>Turns the model to face <paramref name="direction"/> on the ground (no tilt).</summary>
    protected void Face(Vector3 direction)
    {
        direction.Y = 0f;
        if (m_modelPivot is not null && direction.LengthSquared() > 1E-8f)
        {
            m_modelPivot.Rotation = MathUtil.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
        }
    }

    protected GameObject? FindFullPicto() => m_fullPicto ??= Transform.Find(c_fullPictoPath)?.GameObject;

    private void RefreshLoad() => m_loadView?.SetFill(m_maxCapacity > 0 ? (float)m_capactity / m_maxCapacity : 0f);
}
