namespace Nerva.UI;

/// <summary>
/// The screen shown while playing: coin and land counters, further resource counters, the special-mode
/// timer, and the action bar that the sites fill when the player stands in their zone.
/// </summary>
public class InGameView : UIView, IActionOfferView
{
    public const string c_walletPath = "SafeArea/Wallet";
    public const string c_tileCounterPath = "SafeArea/TileCounter";
    public const string c_coin = ResourceIds.Coin;
    public const string c_bloc = ResourceIds.Bloc;

    protected ActionsBar? m_actionsBar;
    protected InventoryBloc? m_inventory;
    protected InventoryResourceBloc? m_coinBloc;
    protected InventoryResourceBloc? m_blocsBloc;
    protected RewardedTimerBloc? m_timerRewarded;
    protected ActionList m_actionCalled;
    protected object? m_actionParams;

    private readonly Action<ActionList, object?, bool> m_onPlayerActionStarted;
    private readonly Action m_onActionRewardReceived;
    private IRewardedAdvertising? m_rewardSource;
    private bool m_listening;
    private CharactersManager? m_roster;

    // The offers of the sites the player stands in, the latest last (the one on the bar): a site that
    // the player leaves takes back only its own, and the offer of a site still underfoot comes back.
    private readonly List<Offer> m_offers = [];

    public InGameView()
    {
        m_onPlayerActionStarted = OnPlayerActionStarted;
        m_onActionRewardReceived = OnActionRewardReceived;
    }

    public ActionsBar? ActionsBar => m_actionsBar;

    public InventoryBloc? Inventory => m_inventory;

    public InventoryResourceBloc? CoinBloc => m_coinBloc;

    public InventoryResourceBloc? BlocsBloc => m_blocsBloc;

    public RewardedTimerBloc? TimerRewarded => m_timerRewarded;

    /// <summary>Whether a special request waits for a rewarded advertisement to pay out.</summary>
    public bool HasPendingSpecialRequest => m_rewardSource is not null;

    private CharactersManager Roster => m_roster ??= CharactersManager.Require(Scene, this);

    public override void Initialize()
    {
        base.Initialize();
        m_actionsBar = GameObject.GetComponentInChildren<ActionsBar>(includeInactive: true);
        m_inventory = GameObject.GetComponentInChildren<InventoryBloc>(includeInactive: true);
        m_timerRewarded = GameObject.GetComponentInChildren<RewardedTimerBloc>(includeInactive: true);

        m_actionsBar?.Init();
        m_timerRewarded?.Init();
        m_inventory?.BuildAll();

        m_coinBloc = Transform.Find(c_walletPath)?.GameObject.GetComponentInChildren<InventoryResourceBloc>(includeInactive: true);
        m_blocsBloc = Transform.Find(c_tileCounterPath)?.GameObject.GetComponentInChildren<InventoryResourceBloc>(includeInactive: true);
        m_coinBloc?.Init();
        m_blocsBloc?.Init();
        m_coinBloc?.SetResource(c_coin);
        m_blocsBloc?.SetResource(c_bloc);
    }

    public override void Open(object? parameters)
    {
        base.Open(parameters);
        m_actionsBar?.Hide(false);

        // A site may offer its work while the screen before this one is still fading out (the player
        // walks straight into a field after the tap): that offer stands once the view opens.
        if (m_offers.Count > 0 && Roster.Player is { CanMove: true })
        {
            var latest = m_offers[^1];
            m_actionsBar?.Show(latest.Action, latest.Param, true);
        }

        if (!m_listening)
        {
            ActionButton.In(Scene).OnPlayerActionStarted += m_onPlayerActionStarted;
            m_listening = true;
        }
    }

    public override void Close()
    {
        base.Close();
        if (m_listening)
        {
            ActionButton.In(Scene).OnPlayerActionStarted -= m_onPlayerActionStarted;
            m_listening = false;
        }
    }

    public void ShowAction(ActionList action, object? param)
    {
        Scene.Log.Debug("SHOW ACTION : " + action);
        var index = FindOffer(param);
        if (index >= 0)
        {
            m_offers.RemoveAt(index);
        }

        m_offers.Add(new Offer(action, param));
        if (Roster.Player is { CanMove: true })
        {
            m_actionsBar?.Show(action, param, true);
        }
    }

    public void HideAction()
    {
        Scene.Log.Debug("HIDE ACTION");
        m_offers.Clear();
        m_actionsBar?.Hide(true);
    }

    public void HideAction(object? param)
    {
        var index = FindOffer(param);
        if (index < 0)
        {
            // Already taken (a press) or withdrawn: the bar shows someone else's offer or nothing.
            return;
        }

        Scene.Log.Debug("HIDE ACTION");
        var onTheBar = index == m_offers.Count - 1;
        m_offers.RemoveAt(index);
        if (!onTheBar)
        {
            return;
        }

        if (m_offers.Count == 0)
        {
            m_actionsBar?.Hide(true);
        }
        else if (Roster.Player is { CanMove: true })
        {
            var latest = m_offers[^1];
            m_actionsBar?.Show(latest.Action, latest.Param, true);
        }
    }

    protected override void OnDestroy()
    {
        if (m_listening)
        {
            ActionButton.In(Scene).OnPlayerActionStarted -= m_onPlayerActionStarted;
            m_listening = false;
        }

        if (m_rewardSource is not null)
        {
            m_rewardSource.OnRewardReceived -= m_onActionRewardReceived;
            m_rewardSource = null;
        }
    }

    private int FindOffer(object? param)
    {
        for (var i = 0; i < m_offers.Count; i++)
        {
            if (ReferenceEquals(m_offers[i].Param, param))
            {
                return i;
            }
        }

        return -1;
    }

    private void OnPlayerActionStarted(ActionList action, object? param, bool special)
    {
        HideAction();
        if (!special)
        {
            Roster.Player?.StartAction(action, param, false);
            return;
        }

        m_actionCalled = action;
        m_actionParams = param;
        var ads = IRewardedAdvertising.Find(Scene);
        if (ads is null)
        {
            Scene.Log.Debug("[InGameView] No rewarded advertising in the scene: the special " + action + " waits");
            return;
        }

        if (!ReferenceEquals(m_rewardSource, ads))
        {
            if (m_rewardSource is not null)
            {
                m_rewardSource.OnRewardReceived -= m_onActionRewardReceived;
            }

            ads.OnRewardReceived += m_onActionRewardReceived;
            m_rewardSource = ads;
        }

        ads.ShowRewarded();
    }

    private void OnActionRewardReceived()
    {
        if (m_rewardSource is not null)
        {
            m_rewardSource.OnRewardReceived -= m_onActionRewardReceived;
            m_rewardSource = null;
        }

        Roster.Player?.StartAction(m_actionCalled, m_actionParams, true);
    }

    private readonly record struct Offer(ActionList Action, object? Param);
}
