/*
 * Runs the trade stall, whose single list m_tradingData feeds both the floating panel and the
 * trade action. Init subscribes to the child SubTrigger and builds the panel; after that the zone
 * methods start and stop trading for the player, while Update shows or hides the panel by
 * distance. Init must run once, as a second call would subscribe the handlers again and add a
 * second set of slots.
 */
using Furrow.Engine.Scenes;

/// <summary>
/// The stall where the player sells crops: entering its zone starts the trade action with the
/// merchant's list of trades, leaving stops it. Workers do not trade.
/// </summary>
public class MerchantElement : ActionZoneElement
{
    public List<TradingData> m_tradingData = [];
    public float m_showPictoDistance = 5f;

    private SubTrigger? m_collider;
    private MerchantPicto? m_picto;

    public MerchantPicto? Picto => m_picto;

    public IReadOnlyList<TradingData> TradingData => m_tradingData;

    public override void Init()
    {
        base.Init();
        m_collider = GameObject.GetComponentInChildren<SubTrigger>(includeInactive: true);
        if (m_collider is not null)
        {
            m_collider.OnSubTriggerEnter += OnZoneTriggerEnter;
            m_collider.OnSubTriggerExit += OnZoneTriggerExit;
        }

        m_picto = GameObject.GetComponentInChildren<MerchantPicto>(includeInactive: true);
        // The panel makes its slots here, so a trade added to the list later reaches the trade
        // action but gets no slot.
        m_picto?.Init(m_tradingData);
    }

    public override void EnterActionZone(IActionCharacter character)
    {
        if (character.IsPlayer)
        {
            character.StartAction(ActionList.Trade, m_tradingData, false);
        }
    }

    public override void ExitActionZone(IActionCharacter character)
    {
        if (character.IsPlayer)
        {
            character.StopCurrentAction(ActionList.Trade, null);
        }
    }

    public override Transform GetAppearRoot() => Transform.Find("StandPnj00") ?? Transform;

    protected override void Update() => m_picto?.ShowNearPlayer(Transform.Position, m_showPictoDistance);
}
