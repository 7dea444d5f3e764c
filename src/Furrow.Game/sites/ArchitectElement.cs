using System.Numerics;
using Furrow.Engine.Animation;
using Furrow.Engine.Scenes;

/// <summary>
/// The architect by the monument: every character that walks into his zone starts delivering its stone
/// to the monument, and he writes while someone is there. His picto shows the amount still needed and
/// the gauge of the work done while the player is near and the monument is unfinished. Saves nothing.
/// </summary>
public class ArchitectElement : ActionZoneElement
{
    public const string c_isWriting = "isWritting";

    public MonumentElement? m_monument;
    public float m_showPictoDistance = 5f;

    private SubTrigger? m_collider;
    private ArchitectPicto? m_picto;
    private Animator? m_animator;
    private Action<int>? m_onAmountLeftChanged;

    public MonumentElement? Monument => m_monument;

    public ArchitectPicto? Picto => m_picto;

    public Animator? Animator => m_animator;

    public bool IsWriting => m_animator?.GetBool(c_isWriting) ?? false;

    /// <summary>True when the monument needs nothing more (or there is none to build).</summary>
    public bool MonumentFinished => m_monument is null || m_monument.CurrencyAmountLeft <= 0;

    public override void Init()
    {
        base.Init();
        m_collider = HookZoneRelay();

        m_picto = GameObject.GetComponentInChildren<ArchitectPicto>(includeInactive: true);
        m_picto?.Init(m_monument?.UnlockCurrency ?? string.Empty);
        if (m_monument is not null)
        {
            m_onAmountLeftChanged = OnAmountLeftChanged;
            m_monument.OnAmountLeftChanged += m_onAmountLeftChanged;
            m_picto?.SetPrice(m_monument.CurrencyAmountLeft, m_monument.CurrencyAmountRequired, false);
        }

        m_animator = GameObject.GetComponentInChildren<Animator>(includeInactive: true);
        m_animator?.SetBool(c_isWriting, false);
    }

    public override void EnterActionZone(IActionCharacter character)
    {
        character.StartAction(ActionList.Build, m_monument, false);
        m_animator?.SetBool(c_isWriting, true);
    }

    public override void ExitActionZone(IActionCharacter character)
    {
        character.StopCurrentAction(ActionList.Build, null);
        m_animator?.SetBool(c_isWriting, false);
    }

    /// <summary>Where a stone worker delivers: the architect's zone.</summary>
    public Vector3 GetDropPosition() => (m_collider?.Transform ?? Transform).Position;

    public override Transform GetAppearRoot() => Transform.Find("StandPnj00") ?? Transform;

    protected override void OnDestroy()
    {
        if (m_monument is not null && m_onAmountLeftChanged is not null)
        {
            m_monument.OnAmountLeftChanged -= m_onAmountLeftChanged;
        }
    }

    protected override void Update() => m_picto?.ShowNearPlayer(Transform.Position, m_showPictoDistance, !MonumentFinished);

    private void OnAmountLeftChanged(int left) => m_picto?.SetPrice(left, m_monument?.CurrencyAmountRequired ?? 0, true);
}
