using System.Numerics;
using Furrow.Engine.Animation;
using Furrow.Engine.Scenes;

/// <summary>
/// Drives the character's animation controller: the walking blend "MoveSpeed" and the work motions of
/// the top layer. After all per-frame work it pins the animated root back under the pivot, so the
/// animation never drifts the model away from the character.
/// </summary>
public class CharacterAnimator : Behaviour
{
    public const string c_moveSpeed = "MoveSpeed";
    public const int c_topLayer = 1;
    private const string c_modelPivotName = "ModelPivot";

    private static readonly string[] s_triggers = ["die", "win", "lose", "scared", "swim", "cheer"];

    protected Animator? m_animator;
    protected Transform? m_modelPivot;
    protected Transform? m_animRoot;

    // The running actions that hold the top layer, the latest last: the layer plays the latest one's
    // motion, and an action that ends gives the layer back to the one before it instead of stopping the
    // swing of an action still running (a pickaxe taken up while sowing).
    private readonly List<ActionList> m_topActions = [];

    public Animator? Controller => m_animator;

    /// <summary>The top-layer state an action plays; none for actions without a motion.</summary>
    public static string? StateFor(ActionList action) => action switch
    {
        ActionList.Seed => "Sowing",
        ActionList.Water => "Watering",
        ActionList.Mow => "Cutting",
        ActionList.Mine => "Cutting",
        _ => null,
    };

    public void Init()
    {
        m_animator = GameObject.GetComponentInChildren<Animator>(true);
        var pivot = Transform.Find(c_modelPivotName);
        m_modelPivot = pivot is { ChildCount: > 0 } ? pivot.GetChild(0) : null;
        m_animRoot = m_animator?.Transform;
        if (m_animator is not null)
        {
            m_animator.SetBool("isRunning", false);
            m_animator.SetBool("isFalling", false);
            foreach (var trigger in s_triggers)
            {
                m_animator.ResetTrigger(trigger);
            }
        }

        Idle();
        ClearTopAnimation();
    }

    public void Run() => ResetModel();

    public void Idle() => ResetModel();

    public void SetMoveSpeed(float value)
    {
        ResetModel();
        m_animator?.SetFloat(c_moveSpeed, value);
    }

    /// <summary>Stops every work motion at once.</summary>
    public void ClearTopAnimation()
    {
        m_topActions.Clear();
        m_animator?.SetLayerWeight(c_topLayer, 0f);
    }

    /// <summary>
    /// The work motion of <paramref name="action"/> ends: the layer goes back to the motion of the latest
    /// action still holding it, or stops when none is left.
    /// </summary>
    public void ClearTopAnimation(ActionList action)
    {
        var index = m_topActions.LastIndexOf(action);
        if (index < 0)
        {
            return;
        }

        var wasPlaying = index == m_topActions.Count - 1;
        m_topActions.RemoveAt(index);
        if (m_topActions.Count == 0)
        {
            m_animator?.SetLayerWeight(c_topLayer, 0f);
        }
        else if (wasPlaying)
        {
            Play(m_topActions[^1]);
        }
    }

    public void StartAction(ActionList action)
    {
        if (StateFor(action) is null || m_animator is null)
        {
            return;
        }

        m_topActions.Add(action);
        Play(action);
    }

    protected override void LateUpdate()
    {
        if (m_animRoot is not null && !ReferenceEquals(m_animRoot, Transform))
        {
            m_animRoot.LocalPosition = Vector3.Zero;
            m_animRoot.LocalRotation = Quaternion.Identity;
        }
    }

    private void Play(ActionList action)
    {
        if (StateFor(action) is not { } state || m_animator is null)
        {
            return;
        }

        m_animator.SetLayerWeight(c_topLayer, 1f);
        m_animator.Play(state, c_topLayer);
    }

    private void ResetModel()
    {
        if (m_modelPivot is not null)
        {
            m_modelPivot.LocalPosition = Vector3.Zero;
        }
    }
}
