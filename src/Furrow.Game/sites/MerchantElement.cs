using Furrow.Engine.Scenes;
using Nerva.Inventory;

/// <summary>
/// The stall where the player sells crops: entering its zone starts the trade action with the
/// merchant's list of trades, leaving stops it. Workers do not trade. Goods that reach the player while
/// he stands at the stall (a worker's drop, a looted egg landing) are sold too: the trade action ends
/// once nothing is left to sell, and the merchant starts it again when there is.
/// </summary>
public class MerchantElement : ActionZoneElement
{
    public List<TradingData> m_tradingData = [];
    public float m_showPictoDistance = 5f;

    private SubTrigger? m_collider;
    private MerchantPicto? m_picto;
    private Character? m_trader;

    public MerchantPicto? Picto => m_picto;

    public IReadOnlyList<TradingData> TradingData => m_tradingData;

    public override void Init()
    {
        base.Init();
        m_collider = HookZoneRelay();

        m_picto = GameObject.GetComponentInChildren<MerchantPicto>(includeInactive: true);
        m_picto?.Init(m_tradingData);
    }

    public override void EnterActionZone(IActionCharacter character)
    {
        if (character.IsPlayer)
        {
            m_trader = character as Character;
            character.StartAction(ActionList.Trade, m_tradingData, false);
        }
    }

    public override void ExitActionZone(IActionCharacter character)
    {
        if (character.IsPlayer)
        {
            m_trader = null;
            character.StopCurrentAction(ActionList.Trade, null);
        }
    }

    public override Transform GetAppearRoot() => Transform.Find("StandPnj00") ?? Transform;

    protected override void Update()
    {
        m_picto?.ShowNearPlayer(Transform.Position, m_showPictoDistance);
        if (m_trader is not null && !IsTrading(m_trader) && HasSomethingToSell())
        {
            m_trader.StartAction(ActionList.Trade, m_tradingData, false);
        }
    }

    private static bool IsTrading(Character character)
    {
        var action = character.GetComponent<TradeAction>();
        return action is not null && !action.IsCompleted;
    }

    private bool HasSomethingToSell()
    {
        if (InventoryManager.In(Scene) is not { } inventory)
        {
            return false;
        }

        foreach (var trade in m_tradingData)
        {
            if (trade.TakenPackSize > 0 && inventory.GetCurrency(trade.CurrencyTaken) >= trade.TakenPackSize)
            {
                return true;
            }
        }

        return false;
    }
}
