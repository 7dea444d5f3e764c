/*
 * Checks what the game manager keeps across sessions (launch count, first coins, play time) and
 * when it asks for a review. Launch builds the whole game on a preference store and steps it until
 * the menu state, so a second Launch on the same store stands for the next session. The play-time
 * tests build the game themselves and step an exact number of frames, since the expected totals
 * depend on it. The review tests mostly use ReviewRig, a smaller set of managers in which currency
 * changes trigger the prompt directly.
 */
using Furrow.Engine.Storage;
using Furrow.Engine.UI;
using Nerva.Core;
using Nerva.Inventory;
using Nerva.UI;

namespace Furrow.Game.Tests.Game;

public class GameManagerTests
{
    /// <summary>Builds the whole game on <paramref name="store"/> and runs it into the menu.</summary>
    private static (GameRig Rig, GameSceneRefs Game, List<(string Id, int Total)> Changes) Launch(MemoryPreferenceStore store, float frameTime = 1f / 60f)
    {
        var rig = new GameRig(store, frameTime);
        var game = rig.BuildGame();
        var changes = new List<(string, int)>();
        // Subscribed before the host runs a frame, so coins granted during start-up are recorded.
        game.Inventory.OnCurrencyChanged += (id, total) => changes.Add((id, total));
        // The whole log serves as the failure message, showing how far start-up came if the menu
        // is not reached.
        Assert.True(rig.Host.RunUntil(() => game.States.CurrentState == "menu", 600), string.Join("\n", rig.Log.Messages));
        return (rig, game, changes);
    }

    [Fact]
    public void Start_up_logs_the_stack_in_order_and_ends_in_the_menu()
    {
        var (rig, game, _) = Launch(new MemoryPreferenceStore());
        // Only the stack's own lines are kept, so other log output cannot disturb the exact
        // comparison. Eight operations with a start and an end line each, plus the closing line,
        // make 17.
        var stackLines = rig.Log.Messages.Where(m => m.StartsWith("Starting : ", StringComparison.Ordinal)
            || m.StartsWith("Operation ", StringComparison.Ordinal)).ToList();
        string[] operations = ["InitWorld", "InitAds", "ResolveConsentState", "InitSingular", "InitAnalytics", "InitATE", "LoadFirstAds", "WaitSeconds"];
        Assert.Equal(
            [.. operations.SelectMany(o => new[] { "Starting : " + o, "Operation Complete : " + o }), "Operation Stack Complete"],
            stackLines);
        Assert.Equal("menu", game.States.CurrentState);
        Assert.Empty(rig.Errors);
        Assert.Equal(60, rig.Scene.Application.TargetFrameRate);
    }

    [Fact]
    public void The_first_launch_grants_ten_coins_once_and_every_launch_is_counted_and_saved()
    {
        var store = new MemoryPreferenceStore();
        var (_, first, firstChanges) = Launch(store);
        Assert.Equal([("coin", 10)], firstChanges);
        // The fallback of -1 tells a missing key from a stored number. The same is done for the
        // other keys read back here.
        Assert.Equal(1, store.GetInt("session_count", -1));
        // A balance is stored under "Currency" followed by its id.
        Assert.Equal(10, store.GetInt("Currencycoin", -1));
        var flushes = store.FlushCount;
        Assert.True(flushes >= 1);
        Assert.Equal(10, first.Inventory.GetCurrency("coin"));

        // The same store with a new game: a session count is present, so no coins are granted and
        // the balance of 10 is the saved one.
        var (_, second, secondChanges) = Launch(store);
        Assert.Empty(secondChanges);
        Assert.Equal(2, store.GetInt("session_count", -1));
        Assert.Equal(10, second.Inventory.GetCurrency("coin"));
        // The flush counter belongs to the store and runs on across launches, so it is compared
        // with its earlier value.
        Assert.True(store.FlushCount > flushes);
        Assert.Equal("1.0", store.GetString("v", string.Empty));
    }

    [Theory]
    // At its top the count stays there instead of wrapping to a negative one.
    [InlineData(2147483647, false, 2147483647, false)]
    [InlineData(41, false, 42, false)]
    // Faults: a negative count, or one the save could not read (outside the 32-bit range), is no first launch.
    [InlineData(-2147483648, false, 1, true)]
    [InlineData(-3, false, 1, true)]
    [InlineData(0, true, 1, true)]
    public void The_launch_count_is_capped_and_a_faulty_one_pays_no_first_coins(int saved, bool unreadable, int expected, bool warns)
    {
        var store = GameRig.VersionedStore();
        store.SetInt("session_count", saved);
        // A balance of 3 makes a wrong grant visible twice, as a changed total and as a recorded
        // currency change.
        store.SetInt("Currencycoin", 3);
        if (unreadable)
        {
            store.MarkUnreadable("session_count");
        }

        var (rig, game, changes) = Launch(store);
        Assert.Empty(changes);
        Assert.Equal(3, game.Inventory.GetCurrency("coin"));
        Assert.Equal(expected, store.GetInt("session_count", -1));
        Assert.Equal(warns, rig.Log.Entries.Any(e => e.Level == Furrow.Engine.Diagnostics.LogLevel.Warning && e.Message.Contains("launch count", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The kind of the saved value decides, not whether it could be converted: "4" and 4.0 do not
    /// count on to 5, and a real zero is not taken for a first launch. In each case the count
    /// restarts at 1 with a single warning.
    /// </summary>
    [Theory]
    [InlineData("text")]
    [InlineData("empty text")]
    [InlineData("real")]
    [InlineData("zero real")]
    public void A_launch_count_saved_as_another_kind_is_unreadable_and_pays_no_first_coins(string kind)
    {
        var store = GameRig.VersionedStore();
        switch (kind)
        {
            case "text": store.SetString("session_count", "4"); break;
            case "empty text": store.SetString("session_count", string.Empty); break;
            case "real": store.SetFloat("session_count", 4f); break;
            default: store.SetFloat("session_count", 0f); break;
        }

        store.SetInt("Currencycoin", 3);

        var (rig, game, changes) = Launch(store);
        Assert.Empty(changes);
        Assert.Equal(3, game.Inventory.GetCurrency("coin"));
        Assert.Equal(1, store.GetInt("session_count", -1));
        Assert.Single(rig.Log.Entries, e => e.Level == Furrow.Engine.Diagnostics.LogLevel.Warning && e.Message.Contains("launch count", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.MaxValue)]
    [InlineData(-1f)]
    public void A_stored_play_time_no_run_can_reach_is_replaced_by_zero_with_a_warning(float saved)
    {
        var store = GameRig.VersionedStore();
        store.SetFloat("play_time", saved);
        var rig = new GameRig(store, frameTime: 0.25f);
        var game = rig.BuildGame();
        // Play time runs from the first frame, so 41 frames hold 40 steps of 0.25 s, which is 10
        // s. Getting exactly 10 shows that the stored value was replaced by zero and not added.
        rig.Host.Step(41);
        Assert.Equal(10f, game.Game.GetPlayTime());

        rig.Scene.NotifyApplicationQuit();
        Assert.Equal(10f, store.GetFloat("play_time", -1f));
        // One warning for the whole run: neither reading the time nor quitting repeats it.
        Assert.Single(rig.Log.Entries, e => e.Level == Furrow.Engine.Diagnostics.LogLevel.Warning && e.Message.Contains("play time", StringComparison.Ordinal));
    }

    [Fact]
    public void Quitting_adds_this_run_to_the_stored_play_time()
    {
        var store = GameRig.VersionedStore();
        store.SetFloat("play_time", 50f);
        var rig = new GameRig(store, frameTime: 0.25f); // exact binary steps: 400 frames are exactly 100 s
        var game = rig.BuildGame();
        // The first frame starts the manager and its time count, so the 400 frames that follow are
        // measured from here.
        rig.Host.Step();
        var startedAt = rig.Scene.Clock.Time;
        rig.Host.Step(400);
        Assert.Equal(100f, rig.Scene.Clock.Time - startedAt);
        // 50 stored + 100 from this run.
        Assert.Equal(150f, game.Game.GetPlayTime());

        rig.Scene.NotifyApplicationQuit();
        Assert.Equal(150f, store.GetFloat("play_time", -1f));
        Assert.Contains("Total Play Time : 150", rig.Log.Messages);

        // The run's time is counted once: a later quit adds only what came after.
        rig.Host.Step(4);
        // Adding the whole run again would give 150 + 101 = 251; only the 4 new frames, 1 s, may
        // be added.
        rig.Scene.NotifyApplicationQuit();
        Assert.Equal(151f, store.GetFloat("play_time", -1f));
    }

    [Fact]
    public void The_debug_key_runs_the_quit_handler_and_the_game_keeps_running()
    {
        var store = GameRig.VersionedStore();
        var rig = new GameRig(store, frameTime: 0.25f);
        var game = rig.BuildGame();
        rig.Host.Step(9);
        // Runs ahead of each frame, so the key stays down from frame 10 onwards and only that
        // frame sees a new press.
        rig.Host.BeforeFrame = s => s.Input.SetKey(GameManager.c_debugSaveKey, true);
        rig.Host.Step();
        Assert.Equal(2.25f, store.GetFloat("play_time", -1f)); // frames 2 to 10, counted from the first frame
        Assert.Contains("Total Play Time : 2.25", rig.Log.Messages);
        rig.Host.Step(3); // still held: no new press
        Assert.Single(rig.Log.Messages, m => m.StartsWith("Total Play Time", StringComparison.Ordinal));
        // The key runs the saving and logging of a quit without asking the application to end.
        Assert.False(rig.Scene.Application.QuitRequested);
        Assert.NotNull(game.States.CurrentState);
    }

    /// <summary>
    /// Holds the managers the review prompt works with and runs one frame, so a test can change a
    /// currency and check the result at once.
    /// </summary>
    private sealed class ReviewRig
    {
        /// <summary>
        /// Null gives both the rain and the rating view; a shorter list leaves a view out, to test
        /// an id the UI manager does not know.
        /// </summary>
        public ReviewRig(string[]? views = null)
        {
            Rig = new GameRig(GameRig.VersionedStore(), 0.1f);
            var scene = Rig.Scene;
            Save = Rig.Add<SaveManager>("save");
            States = Rig.Add<StateManager>("states");
            Inventory = Rig.Add<InventoryManager>("inventory");
            var canvas = UiFactory.ScreenCanvas(scene, "Canvas");
            foreach (var id in views ?? ["rain", "rating"])
            {
                var rect = UiFactory.Stretch(canvas.Transform, id);
                rect.GameObject.AddComponent<CanvasGroup>();
                // A fading time of zero spares the tests the wait for a fade.
                rect.GameObject.AddComponent(new UIView { m_viewId = id, m_fadingTime = 0f });
            }

            Ui = scene.CreateObject("ui").AddComponent(new UIManager { m_targetCanvas = canvas });
            // Added once the managers and views are in place; the frame after it lets them start
            // before a test changes anything.
            Rig.Add<GameManager>("game");
            Rig.Host.Step();
        }

        public GameRig Rig { get; }

        public SaveManager Save { get; }

        public StateManager States { get; }

        public InventoryManager Inventory { get; }

        public UIManager Ui { get; }

        /// <summary>
        /// Usable only when the rig was built with the rating view; otherwise the lookup gives null
        /// and this throws.
        /// </summary>
        public bool RatingOpen => Ui.GetView("rating")!.IsOpened;

        /// <summary>
        /// The key has to be spelled exactly as the game stores it. A missing key reads as -1,
        /// hence as not asked.
        /// </summary>
        public bool Asked => Rig.Store.GetInt("rewiew_asked", -1) == 1;
    }

    [Fact]
    public void The_review_is_asked_once_when_the_land_counter_passes_five()
    {
        var rig = new ReviewRig();
        // Five is not yet enough, as the counter has to exceed it. The flag is not even written at
        // this point.
        rig.Inventory.SetCurrency("bloc", 5);
        Assert.False(rig.RatingOpen);
        Assert.False(rig.Rig.Store.HasKey("rewiew_asked"));
        // A large amount of another currency does not count; only "bloc" is measured.
        rig.Inventory.SetCurrency("coin", 60);
        Assert.False(rig.RatingOpen);

        rig.Inventory.AddCurrency("bloc", 1);
        Assert.True(rig.RatingOpen);
        Assert.True(rig.Asked);

        rig.Ui.CloseView("rating");
        rig.Rig.Host.Step(3);
        Assert.False(rig.RatingOpen);
        // At 7 the counter is still above five, but the stored flag keeps the screen closed.
        rig.Inventory.AddCurrency("bloc", 1);
        Assert.False(rig.RatingOpen);
    }

    [Fact]
    public void The_rain_screen_holds_the_review_back_until_the_next_change()
    {
        var rig = new ReviewRig();
        rig.Ui.OpenViewAdditive("rain", null);
        rig.Inventory.SetCurrency("bloc", 6);
        Assert.False(rig.RatingOpen);
        // Being held back does not use up the single ask.
        Assert.False(rig.Asked);

        rig.Ui.CloseView("rain");
        rig.Rig.Host.Step(3);
        // The condition is checked when a currency changes, so going from 6 to 7 with the rain
        // screen closed brings the prompt.
        rig.Inventory.AddCurrency("bloc", 1);
        Assert.True(rig.RatingOpen);
        Assert.True(rig.Asked);
    }

    [Fact]
    public void Without_a_review_screen_the_one_ask_is_not_spent()
    {
        var rig = new ReviewRig(["rain"]);
        rig.Inventory.SetCurrency("bloc", 6);
        Assert.Contains("Unknown view : rating", rig.Rig.Log.Messages);
        // The fallback is -1, so 0 means the flag was written and left unset: the failed opening
        // keeps the ask for later.
        Assert.Equal(0, rig.Rig.Store.GetInt("rewiew_asked", -1));
    }

    [Fact]
    public void In_the_game_the_land_passing_five_opens_the_rating_screen_once()
    {
        var (rig, game, _) = Launch(GameRig.VersionedStore());
        var rating = game.Ui.GetView("rating")!;
        game.Inventory.SetCurrency("bloc", 5);
        Assert.False(rating.IsOpened);
        game.Inventory.SetCurrency("bloc", 6);
        Assert.True(rating.IsOpened);
        Assert.Equal(1, rig.Store.GetInt("rewiew_asked", -1));
        // Shows that the full game registers a view under the id the manager opens.
        Assert.DoesNotContain("Unknown view : rating", rig.Log.Messages);

        game.Ui.CloseView("rating");
        // Gives the screen time to finish closing, so that IsOpened afterwards reflects the new
        // change and not the old opening.
        rig.Host.RunFor(1f);
        game.Inventory.SetCurrency("bloc", 7);
        Assert.False(rating.IsOpened);
    }
}
