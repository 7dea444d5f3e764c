/*
 * Holds a character's speed, animator and tools, and runs its actions as components on the same
 * GameObject. StartAction builds an action through CharacterActionRegistry, attaches it and
 * executes it, while StopCurrentAction completes the ones that match. Running actions scale the
 * walking speed through SetMoveSpeedFactor. The resource methods are neutral here and are
 * overridden by Player.
 */
using System.Numerics;
using Furrow.Engine.Scenes;

/// <summary>Anybody who walks on the land and works at sites (stand-in).</summary>
public class Character : Behaviour, IActionCharacter
{
    public float m_moveSpeed = 1f;
    protected bool m_isPlayer;
    private float m_currentMoveSpeed = 1f;
    private Transform? m_modelPivot;
    private CharacterAnimator? m_animator;
    private CharacterTools? m_tools;

    public bool IsPlayer => m_isPlayer;

    public float MoveSpeed => m_currentMoveSpeed;

    public float BaseMoveSpeed => m_moveSpeed;

    /// <summary>
    /// Looked up on first use, added when missing and then cached, so merely reading this property
    /// can add a component.
    /// </summary>
    public CharacterAnimator? Animator => m_animator ??= GetComponent<CharacterAnimator>() ?? GameObject.AddComponent<CharacterAnimator>();

    public CharacterTools? Tools => m_tools ??= GetComponent<CharacterTools>() ?? GameObject.AddComponent<CharacterTools>();

    public Vector3 Forward => (m_modelPivot ??= Transform.Find("ModelPivot") ?? Transform).Forward;

    public ActionList CurrentAction { get; private set; }

    public void SetMoveSpeedFactor(float factor) => m_currentMoveSpeed = m_moveSpeed * factor;

    public virtual void StartAction(ActionList action, object? param, bool special)
    {
        CurrentAction = action;
        // None and GeneralFarm skip the registry and end in the warning branch, as an unregistered
        // kind does, with CurrentAction back at None.
        var action_ = action is ActionList.None or ActionList.GeneralFarm ? null : Scene.GetSystem<CharacterActionRegistry>().Create(action);
        if (action_ is null)
        {
            CurrentAction = ActionList.None;
            Scene.Log.Warning("UNKNOWN ACTION : " + action);
            return;
        }

        // Attach before Init, because Init finds the Character with GetComponent on the shared
        // GameObject.
        GameObject.AddComponent(action_);
        action_.ActionType = action;
        action_.Init();
        action_.Execute(param);
    }

    public virtual void StopCurrentAction(ActionList action, object? owner)
    {
        // Loops over a copy, so that components added or removed by Complete cannot disturb the
        // enumeration.
        foreach (var c in GameObject.Components.ToArray())
        {
            if (c is not CharacterAction a || a.IsDestroying || a.IsDestroyed)
            {
                continue;
            }

            // None matches every live action, Terraform also needs its tile to be the given owner,
            // and GeneralFarm covers Seed, Water and Mow.
            var match = action == ActionList.None
                || (a.ActionType == action && (action != ActionList.Terraform || ReferenceEquals(a.GetTile(), owner as GroundTile)))
                || (action == ActionList.GeneralFarm && a.ActionType is ActionList.Seed or ActionList.Water or ActionList.Mow);
            if (match)
            {
                a.Complete();
            }
        }
    }

    public virtual int GetResourceAmount(string resource) => 0;

    public virtual void AddResourceAmount(string resource, int amount)
    {
    }

    public void ShowPicto(string resource, int amount) => LastPicto = (resource, amount);

    /// <summary>The last collect label asked for (the real label is pooled UI).</summary>
    public (string Resource, int Amount)? LastPicto { get; private set; }
}
