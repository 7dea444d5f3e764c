using System.Numerics;
using Furrow.Engine.Physics;
using Furrow.Engine.Scenes;

/// <summary>
/// A tool held in a character's hand for one action. The mining tool mines a quarry block whenever its
/// collider touches one: 1 per hit, 3 for the player during the special mode.
/// </summary>
public class Tool : Behaviour
{
    public const string c_dummyName = "ActionDummy";

    protected ActionList m_action;
    protected Transform? m_dummy;
    protected Transform? m_owner;

    // Kept between equips: the same tool is shown again at every step of a field's cycle.
    private readonly List<ToolDummy> m_dummies = [];
    private HapticManager? m_haptics;
    private SoundManager? m_sound;
    private CharactersManager? m_roster;

    public ActionList Action => m_action;

    public Transform? Owner => m_owner;

    private HapticManager Haptics => m_haptics ??= HapticManager.Require(Scene, this);

    private SoundManager Sound => m_sound ??= SoundManager.Require(Scene, this);

    private CharactersManager Roster => m_roster ??= CharactersManager.Require(Scene, this);

    /// <summary>Where the tool works: its "ActionDummy" child, or the tool itself.</summary>
    public Vector3 WorkingPoint => (m_dummy ?? Transform).Position;

    public void Init(Transform parent, string dummyName, ActionList action)
    {
        m_owner = parent;
        m_action = action;
        m_dummy = Transform.Find(c_dummyName);
        m_dummies.Clear();
        parent.GameObject.GetComponentsInChildren(m_dummies, false);
        ToolDummy? holder = null;
        foreach (var dummy in m_dummies)
        {
            if (string.Equals(dummy.Slot, dummyName, StringComparison.Ordinal))
            {
                holder = dummy;
            }
        }

        m_dummies.Clear();
        if (holder is not null)
        {
            Transform.SetParent(holder.Transform, false);
            Transform.LocalPosition = Vector3.Zero;
            Transform.LocalRotation = Quaternion.Identity;
        }
    }

    protected override void OnCollisionEnter(Collision collision) => Hit(collision.Collider);

    /// <summary>A hit on <paramref name="other"/>: mines it when it is a quarry block, ignores anything else.</summary>
    public void Hit(Collider other)
    {
        var block = other.GameObject.GetComponentInParent<IMineableBlock>();
        var owner = m_owner?.GameObject.GetComponent<Character>();
        if (block is null || owner is null)
        {
            return;
        }

        var amount = 1;
        if (owner.IsPlayer)
        {
            Haptics.HapticMediumImpact();
            if (Roster.IsInSpecialMode)
            {
                amount = 3;
            }
        }

        Sound.PlayAt(SoundIds.Pick, WorkingPoint);
        block.Mine(amount, WorkingPoint, owner.Transform.Position, owner);
    }
}
