using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Navigation;
using Furrow.Engine.Particles;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;
using Nerva.Tools.Pool;

/// <summary>
/// Anybody who walks on the land and works at sites: the player's character and the hired workers. It
/// walks through its navigation agent, turns its model through the "ModelPivot" child, shows tools,
/// pulls collectibles with its attraction zone and runs the actions sites give it as components on
/// its own object.
/// </summary>
public class Character : Behaviour, IActionCharacter
{
    public const string c_collectPictoId = "collect_picto";
    private const string c_modelPivotName = "ModelPivot";

    public float m_moveSpeed = 1f;
    public GameObject? m_specialModeHaircut;
    public ParticleSystem? m_specialModeFx;

    protected Canvas? m_canvas;
    protected CharacterAnimator? m_animator;
    protected CharacterTools? m_tools;
    protected NavAgent? m_agent;
    protected AttractionZone? m_attractionZone;
    protected Transform? m_modelPivot;
    protected ArrowIndicator? m_arrow;
    protected bool m_isPlayer;
    internal float m_currentMoveSpeed;
    protected ActionList m_currentAction;

    // The list StopCurrentAction gathers the running actions in, kept between calls.
    private List<CharacterAction>? m_stopList = [];
    private HapticManager? m_haptics;
    private SoundManager? m_sound;
    private CharactersManager? m_roster;
    private Pool? m_pool;

    public bool IsPlayer => m_isPlayer;

    public CharacterAnimator? Animator => m_animator;

    public CharacterTools? Tools => m_tools;

    public ArrowIndicator? Arrow => m_arrow;

    public AttractionZone? AttractionZone => m_attractionZone;

    public NavAgent? Agent => m_agent;

    public Canvas? HeadCanvas => m_canvas;

    private HapticManager Haptics => m_haptics ??= HapticManager.Require(Scene, this);

    private SoundManager Sound => m_sound ??= SoundManager.Require(Scene, this);

    private CharactersManager Roster => m_roster ??= CharactersManager.Require(Scene, this);

    private Pool Pool => m_pool ??= Pool.Require(Scene, this);

    public Transform? ModelPivot => m_modelPivot;

    /// <summary>The speed in force: the base speed, or the base speed times a running action's ratio.</summary>
    public float MoveSpeed => m_currentMoveSpeed;

    /// <summary>Where the model faces (the model pivot's forward).</summary>
    public Vector3 Forward => m_modelPivot?.Forward ?? Transform.Forward;

    public ActionList CurrentAction => m_currentAction;

    /// <summary>Binds the parts and resets the character; the roster calls it for the player and each worker.</summary>
    public virtual void Init()
    {
        m_canvas = GameObject.GetComponentInChildren<Canvas>(true);
        m_animator = GetComponent<CharacterAnimator>();
        m_agent = GetComponent<NavAgent>();
        m_attractionZone = GameObject.GetComponentInChildren<AttractionZone>(true);
        m_tools = GameObject.GetComponentInChildren<CharacterTools>(true);
        m_arrow = GameObject.GetComponentInChildren<ArrowIndicator>(true);
        m_modelPivot = Transform.Find(c_modelPivotName);
        m_animator?.Init();
        m_attractionZone?.Init();
        m_tools?.Init();
        m_arrow?.Init();
        m_currentMoveSpeed = m_moveSpeed;
        SetSpecialModeEnabled(false);
    }

    // Whether the special mode's start was heard, so that its end is heard once too.
    private bool m_specialSounded;

    public void SetSpecialModeEnabled(bool enabled)
    {
        if (enabled)
        {
            Haptics.HapticHeavyImpact();
            if (m_isPlayer && !m_specialSounded)
            {
                Sound.Play(SoundIds.SpecialOn);
            }
        }
        else if (m_specialModeHaircut is not null && m_specialModeHaircut.ActiveSelf && m_isPlayer)
        {
            Haptics.HapticLightImpact();

            // Only the end of a special mode that was on is heard, not the switch-off at the start.
            if (m_specialSounded)
            {
                Sound.Play(SoundIds.SpecialOff);
            }
        }

        m_specialSounded = enabled && m_isPlayer;

        m_specialModeHaircut?.SetActive(enabled);
        m_specialModeFx?.GameObject.SetActive(enabled);
    }

    /// <summary>Places the character at the point at once (the agent puts it on the walkable surface).</summary>
    public void WarpTo(Vector3 destination)
    {
        if (m_agent is not null)
        {
            m_agent.Warp(destination);
        }
        else
        {
            Transform.Position = destination;
        }
    }

    /// <summary>Sends the agent to the point; it walks there by itself.</summary>
    public void MoveTo(Vector3 destination) => m_agent?.SetDestination(destination);

    /// <summary>Moves by the offset, held on the walkable surface; with alignment the model turns half-way towards the move.</summary>
    public void Move(Vector3 moveOffset, bool alignDirection)
    {
        if (m_agent is not null)
        {
            m_agent.Move(moveOffset);
        }
        else
        {
            Transform.Position += moveOffset;
        }

        if (!alignDirection || m_modelPivot is null)
        {
            return;
        }

        var length = moveOffset.Length();
        if (length <= 1E-6f)
        {
            return;
        }

        var direction = moveOffset / length;
        var old = m_modelPivot.Forward;
        var forward = old + (0.5f * (direction - old));

        // Half-way between two opposite directions is no direction: face the move instead.
        if (forward.LengthSquared() < 1E-6f)
        {
            forward = direction;
        }

        m_modelPivot.Rotation = MathUtil.LookRotation(forward, Vector3.UnitY);
    }

    public void SetMoveSpeedFactor(float factor) => m_currentMoveSpeed = m_moveSpeed * factor;

    /// <summary>Adds the action component the dispatch table gives for <paramref name="action"/>; never stops a running one.</summary>
    public virtual void StartAction(ActionList action, object? param, bool special)
    {
        m_currentAction = action;
        if (m_isPlayer && special)
        {
            Roster.AddSpecialTime();
        }

        // Added to this object: a new component, or one of a completed action of the same class as new.
        var component = action is ActionList.None or ActionList.GeneralFarm
            ? null
            : Scene.GetSystem<CharacterActionRegistry>().Add(action, GameObject);
        if (component is null)
        {
            m_currentAction = ActionList.None;
            Scene.Log.Warning("UNKNOWN ACTION : " + action);
            return;
        }

        component.ActionType = action;
        component.Init();
        component.Execute(param);
    }

    public virtual int GetResourceAmount(string resource) => 0;

    public virtual void AddResourceAmount(string resource, int amount)
    {
    }

    /// <summary>Completes every running action that matches, in the order the object lists them.</summary>
    public virtual void StopCurrentAction(ActionList action, object? owner)
    {
        // The kept list is lent out while in use: completing an action may stop others (a nested call).
        var actions = m_stopList ?? [];
        m_stopList = null;
        GameObject.GetComponents(actions);
        var tile = owner as GroundTile;
        foreach (var running in actions)
        {
            // An action completed earlier in the frame is only waiting for its removal.
            if (!running.IsCompleted && Matches(running, action, tile, owner))
            {
                running.Complete();
            }
        }

        actions.Clear();
        m_stopList = actions;
    }

    /// <summary>Pops a collect label over the head: "+3" for a credit, "-1" for a spending.</summary>
    public void ShowPicto(string resource, int amount)
    {
        if (Pool.GetObject(c_collectPictoId) is not CollectPicto picto)
        {
            return;
        }

        if (m_canvas is not null)
        {
            // Local units: the label is laid out in the head canvas's own units, whatever its scale.
            picto.Transform.SetParent(m_canvas.Transform, false);
        }

        picto.Show(resource, amount);
    }

    private static bool Matches(CharacterAction running, ActionList action, GroundTile? tile, object? owner)
    {
        if (action == ActionList.None)
        {
            return true;
        }

        if (running.ActionType == action)
        {
            return action != ActionList.Terraform || ReferenceEquals(running.GetTile(), tile);
        }

        return action == ActionList.GeneralFarm
            && running.ActionType is ActionList.Seed or ActionList.Water or ActionList.Mow
            && WorksIn(running, owner);
    }

    // A field stops the farming done in it or in a field it has absorbed since; work tied to no field
    // stops with any field, and no owner stops it all.
    private static bool WorksIn(CharacterAction running, object? owner) =>
        owner is null
        || running.ExecutionParameter is null
        || ReferenceEquals(running.ExecutionParameter, owner)
        || (running.ExecutionParameter is FarmFieldElement field && ReferenceEquals(field.GroupOwner(), owner));
}
