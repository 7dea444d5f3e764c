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
    private bool m_hiring;
    private GameObject? m_ads;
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
        pilot.Interrupt = HandlePopUps;
    }

    /// <summary>The pop-up screens a player answers, and the button a sensible player presses on each.</summary>
    private static readonly (string View, string Button)[] s_popUps =
    [
        ("rating", "ThumbDown"),
        ("rain", "LetItRain"),
        ("settings", "ResumeButton"),
        ("message", "CloseButton"),
        ("grange", "Close"),
        ("celebration", "ContinueButton"),
    ];

    /// <summary>How many times each pop-up screen was answered.</summary>
    public Dictionary<string, int> PopUpsAnswered { get; } = [];

    public Autopilot Pilot { get; }

    public int Seed { get; }

    /// <summary>Game seconds of pause before each decision.</summary>
    public float ThinkSeconds { get; }

    /// <summary>What the bot is doing or trying to do now, for the failure message.</summary>
    public string Goal
    {
        get => m_goal;
        private set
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
            Deliver();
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
            Buy(tile);
            return false;
        }

        var monumentOpen = Architect is { Active: true } && Monument is { Active: true } && !MonumentFinished && ActiveQuarries().Any();
        if (monumentOpen && (m_mineTurn || (AllLand && !KeepFarming)) && arrowTile is null)
        {
            if (MineRound())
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

        if (monumentOpen && MineRound())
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
                Buy(tile);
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
            return MineRound(stopAt: 6);
        }

        if (elements.OfType<ArchitectElement>().Any(a => a.Active) && Stone > 0)
        {
            Deliver();
            return true;
        }

        if (elements.OfType<MerchantElement>().Any() && HoldsGoods())
        {
            Sell();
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
        m_hiring = true;
        try
        {
            HireAtGrange();
        }
        finally
        {
            m_hiring = false;
        }
    }

    private void HireAtGrange()
    {
        var grange = Grange!;
        Goal = "hire at the grange";
        var view = Pilot.Game.Ui.GetView(GrangeView.c_viewId) as GrangeView;
        Pilot.Travel(grange.GetDropPosition(), within: 0.4f, seconds: 40f, stopWhen: () => view is { IsOpened: true });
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

        // Out of the grange before its screen comes up again.
        Pilot.Travel(grange.GetDropPosition() + new Vector3(0f, 0f, -2.5f), within: 0.5f, seconds: 10f);
    }

    /// <summary>Worker levels bought on the hiring screen.</summary>
    public int WorkersHired { get; private set; }

    /// <summary>Stands at the middle of the side shared with owned land, nearest first, until the tile is paid.</summary>
    private void Buy(GroundTile tile)
    {
        Goal = $"buy tile [{tile.GridX},{tile.GridY}] for {tile.CurrencyAmountLeft} {tile.UnlockCurrency}";
        var c = tile.Transform.Position;
        var half = World.CellSize / 2f;
        var here = Pilot.PlayerPosition;
        var spots = new List<Vector3>();
        foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
        {
            if (World.GetTileAt(tile.GridX + dx, tile.GridY + dy) is { Unlocked: true })
            {
                spots.Add(c + new Vector3(dx * (half + 0.35f), 0f, dy * (half + 0.35f)));
            }
        }

        foreach (var spot in spots.OrderBy(s => Vector3.DistanceSquared(s, here)))
        {
            Pilot.Travel(spot, within: 0.3f, seconds: 40f, stopWhen: () => tile.Unlocked);
            if (Pilot.Until(() => tile.Unlocked, 8f))
            {
                break;
            }
        }

        // The bloc drops a second after the reveal: let it fly in.
        Pilot.Until(() => Pilot.Total(ResourceIds.Bloc) > 0 && !BlocInFlight(), 4f);
    }

    private bool BlocInFlight() => Scene.FindAll<Collectible>().Any(c => c.IsActiveAndEnabled && c.m_resource == ResourceIds.Bloc && !c.Taken);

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

    private IEnumerable<StoneCareerElement> ActiveQuarries() => World.Elements.OfType<StoneCareerElement>().Where(q => q.Active);

    private bool CanMineSomewhere() => ActiveQuarries().Any(q => q.Blocs.Any(b => b.CanMine));

    private bool HoldsGoods() => Merchant is { } m && m.TradingData.Any(t => Pilot.Total(t.CurrencyTaken) >= t.TakenPackSize);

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
            var next = fields.OrderBy(f => Vector3.DistanceSquared(Centre(f), here)).First();
            fields.Remove(next);
            order.Add(next);
            here = Centre(next);
        }

        foreach (var field in order)
        {
            FarmCycle(field);
        }

        // The workers' harvest waits in the grange: collect it on the way to the merchant.
        if (Grange is { Active: true } g && g.StoredResources.Values.Sum() >= 20)
        {
            Goal = $"collect {g.StoredResources.Values.Sum()} from the grange";
            Pilot.Travel(g.GetDropPosition(), within: 0.4f, seconds: 40f);
            Pilot.Until(() => g.StoredResources.Values.Sum() == 0, 6f);
            Pilot.Travel(g.GetDropPosition() + new Vector3(0f, 0f, -2.5f), within: 0.5f, seconds: 10f);
        }

        GatherRound();
        Pilot.Until(() => !Scene.FindAll<Collectible>().Any(c => c.IsActiveAndEnabled && c.TargetCharacter is { IsPlayer: true }), 4f);
        if (HoldsGoods())
        {
            Sell();
        }

        return true;
    }

    /// <summary>
    /// On the way to the merchant: loots the hens and ponds that are half full and picks up what lies on
    /// the ground with no one coming for it (the eggs and flowers workers shake out and leave), nearest
    /// first, within <see cref="c_gatherSeconds"/> of game time and <see cref="c_gatherStops"/> stops.
    /// </summary>
    public void GatherRound()
    {
        var from = Scene.Clock.Time;
        var goods = SpawnerGoods();
        try
        {
            Gather(from + c_gatherSeconds);
        }
        finally
        {
            GatherSeconds += Scene.Clock.Time - from;
            GoodsGathered += SpawnerGoods() - goods;
        }
    }

    private void Gather(float until)
    {
        for (var stop = 0; stop < c_gatherStops && Scene.Clock.Time < until; stop++)
        {
            var here = Pilot.PlayerPosition;
            var spawner = Spawners().Where(WorthLooting).OrderBy(s => FlatDistance(SpawnerSpot(s), here)).FirstOrDefault();
            var ground = NearestLyingGoods(here);
            if (spawner is null && ground is null)
            {
                return;
            }

            if (spawner is not null && (ground is null || FlatDistance(SpawnerSpot(spawner), here) <= FlatDistance(ground.Transform.Position, here)))
            {
                Loot(spawner, until);
                SpawnerVisits++;
            }
            else
            {
                PickUp(ground!);
                GroundPickUps++;
            }
        }
    }

    /// <summary>Visits to a hen or a pond on the gathering rounds.</summary>
    public int SpawnerVisits { get; private set; }

    /// <summary>Stops at goods lying on the ground on the gathering rounds.</summary>
    public int GroundPickUps { get; private set; }

    /// <summary>Game seconds the gathering rounds took in all.</summary>
    public float GatherSeconds { get; private set; }

    /// <summary>Units of the spawners' resources (eggs, flowers) the farmer gained on these rounds, looted or picked up.</summary>
    public int GoodsGathered { get; private set; }

    private int SpawnerGoods() => Spawners().Select(s => s.Resource).Distinct().Sum(Pilot.Total);

    /// <summary>A visit is worth the walk once the spawner is half full (and holds at least 3).</summary>
    private static bool WorthLooting(CooldownDropElement s) => s.QuantityLeft >= Math.Max(3, s.m_maxCapacity / 2);

    /// <summary>Game seconds a round may spend on the spawners and the ground.</summary>
    private const float c_gatherSeconds = 60f;

    private const int c_gatherStops = 6;

    /// <summary>How close to goods on the ground the farmer walks: well inside its attraction sphere.</summary>
    private const float c_pickUpWithin = 2.5f;

    private IEnumerable<CooldownDropElement> Spawners() => World.Elements.OfType<CooldownDropElement>().Where(s => s.Active);

    private static Vector3 SpawnerSpot(CooldownDropElement spawner) => spawner is HenAnimalElement { Hen: { } hen } ? hen.Transform.Position : spawner.Transform.Position;

    private static float FlatDistance(Vector3 a, Vector3 b) => Flat(a - b).Length();

    /// <summary>Walks into the spawner's zone (after the hen as it wanders) and stays until it is empty.</summary>
    private void Loot(CooldownDropElement spawner, float until)
    {
        Goal = $"loot {spawner.QuantityLeft} {spawner.Resource} at {spawner.Name}";
        var player = CharactersManager.In(Scene)!.Player!;
        bool Looting() => player.GetComponent<LootAction>() is { IsCompleted: false } a && a.ExecutionParameter == spawner;
        var end = Math.Min(until, Scene.Clock.Time + 5f + (spawner.QuantityLeft * 1.5f));
        while (spawner.QuantityLeft > 0 && Scene.Clock.Time < end)
        {
            if (Looting())
            {
                Pilot.Frames((int)(0.5f * Pilot.FrameRate));
                continue;
            }

            // The pond's middle is water: the walk ends on its rim, inside the zone.
            Pilot.Travel(SpawnerSpot(spawner), within: 0.6f, seconds: 10f, stopWhen: Looting);
            if (!Looting())
            {
                Pilot.Frames((int)(0.3f * Pilot.FrameRate));
            }
        }

        // The last goods settle for a second before they fly in.
        Pilot.Frames((int)(1.2f * Pilot.FrameRate));
        Pilot.Until(() => !Scene.FindAll<Collectible>().Any(c => c.IsActiveAndEnabled && c.TargetCharacter is { IsPlayer: true }), 3f);
        if (spawner.QuantityLeft > 0)
        {
            Goal = $"loot {spawner.Name}: {spawner.QuantityLeft} {spawner.Resource} left (looting: {Looting()}); {Screen()}";
        }
    }

    /// <summary>Walks up to goods on the ground until the attraction sphere takes them (and whatever lies around them).</summary>
    private void PickUp(Collectible goods)
    {
        var at = goods.Transform.Position;
        Goal = $"pick up {goods.m_resource} at ({at.X:F1}, {at.Z:F1})";
        Pilot.Travel(at, within: c_pickUpWithin, seconds: 15f, stopWhen: () => !Lying(goods));
        Pilot.Until(() => !Lying(goods), 1f);
        Pilot.Until(() => !Scene.FindAll<Collectible>().Any(c => c.IsActiveAndEnabled && c.TargetCharacter is { IsPlayer: true }), 3f);
        if (Lying(goods) && FlatDistance(goods.Transform.Position, at) < 0.1f)
        {
            // Out of reach from the walkable land: not tried again while it lies there.
            m_outOfReach[goods] = at;
        }
    }

    /// <summary>Goods the farmer could not reach, with where they lay (a pooled collectible comes back elsewhere).</summary>
    private readonly Dictionary<Collectible, Vector3> m_outOfReach = [];

    /// <summary>Settled, collectable, unclaimed, with no homing on the way.</summary>
    private static bool Lying(Collectible c) => c.IsActiveAndEnabled && !c.Taken && c.Cancollect && c.TargetCharacter is null;

    /// <summary>The nearest goods lying on the ground that no one is coming for: not within reach of a worker who takes them.</summary>
    private Collectible? NearestLyingGoods(Vector3 here)
    {
        var workers = CharactersManager.In(Scene)?.Characters;
        Collectible? best = null;
        var bestD = float.MaxValue;
        foreach (var c in Scene.FindAll<Collectible>())
        {
            if (!Lying(c) || c.m_resource == ResourceIds.Bloc)
            {
                continue;
            }

            var p = c.Transform.Position;
            if (m_outOfReach.TryGetValue(c, out var at) && FlatDistance(at, p) < 0.1f)
            {
                continue;
            }

            if (c.AICanGrab && workers is not null && workers.Any(w => w is IWorkerCharacter k && k.CollectedResource == c.m_resource && w.AttractionZone is { } z && FlatDistance(w.Transform.Position, p) <= z.Radius))
            {
                continue; // its worker is about to take it
            }

            var d = FlatDistance(p, here);
            if (d < bestD)
            {
                bestD = d;
                best = c;
            }
        }

        return best;
    }

    private static Vector3 Centre(FarmFieldElement field)
    {
        var sum = Vector3.Zero;
        foreach (var z in field.Zones)
        {
            sum += z.Transform.Position;
        }

        var c = field.Zones.Count > 0 ? sum / field.Zones.Count : field.Transform.Position;
        c.Y = 0f;
        return c;
    }

    /// <summary>Sows, waters and harvests <paramref name="field"/> from whatever step it is at, ending after the harvest.</summary>
    private void FarmCycle(FarmFieldElement field)
    {
        for (var guard = 0; guard < 4; guard++)
        {
            var action = field.CurrentAction;
            var index = field.CurrentActionIndex;
            Goal = $"{action} {field.Name} ({field.Culture}, {field.Zones.Count} zones)";
            var target = NearestZone(field, action) ?? Centre(field);
            Pilot.Travel(target, within: 0.5f, seconds: 40f, stopWhen: () => field.PlayerIsInside);
            if (!Pilot.PressOffered(action, 3f, WantsSpecial))
            {
                // Standing at the field's edge: step in.
                Pilot.Travel(Centre(field), within: 0.4f, seconds: 10f, stopWhen: () => Pilot.OfferedButton()?.Action == action);
                if (!Pilot.PressOffered(action, 3f, WantsSpecial))
                {
                    Goal = $"{action} {field.Name}: not offered inside the field (inside: {field.PlayerIsInside}, step {field.CurrentAction}); {Screen()}";
                    return;
                }
            }

            var until = Scene.Clock.RealTime + 90f;
            while (field.CurrentActionIndex == index && Scene.Clock.RealTime < until)
            {
                var zone = NearestZone(field, action);
                if (zone is not { } z)
                {
                    Pilot.Until(() => field.CurrentActionIndex != index, 2f);
                    break;
                }

                var dir = Vector3.Normalize(Flat(z - Pilot.PlayerPosition) + new Vector3(1E-4f, 0f, 0f));
                Pilot.Travel(z + (dir * 0.4f), within: 0.3f, seconds: 8f, stopWhen: () => field.CurrentActionIndex != index || ZoneDone(field, z, action));
                if (Pilot.OfferedButton()?.Action == action && !Acting())
                {
                    // Left the field on the way: the HUD offers the step again.
                    Pilot.PressOffered(action, 1f);
                }
            }

            if (index == field.m_actionsRoll.Length - 1 && field.CurrentActionIndex != index)
            {
                return; // harvested
            }

            if (field.CurrentActionIndex == index)
            {
                var states = string.Join(", ", field.Zones.GroupBy(z => z.State).Select(g => $"{g.Count()} {g.Key}"));
                Goal = $"{action} {field.Name} did not complete: zones {states}, {field.ZonesReady} reported; {Screen()}";
                return; // the next round tries again
            }
        }
    }

    private bool Acting()
    {
        var player = CharactersManager.In(Scene)?.Player;
        return player is not null && player.CurrentAction != ActionList.None;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The zone nearest the farmer that still waits for <paramref name="action"/>.</summary>
    private Vector3? NearestZone(FarmFieldElement field, ActionList action)
    {
        var here = Pilot.PlayerPosition;
        Vector3? best = null;
        var bestD = float.MaxValue;
        foreach (var z in field.Zones)
        {
            if (z.State == action)
            {
                continue;
            }

            var p = z.Transform.Position;
            var d = Vector3.DistanceSquared(Flat(p), Flat(here));
            if (d < bestD)
            {
                bestD = d;
                best = Flat(p);
            }
        }

        return best;
    }

    private static bool ZoneDone(FarmFieldElement field, Vector3 at, ActionList action)
    {
        foreach (var z in field.Zones)
        {
            var p = z.Transform.Position;
            if (MathF.Abs(p.X - at.X) < 0.01f && MathF.Abs(p.Z - at.Z) < 0.01f)
            {
                return z.State == action;
            }
        }

        return true;
    }

    /// <summary>Walks into the merchant's trade zone and waits there until every crop is sold.</summary>
    private void Sell()
    {
        var merchant = Merchant!;
        Goal = "sell at the merchant";
        var zone = merchant.Transform.Find("TradeZone")?.Position ?? merchant.Transform.Position;
        zone.Y = 0f;
        var side = Pilot.PlayerPosition.X >= zone.X ? 1f : -1f;
        Pilot.Travel(zone + new Vector3(side * 2.2f, 0f, 0f), within: 0.5f, seconds: 40f);
        Pilot.Travel(zone, within: 0.35f, seconds: 10f);
        Pilot.Until(() => !HoldsGoods(), 60f);
    }

    /// <summary>Mines every bloc of the nearest quarry that holds stone (or until <paramref name="stopAt"/> stone), then delivers.</summary>
    private bool MineRound(int stopAt = int.MaxValue)
    {
        var here = Pilot.PlayerPosition;
        var quarry = ActiveQuarries()
            .Where(q => q.Blocs.Any(b => b.CanMine))
            .OrderBy(q => Vector3.DistanceSquared(q.Transform.Position, here))
            .FirstOrDefault();
        if (quarry is null)
        {
            return false;
        }

        var centre = Flat(quarry.Transform.Position);
        var blocs = quarry.Blocs.Where(b => b.CanMine).OrderBy(b => Vector3.DistanceSquared(b.Transform.Position, here)).ToList();
        foreach (var bloc in blocs)
        {
            if (!bloc.CanMine || Stone >= stopAt || MonumentLeft() <= Stone)
            {
                continue;
            }

            Goal = $"mine {quarry.Name}/{bloc.Name} ({bloc.Stock} stone)";
            var b = Flat(bloc.Transform.Position);
            var toward = Vector3.Normalize(b - centre + new Vector3(1E-4f, 0f, 0f));

            // From the quarry's middle towards the bloc, then a step at it to face it.
            Pilot.Travel(centre, within: 0.3f, seconds: 40f);
            Pilot.Travel(b - (toward * 1.15f), within: 0.2f, seconds: 10f);
            Pilot.WalkTo(b, within: 0.2f, seconds: 0.35f);
            var player = CharactersManager.In(Scene)!.Player!;
            var mining = player.GetComponent<MineAction>() is { IsCompleted: false };
            if (!mining && !Pilot.PressOffered(ActionList.Mine, 3f, WantsSpecial))
            {
                continue;
            }

            Pilot.Until(() => !bloc.CanMine || Stone >= stopAt || MonumentLeft() <= Stone, 90f);
        }

        // The last stone still in the air.
        Pilot.Until(() => !Scene.FindAll<Collectible>().Any(c => c.IsActiveAndEnabled && c.TargetCharacter is { IsPlayer: true }), 3f);
        Pilot.Travel(centre, within: 0.4f, seconds: 20f);
        if (Stone > 0)
        {
            Deliver();
        }

        return true;
    }

    /// <summary>A rewarded ad is worth it whenever the special mode is not running: a player takes what is offered.</summary>
    private bool WantsSpecial()
    {
        var wants = CharactersManager.In(Scene) is { IsInSpecialMode: false };
        if (wants && Pilot.OfferedSpecialButton() is not null)
        {
            SpecialPresses++;
        }

        return wants;
    }

    /// <summary>Presses on the HUD's special button (each plays a rewarded ad first).</summary>
    public int SpecialPresses { get; private set; }

    private int MonumentLeft() => Monument?.CurrencyAmountLeft ?? int.MaxValue;

    private void Deliver()
    {
        var architect = Architect!;
        Goal = $"deliver {Stone} stone to the architect";
        Pilot.Travel(architect.GetDropPosition(), within: 0.3f, seconds: 40f);
        Pilot.Until(() => Stone == 0 || MonumentFinished, 60f);
    }

    /// <summary>Answers a pop-up screen that has come up, once it has faded in (a person reads it first), and closes a full-screen ad once it lets itself be closed.</summary>
    private void HandlePopUps()
    {
        CloseAd();
        var ui = Pilot.Game.Ui;
        foreach (var (id, name) in s_popUps)
        {
            // The hiring screen is the bot's own business while it hires.
            if ((m_hiring && id == GrangeView.c_viewId) || ui.GetView(id) is not { IsOpened: true } view)
            {
                continue;
            }

            if (!view.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var buttons = view.GameObject.GetComponentsInChildren<Furrow.Engine.UI.Button>();
            var button = buttons.FirstOrDefault(b => b.GameObject.Name == name) ?? buttons.FirstOrDefault();
            if (button is null)
            {
                continue;
            }

            Pilot.Frames((int)(0.8f * Pilot.FrameRate));
            Pilot.Tap(button);
            Pilot.Until(() => !view.IsOpened, 2f);
            if (view.IsOpened)
            {
                Goal = $"answer the {id} screen: {button.GameObject.Name} pressed, the screen stays; {Screen()}";
            }
            PopUpsAnswered[id] = PopUpsAnswered.GetValueOrDefault(id) + 1;
        }
    }

    /// <summary>
    /// A full-screen house ad takes every press: wait until it can be closed (the interstitial's countdown
    /// over, the rewarded one watched to its end, its button reading "Close") and press its close button.
    /// </summary>
    private void CloseAd()
    {
        m_ads ??= Scene.Find("HouseAds");
        if (m_ads is null || !m_ads.ActiveInHierarchy)
        {
            return;
        }

        var full = m_ads.Transform.Find("FullScreenAd") ?? m_ads.GetComponentsInChildren<Furrow.Engine.UI.RectTransform>(includeInactive: true).FirstOrDefault(r => r.GameObject.Name == "FullScreenAd")?.Transform;
        if (full is null || !full.GameObject.ActiveInHierarchy)
        {
            return;
        }

        var close = full.GameObject.GetComponentsInChildren<Furrow.Engine.UI.Button>(includeInactive: true).FirstOrDefault(b => b.GameObject.Name == "Close");
        if (close is null)
        {
            return;
        }

        var label = close.GameObject.GetComponentInChildren<Furrow.Engine.UI.Text>(includeInactive: true);
        var countdown = full.GameObject.GetComponentsInChildren<Furrow.Engine.UI.Text>(includeInactive: true).FirstOrDefault(t => t.GameObject.Name == "Countdown");
        bool Closable() => close.GameObject.ActiveInHierarchy && (label?.Content == "Close" || (label?.Content == "X" && string.IsNullOrEmpty(countdown?.Content)));
        var start = Scene.Clock.RealTime;
        Pilot.Until(Closable, 40f);
        if (!Closable())
        {
            return;
        }

        Pilot.Frames((int)(0.4f * Pilot.FrameRate));
        Pilot.Tap(close);
        AdsWatched++;
        AdSeconds += Scene.Clock.RealTime - start;
    }

    /// <summary>Full-screen ads watched and closed, and the real seconds they took (the game's time stands still meanwhile).</summary>
    public int AdsWatched { get; private set; }

    public float AdSeconds { get; private set; }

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
