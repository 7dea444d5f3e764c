using System.Globalization;
using System.Numerics;
using Furrow.Engine.Randomness;
using Furrow.Engine.Scenes;

namespace Furrow.Testing;

/// <summary>
/// Plays the first level from a fresh save to a finished monument the way a sensible player does,
/// through the <see cref="Autopilot"/>'s input alone (the tap on the menu, stick drags, presses on the
/// HUD). It reads the world only to choose where to go next: which tiles are for sale and what they
/// cost, which step each field waits for, which blocs hold stone, where the guide arrow points.
/// <para>Its habits: follow the guide arrow while the tutorial shows one; buy land as soon as a tile is
/// affordable, the cheapest first (the nearest of equals); otherwise farm every field it owns through a
/// whole cycle, then, on the way to the merchant, loot the hens and ponds that are half full and pick
/// up the goods lying on the ground (what workers shook out of the spawners and left), nearest first
/// and within a minute, and sell; once the monument stands, take turns between a round of the fields and
/// a round of a quarry (every bloc mined, the stone delivered to the architect), and mine only once all
/// the land is bought. Before each decision it pauses for <see cref="ThinkSeconds"/> (a person looking
/// at the screen); the slower player pauses twice as long.</para>
/// </summary>
public sealed class PlayBot
{
    private readonly EngineRandom m_random;
    private readonly List<FarmFieldElement> m_fields = [];
    private readonly List<GroundTile> m_candidates = [];
    private readonly Queue<string> m_recentGoals = new();
    private string m_goal = "start";
    private ArchitectElement? m_architect;
    private GrangeElement? m_grange;
    private int m_hireFailures;
    private readonly PlayGathering m_gathering;
    private readonly PopUpAnswerer m_popUps;
    private MerchantElement? m_merchant;
    private float? m_idleSince;
    private string m_idleReason = string.Empty;
    private bool m_mineTurn;
    private bool m_started;
    private float m_start;
    private float m_lastProgress;
    private long m_lastProgressMark;

    public PlayBot(Autopilot pilot, int seed, float thinkSeconds = 1f)
    {
        Pilot = pilot;
        Seed = seed;
        ThinkSeconds = thinkSeconds;
        m_random = new EngineRandom(seed);
        Routes = new PlayRoutes(this);
        m_gathering = new PlayGathering(this);
        m_popUps = new PopUpAnswerer(this);
        pilot.Interrupt = m_popUps.Answer;
    }


    /// <summary>How many times each pop-up screen was answered.</summary>
    public Dictionary<string, int> PopUpsAnswered => m_popUps.Answered;

    /// <summary>Full-screen ads watched and closed, and the real seconds they took (the game's time stands still meanwhile).</summary>
    public int AdsWatched => m_popUps.AdsWatched;

    public float AdSeconds => m_popUps.AdSeconds;

    /// <summary>Presses on the HUD's special button (each plays a rewarded ad first).</summary>
    public int SpecialPresses => Routes.SpecialPresses;

    /// <summary>Visits to a hen or a pond on the gathering rounds.</summary>
    public int SpawnerVisits => m_gathering.SpawnerVisits;

    /// <summary>Stops at goods lying on the ground on the gathering rounds.</summary>
    public int GroundPickUps => m_gathering.GroundPickUps;

    /// <summary>Game seconds the gathering rounds took in all.</summary>
    public float GatherSeconds => m_gathering.GatherSeconds;

    /// <summary>Units of the spawners' resources (eggs, flowers) the farmer gained on these rounds, looted or picked up.</summary>
    public int GoodsGathered => m_gathering.GoodsGathered;

    public Autopilot Pilot { get; }

    public int Seed { get; }

    /// <summary>Game seconds of pause before each decision.</summary>
    public float ThinkSeconds { get; }

    /// <summary>What the bot is doing or trying to do now, for the failure message.</summary>
    public string Goal
    {
        get => m_goal;
        internal set
        {
            m_goal = value;
            m_recentGoals.Enqueue($"{PlayTime / 60f:F1} {value} at ({Pilot.PlayerPosition.X:F1}, {Pilot.PlayerPosition.Z:F1})");
            if (m_recentGoals.Count > 8)
            {
                m_recentGoals.Dequeue();
            }

            GoalChanged?.Invoke(this);
        }
    }

    /// <summary>Called each time the bot takes up a new goal (for a bench's trace).</summary>
    public Action<PlayBot>? GoalChanged { get; set; }

    /// <summary>The last goals taken up, oldest first, with the game minute and where the farmer stood.</summary>
    public IEnumerable<string> RecentGoals => m_recentGoals;

    /// <summary>Why <see cref="Play"/> gave up; none when it finished.</summary>
    public string? Failure { get; private set; }

    public PlayMilestones Milestones { get; } = new();

    /// <summary>Game time since the tap on the menu.</summary>
    public float PlayTime => Scene.Clock.Time - m_start;

    /// <summary>Game seconds without any progress (coins, land, stone, a field's step) before the bot calls itself stuck.</summary>
    public float StuckAfter { get; set; } = 300f;

    /// <summary>When the play is over; by default once the monument is finished and the tutorial done. A soak gives one that never holds.</summary>
    public Func<PlayBot, bool>? Finished { get; set; }

    /// <summary>Buys workers on the hiring screen (a soak that sets its own crew turns it off).</summary>
    public bool HireWorkers { get; set; } = true;

    /// <summary>Goes on farming once every tile is bought (coins still buy something, or a soak keeps every site busy).</summary>
    public bool KeepFarming { get; set; }

    /// <summary>Called after each decision (for a bench's progress lines or a screenshot).</summary>
    public Action<PlayBot>? AfterDecision { get; set; }

    public Scene Scene => Pilot.Scene;

    public World World => Pilot.Game.World;

    public MonumentElement? Monument => Architect?.Monument;

    public ArchitectElement? Architect => m_architect ??= Scene.FindFirst<ArchitectElement>(includeInactive: true);

    public MerchantElement? Merchant => m_merchant ??= Scene.FindFirst<MerchantElement>(includeInactive: true);

    public int Coins => Pilot.Total(ResourceIds.Coin);

    public int Land => Pilot.Total(ResourceIds.Bloc);

    public int Stone => Pilot.Total(ResourceIds.Stone);

    public int UnlockedTiles => World.Tiles.Count(t => t.Unlocked);

    public bool AllLand => World.Tiles.All(t => t.Unlocked);

    public bool MonumentFinished => Monument is { AlreadyFinished: true };

    /// <summary>The step of the tutorial ("tuto_step"), or none on a build without it.</summary>
    public int? TutorialStep => TutoStep();

    /// <summary>True once the tutorial is through its eleven steps (or the game has none).</summary>
    public bool TutorialDone => TutorialStep is null or > 11;

    /// <summary>What the player has and where, for a failure message.</summary>
    public string State()
    {
        var monument = Monument;
        var tut = TutorialStep is { } s ? $"tutorial step {s}; " : string.Empty;
        var left = monument is null ? "?" : monument.CurrencyAmountLeft.ToString(CultureInfo.InvariantCulture);
        return $"goal: {Goal}; {tut}{PlayTime / 60f:F1} min played; {Coins} coin, {Land} land ({UnlockedTiles}/{World.Tiles.Count} tiles), "
            + $"{Stone} stone carried, monument {left} left; farmer at {Pilot.PlayerPosition}; {Screen()}";
    }

    /// <summary>What the screen shows: the view on top, the HUD's offer, the views open over it, an ad.</summary>
    public string Screen()
    {
        var ui = Pilot.Game.Ui;
        var open = string.Join(",", new[] { "game", "rain", "rating", "settings", "message", "hiring" }.Where(id => ui.GetView(id) is { IsOpened: true })
            .Select(id => ui.GetView(id)!.GetComponent<Furrow.Engine.UI.CanvasGroup>() is { } g && (g.Alpha < 1f || !g.Interactable) ? $"{id} (alpha {g.Alpha:F2}, {(g.Interactable ? "takes presses" : "takes no press")})" : id));
        var bar = Scene.FindFirst<ActionsBar>();
        var offer = Pilot.OfferedButton()?.Action.ToString() ?? (bar is null ? "no HUD" : $"nothing (bar alpha {bar.Group?.Alpha:F2})");
        var ad = Scene.Find("HouseAds") is { ActiveInHierarchy: true } ads && ads.GetComponentsInChildren<Furrow.Engine.UI.RectTransform>().Any(r => r.GameObject.Name == "FullScreenAd") ? "; a full-screen ad" : string.Empty;
        return $"screen: view {ui.CurrentView?.Id ?? "none"} (open: {open}), HUD offers {offer}, time scale {Scene.Clock.TimeScale:F1}{ad}";
    }

    /// <summary>
    /// From the menu, plays until the monument is finished and the tutorial is done, or until
    /// <paramref name="gameSeconds"/> of game time have passed; false with <see cref="Failure"/> set otherwise.
    /// </summary>
    public bool Play(float gameSeconds)
    {
        var p = Pilot;
        if (Pilot.Game.States.CurrentState != "game")
        {
            Goal = "open the menu";
            if (!p.Until(() => Pilot.Game.States.CurrentState == "menu" && Pilot.Game.Ui.GetView("menu") is { IsOpened: true }, 10f))
            {
                return Fail("the menu never opened");
            }

            p.Frames((int)(0.7f * p.FrameRate));
            Goal = "tap the menu";
            p.TapToStart();
            if (Pilot.Game.States.CurrentState != "game")
            {
                return Fail("the tap on the menu did not start the game");
            }
        }

        if (!m_started)
        {
            m_started = true;
            m_start = Scene.Clock.Time;
        }

        var end = Scene.Clock.Time + gameSeconds;
        m_lastProgress = m_start;
        m_lastProgressMark = ProgressMark();
        while (true)
        {
            Observe();
            if (Finished?.Invoke(this) ?? (MonumentFinished && TutorialDone))
            {
                Goal = "done";
                return true;
            }

            if (Scene.Clock.Time > end)
            {
                return Fail($"not finished after {gameSeconds / 60f:F0} min of game time");
            }

            if (Scene.Clock.Time - m_lastProgress > StuckAfter)
            {
                return Fail($"no progress for {StuckAfter:F0} s");
            }

            Think();
            var idle = Decide();
            if (!idle && m_idleSince is { } since)
            {
                Milestones.Idle(Scene.Clock.Time - since, m_idleReason);
                m_idleSince = null;
            }

            AfterDecision?.Invoke(this);
        }
    }

    private bool Fail(string why)
    {
        Failure = $"{why}; {State()}; recent goals: {string.Join(" / ", m_recentGoals)}";
        return false;
    }

    /// <summary>Records the milestones reached and whether anything moved on.</summary>
    private void Observe()
    {
        var t = PlayTime;
        if (Land >= 1)
        {
            Milestones.Reach(PlayMilestones.FirstLand, t);
        }

        if (Land >= 16)
        {
            Milestones.Reach(PlayMilestones.Land16, t);
        }

        if (AllLand)
        {
            Milestones.Reach(PlayMilestones.AllLand, t);
        }

        if (MonumentFinished)
        {
            Milestones.Reach(PlayMilestones.MonumentFinished, t);
        }

        if (CharactersManager.In(Scene)?.Characters.Count > 0)
        {
            Milestones.Reach(PlayMilestones.FirstWorker, t);
        }

        if (TutorialStep is { } step)
        {
            for (var s = 2; s <= Math.Min(step, 12); s++)
            {
                Milestones.Reach(PlayMilestones.TutorialStepDone(s - 1), t);
            }

            if (step > 11)
            {
                Milestones.Reach(PlayMilestones.TutorialDone, t);
            }
        }

        var mark = ProgressMark();
        if (mark != m_lastProgressMark)
        {
            m_lastProgressMark = mark;
            m_lastProgress = Scene.Clock.Time;
        }
    }

    private long ProgressMark()
    {
        long mark = Coins + (Land * 100_003L) + (Stone * 7919L) + ((Monument?.CurrencyAmountLeft ?? 0) * 104_729L);
        foreach (var f in Fields())
        {
            mark = (mark * 31) + f.CurrentActionIndex + f.ZonesReady;
        }

        return mark;
    }

    private void Think()
    {
        // A person's pause varies a little: between 0.75 and 1.25 of the mean.
        var seconds = ThinkSeconds * m_random.Range(0.75f, 1.25f);
        Pilot.Frames(Math.Max(1, (int)(seconds * Pilot.FrameRate)));
    }

    /// <summary>Takes one decision and carries it out; true when there was nothing to do but wait.</summary>
    private bool Decide()
    {
        var arrowTile = ArrowTile();
        if (arrowTile is not null && FollowArrow(arrowTile))
        {
            return false;
        }

        // Stone in hand goes to the architect before anything else once the quarry round is over.
        if (Stone > 0 && Architect is { Active: true } && !MonumentFinished && (!CanMineSomewhere() || !m_mineTurn))
        {
            Routes.Deliver();
            return false;
        }

        // Land or a worker, whichever affordable thing is cheapest: both earn more later.
        var worker = CheapestWorker();
        var tile = CheapestTile(arrowTile);
        if (worker is { } w && (tile is null || w.Price < tile.CurrencyAmountLeft))
        {
            Hire();
            return false;
        }

        if (tile is not null)
        {
            Routes.Buy(tile);
            return false;
        }

        var monumentOpen = Architect is { Active: true } && Monument is { Active: true } && !MonumentFinished && ActiveQuarries().Any();
        if (monumentOpen && (m_mineTurn || (AllLand && !KeepFarming)) && arrowTile is null)
        {
            if (Routes.MineRound())
            {
                m_mineTurn = false;
                return false;
            }

            if (AllLand && !KeepFarming)
            {
                return WaitIdle("blocs growing back", 2f);
            }
        }

        if (FarmRound())
        {
            m_mineTurn = monumentOpen;
            return false;
        }

        if (monumentOpen && Routes.MineRound())
        {
            return false;
        }

        return WaitIdle("nothing to do", 2f);
    }

    /// <summary>Does what the tile the arrow points at asks for; false when the general habits do it as well.</summary>
    private bool FollowArrow(GroundTile tile)
    {
        if (!tile.Unlocked)
        {
            // Save up for the tile the arrow shows rather than spending on another.
            if (CanBuy(tile))
            {
                Routes.Buy(tile);
                return true;
            }

            if (!tile.Buyable || Land < tile.RequiredBlocs)
            {
                return false; // not for sale yet: the general habits bring the land up to it
            }

            return FarmRound();
        }

        var elements = tile.Elements;
        if (elements.OfType<StoneCareerElement>().Any(q => q.Active) && !MonumentFinished)
        {
            return Routes.MineRound(stopAt: 6);
        }

        if (elements.OfType<ArchitectElement>().Any(a => a.Active) && Stone > 0)
        {
            Routes.Deliver();
            return true;
        }

        if (elements.OfType<MerchantElement>().Any() && HoldsGoods())
        {
            Routes.Sell();
            return true;
        }

        if (elements.OfType<FarmFieldElement>().Any())
        {
            return FarmRound();
        }

        return false;
    }

    /// <summary>The tile under the guide arrow while it shows one.</summary>
    private GroundTile? ArrowTile()
    {
        var arrow = CharactersManager.In(Scene)?.Player?.Arrow;
        if (arrow is null || !arrow.GameObject.ActiveSelf || arrow.Target is not { } target)
        {
            return null;
        }

        var (x, y) = World.CellOf(target.Position);
        return World.GetTileAt(x, y);
    }

    private int? TutoStep()
    {
        var store = Scene.Store;
        return store is not null && store.HasKey("tuto_step") ? store.GetInt("tuto_step") : null;
    }

    private bool CanBuy(GroundTile tile) =>
        !tile.Unlocked && tile.Buyable && Land >= tile.RequiredBlocs && Pilot.Total(tile.UnlockCurrency) >= tile.CurrencyAmountLeft;

    /// <summary>The cheapest tile for sale that the coins pay for (the nearest of equals); none while saving for the arrow's tile.</summary>
    private GroundTile? CheapestTile(GroundTile? arrowTile)
    {
        if (arrowTile is { Unlocked: false, Buyable: true } && Land >= arrowTile.RequiredBlocs)
        {
            return null; // saving up for the arrow's tile
        }

        m_candidates.Clear();
        foreach (var t in World.Tiles)
        {
            if (CanBuy(t))
            {
                m_candidates.Add(t);
            }
        }

        var here = Pilot.PlayerPosition;
        return m_candidates.Count == 0 ? null : m_candidates.OrderBy(t => t.CurrencyAmountLeft).ThenBy(t => Vector3.DistanceSquared(t.Transform.Position, here)).First();
    }

    private GrangeElement? Grange => m_grange ??= Scene.FindFirst<GrangeElement>(includeInactive: true);

    /// <summary>
    /// The cheapest next worker level the coins pay for, among the kinds whose resource is on the land (the
    /// cards the hiring screen would show), a kind not yet hired first; none without an open grange.
    /// </summary>
    private (string Resource, int Price)? CheapestWorker()
    {
        var ai = AIManager.In(Scene);
        var plants = PlantsManager.In(Scene);
        if (!HireWorkers || ai is null || plants is null || Grange is not { Active: true } || m_hireFailures > 3)
        {
            return null;
        }

        (string Resource, int Price)? best = null;
        var bestKey = int.MaxValue;
        foreach (var data in ai.WorkersConfig.Workers)
        {
            if (!plants.IsResourceAvailable(data.Resource))
            {
                continue;
            }

            var level = ai.GetWorkerLevel(data.Resource);
            var price = ai.GetPriceForLevel(data.Resource, level);

            // Miners only while the monument needs stone; a kind's first worker before anyone's upgrade.
            if (price > Coins || (data.Resource == ResourceIds.Stone && MonumentFinished))
            {
                continue;
            }

            var key = (level == 0 ? 0 : 1_000_000) + price;
            if (key < bestKey)
            {
                bestKey = key;
                best = (data.Resource, price);
            }
        }

        return best;
    }

    /// <summary>Walks into the grange (collecting its stock), waits for the hiring screen and buys while the coins last, cheapest card first.</summary>
    private void Hire()
    {
        Hiring = true;
        try
        {
            HireAtGrange();
        }
        finally
        {
            Hiring = false;
        }
    }

    /// <summary>While the bot hires, the hiring screen is its own business, not a pop-up to answer.</summary>
    internal bool Hiring { get; private set; }

    /// <summary>The ways to the sites, shared by the decisions and the gathering round.</summary>
    internal PlayRoutes Routes { get; }

    private void HireAtGrange()
    {
        var grange = Grange!;
        Goal = "hire at the grange";
        var view = Pilot.Game.Ui.GetView(GrangeView.c_viewId) as GrangeView;
        Routes.IntoGrange(grange, stopWhen: () => view is { IsOpened: true });
        if (view is null || !Pilot.Until(() => view.IsOpened && view.GetComponent<Furrow.Engine.UI.CanvasGroup>() is not { Interactable: false }, 8f))
        {
            m_hireFailures++;
            Goal = $"hire at the grange: the hiring screen did not open; {Screen()}";
            return;
        }

        m_hireFailures = 0;
        Pilot.Frames((int)(0.5f * Pilot.FrameRate));
        for (var bought = 0; bought < 10; bought++)
        {
            var pick = CheapestWorker();
            var card = pick is { } w ? view.Carts.FirstOrDefault(c => c.WorkerData?.Resource == w.Resource && c.PriceButton is { Interactable: true }) : null;
            if (card?.PriceButton is null)
            {
                break;
            }

            Goal = $"hire a {card.WorkerData!.Resource} worker for {card.Price} coin";
            var coins = Coins;
            Pilot.Tap(card.PriceButton);
            Think();
            if (Coins == coins)
            {
                break; // the press bought nothing
            }

            WorkersHired++;
        }

        var close = view.GameObject.GetComponentsInChildren<Furrow.Engine.UI.Button>().FirstOrDefault(b => b.GameObject.Name == "Close");
        if (close is not null)
        {
            Pilot.Tap(close);
        }

        Pilot.Until(() => !view.IsOpened, 3f);

        Routes.OutOfGrange(grange);
    }

    /// <summary>Worker levels bought on the hiring screen.</summary>
    public int WorkersHired { get; private set; }


    private List<FarmFieldElement> Fields()
    {
        m_fields.Clear();
        foreach (var e in World.Elements)
        {
            if (e is FarmFieldElement { Active: true, Merged: false } f)
            {
                m_fields.Add(f);
            }
        }

        return m_fields;
    }

    internal IEnumerable<StoneCareerElement> ActiveQuarries() => World.Elements.OfType<StoneCareerElement>().Where(q => q.Active);

    private bool CanMineSomewhere() => ActiveQuarries().Any(q => q.Blocs.Any(b => b.CanMine));

    internal bool HoldsGoods() => Merchant is { } m && m.TradingData.Any(t => Pilot.Total(t.CurrencyTaken) >= t.TakenPackSize);

    /// <summary>Works every owned field through to its harvest, nearest first, then sells. False when there is no field.</summary>
    private bool FarmRound()
    {
        var fields = Fields().ToList();
        if (fields.Count == 0)
        {
            return false;
        }

        // The most valuable fields first would leave the cheap ones idle; a person walks the round.
        var here = Pilot.PlayerPosition;
        var order = new List<FarmFieldElement>();
        while (fields.Count > 0)
        {
            var next = fields.OrderBy(f => Vector3.DistanceSquared(PlayRoutes.Centre(f), here)).First();
            fields.Remove(next);
            order.Add(next);
            here = PlayRoutes.Centre(next);
        }

        foreach (var field in order)
        {
            Routes.FarmCycle(field);
        }

        // The workers' harvest waits in the grange: collect it on the way to the merchant.
        if (Grange is { Active: true } g && g.StoredResources.Values.Sum() >= 20)
        {
            Routes.CollectGrange(g);
        }

        GatherRound();
        Routes.LetGoodsFlyIn(4f);
        if (HoldsGoods())
        {
            Routes.Sell();
        }

        return true;
    }

    /// <summary>
    /// On the way to the merchant: loots the hens and ponds that are half full and picks up what lies on
    /// the ground with no one coming for it (the eggs and flowers workers shake out and leave), nearest
    /// first, within a minute of game time and six stops.
    /// </summary>
    public void GatherRound() => m_gathering.Round();

    private bool WaitIdle(string reason, float seconds)
    {
        Goal = "wait: " + reason;
        if (m_idleSince is null)
        {
            // The pause before this decision was idle too.
            m_idleSince = Scene.Clock.Time - ThinkSeconds;
            m_idleReason = reason;
        }

        Pilot.Frames((int)(seconds * Pilot.FrameRate));
        return true;
    }
}
