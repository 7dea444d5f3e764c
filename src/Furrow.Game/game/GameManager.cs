using System.Globalization;
using Furrow.Engine.Input;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;
using Kestrel.Analytics;
using Nerva.Core;
using Nerva.Inventory;
using Nerva.UI;

/// <summary>
/// The game's controller: enters "loading" and runs the start-up stack, reacts to the application
/// states, keeps the play time and saves on pause and quit.
/// </summary>
public class GameManager : BaseGameManager
{
    public string m_lang = "en";

    /// <summary>Adds the frame-rate adaptation to the start-up stack (off by default; the host's command line turns it on).</summary>
    public bool m_adaptPerformances;

    private const string c_firstCoinsCurrency = ResourceIds.Coin;
    private const int c_firstCoins = 10;
    private const string c_landCurrency = ResourceIds.Bloc;
    private const string c_ratingView = "rating";
    private const string c_rainView = "rain";

    /// <summary>Seconds of real time the start-up waits for an outside service (ads, analytics) before going on without it.</summary>
    public float m_serviceTimeLimit = TimeLimitedOperation.c_defaultTimeLimit;

    // A thousand years of play: past it a stored time is a fault, and a total never grows beyond it.
    private const float c_maxPlayTime = 1000f * 365.25f * 24f * 3600f;

    private float m_startSessionTime;

    public static new GameManager? In(Scene? scene) => BaseGameManager.In(scene) as GameManager;

    public string Lang => m_lang;

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(m_lang))
        {
            m_lang = Scene.Platform.SystemLanguage == "French" ? "fr" : "en";
        }

        base.Awake();
    }

    protected override void Start()
    {
        Scene.Application.TargetFrameRate = 60;
        m_startSessionTime = Scene.Clock.Time;
        var states = StateManager.In(Scene);
        if (states is not null)
        {
            states.OnStateChanged += OnStateChanged;
            states.ChangeState("loading");
        }

        var inventory = InventoryManager.In(Scene);
        if (inventory is not null)
        {
            inventory.OnCurrencyChanged += OnCurrencyChanged;
        }
    }

    /// <summary>
    /// The debug key that runs the quit handler (saves the play time and the world) at once. Not S, which
    /// walks south: a key the bindings never hand out, so walking never saves.
    /// </summary>
    public const Key c_debugSaveKey = Key.F5;

    protected override void Update()
    {
        if (Scene.Input.GetKeyDown(c_debugSaveKey))
        {
            OnApplicationQuit();
        }
    }

    public override void OnStateChanged(string stateId)
    {
        switch (stateId)
        {
            case "loading":
                LaunchStartupStack();
                break;
            case "menu":
                CountLaunch();
                break;
            case "game":
                Analytics.In(Scene).LogLevelStart(StoredLevel());
                CharactersManager.In(Scene)?.StartGame();
                TutoManager.In(Scene)?.ResumeTutorial();
                WeatherManager.In(Scene)?.Init();
                break;
            case "success":
                Analytics.In(Scene).LogLevelEnd(StoredLevel(), true);
                break;
            case "failed":
                Analytics.In(Scene).LogLevelEnd(StoredLevel(), false);
                break;
        }
    }

    public override void CompleteLevel(bool hasWon)
    {
        base.CompleteLevel(hasWon);
        StateManager.In(Scene)?.ChangeState("menu");
    }

    /// <summary>Total play time in seconds: the stored time plus this run's.</summary>
    public float GetPlayTime()
    {
        var save = SaveManager.In(Scene);
        var stored = save is null ? 0f : StoredPlayTime(save);
        return stored + (Scene.Clock.Time - m_startSessionTime);
    }

    /// <summary>Opens the store review screen on top of the current one.</summary>
    public void AskReview() => OpenReview();

    public void TrackElementUnlocked(string elementName)
    {
        var playTime = GetPlayTime();
        Scene.Log.Debug("Track " + elementName + " unlocked " + playTime);
        Analytics.In(Scene).LogEvent(elementName + "_unlocked", "playtime", playTime);
    }

    public void TrackWorkerLevelUp(string workerResource, int level)
    {
        var playTime = GetPlayTime();
        Scene.Log.Debug("Track " + workerResource + " worker level " + level + " pt " + playTime);
        Analytics.In(Scene).LogEvent("worker_update", new KeyValuePair<string, object>[]
        {
            new("resource", workerResource),
            new("level", level),
            new("playtime", playTime),
        });
    }

    public void TrackMonumentFinished(string monumentName)
    {
        var playTime = GetPlayTime();
        Scene.Log.Debug("Track " + monumentName + " finished " + playTime);
        Analytics.In(Scene).LogEvent(monumentName + "_finished", "playtime", playTime);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            return;
        }

        var world = World.In(Scene);
        if (world is not null)
        {
            Scene.Log.Debug("SAVING WORLD---");
            world.SaveWorld();
        }
    }

    protected override void OnApplicationQuit()
    {
        var save = SaveManager.In(Scene);
        if (save is not null)
        {
            var total = MathF.Min(StoredPlayTime(save) + (Scene.Clock.Time - m_startSessionTime), c_maxPlayTime);
            m_startSessionTime = Scene.Clock.Time;
            save.SetFloat(ConstantKeys.PP_PlayTime, total);
            Scene.Log.Debug("Total Play Time : " + total);
        }

        World.In(Scene)?.SaveWorld();
    }

    /// <summary>The share of the start-up's operations done, 0 to 1; 0 before the start-up begins.</summary>
    public float StartupProgress => m_startup?.Progress ?? 0f;

    private OperationStack? m_startup;

    private void LaunchStartupStack()
    {
        var stack = new OperationStack(Scene.Log);
        m_startup = stack;
        stack.AddOperation(new InitWorld(Scene));
        if (m_adaptPerformances)
        {
            stack.AddOperation(new PerformancesAdaptation(PerfAdapter.In(Scene)));
        }

        stack.AddOperation(new InitAds(Scene, m_serviceTimeLimit));
        stack.AddOperation(new ResolveConsentState());
        stack.AddOperation(new InitSingular(Scene));
        stack.AddOperation(new InitAnalytics(Scene, m_serviceTimeLimit));
        stack.AddOperation(new InitATE(Scene));
        stack.AddOperation(new LoadFirstAds(Scene));
        stack.AddOperation(new WaitSeconds(Scene, 0.15f));
        stack.OnComplete += () => StateManager.In(Scene)?.ChangeState("menu");
        stack.Launch();
    }

    /// <summary>Counts the launch; the very first one grants the first coins. Flushed at once.</summary>
    private void CountLaunch()
    {
        var save = SaveManager.In(Scene);
        if (save is null)
        {
            return;
        }

        // A count that was saved but cannot be read (out of range, a text, a real, an empty row) is a
        // fault, not a first launch: it must not pay the first coins again. Such a count, or a negative
        // one, starts again from the default.
        var unreadable = save.IsUnreadableInt(ConstantKeys.PP_SessionCount);
        var count = save.GetInt(ConstantKeys.PP_SessionCount, 0);
        if (unreadable || count < 0)
        {
            Scene.Log.Warning($"The saved launch count {(unreadable ? "could not be read" : count.ToString(CultureInfo.InvariantCulture) + " is negative")}; counting again from 0 without the first coins");
            count = 0;
        }
        else if (count == 0)
        {
            InventoryManager.In(Scene)?.AddCurrency(c_firstCoinsCurrency, c_firstCoins);
        }

        save.SetInt(ConstantKeys.PP_SessionCount, MathUtil.AddClamped(count, 1));
        save.ForceSave();
    }

    private int StoredLevel() => SaveManager.In(Scene)?.GetLevel() ?? 1;

    /// <summary>
    /// The stored play time; a value that no run can reach (not a number, infinite, negative, more than
    /// <see cref="c_maxPlayTime"/>) is a fault: warned once and replaced by the default 0.
    /// </summary>
    private static float StoredPlayTime(SaveManager save)
    {
        var stored = save.GetFloat(ConstantKeys.PP_PlayTime, 0f);
        if (stored is >= 0f and <= c_maxPlayTime)
        {
            return stored;
        }

        save.Scene.Log.Warning($"The saved play time {stored.ToString(CultureInfo.InvariantCulture)} is out of range; counting from 0");
        save.SetFloat(ConstantKeys.PP_PlayTime, 0f);
        return 0f;
    }

    /// <summary>
    /// The land counter asks once for a store review when it passes the threshold, never over the rain
    /// screen, and every change is reported. Each change of the counter is also flushed at once: the tile it
    /// came with was saved as bought when it unlocked, and a crash before the next flush would otherwise keep
    /// the tile and lose its bloc.
    /// </summary>
    private void OnCurrencyChanged(string currency, int value)
    {
        if (!string.Equals(currency, c_landCurrency, StringComparison.Ordinal))
        {
            return;
        }

        var save = SaveManager.In(Scene);
        if (save is not null && value > ConstantKeys.BlocsForReview && !save.GetBool(ConstantKeys.PP_ReviewAsked, false) && !IsRainShown())
        {
            // Remembered only when the screen really opened, so a build without it does not spend the one ask.
            if (OpenReview())
            {
                save.SetBool(ConstantKeys.PP_ReviewAsked, true);
            }
        }

        Analytics.In(Scene).LogEvent("tile_unlocked", "count", value);
        save?.ForceSave();
    }

    private bool IsRainShown() => UIManager.In(Scene)?.GetView(c_rainView) is { } rain && rain.GameObject.ActiveInHierarchy;

    /// <summary>Opens the review screen additively; false when there is no such screen to show.</summary>
    private bool OpenReview()
    {
        var ui = UIManager.In(Scene);
        if (ui is null)
        {
            Scene.Log.Warning("Unknown view : " + c_ratingView);
            return false;
        }

        var exists = ui.GetView(c_ratingView) is not null;
        ui.OpenViewAdditive(c_ratingView, null); // names the view in a warning when it is missing
        return exists;
    }
}
