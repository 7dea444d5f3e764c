using Furrow.Engine.Scenes;
using Furrow.Engine.Input;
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

    private const string c_firstCoinsCurrency = "coin";
    private const int c_firstCoins = 10;
    private const string c_landCurrency = "bloc";
    private const string c_ratingView = "rating";
    private const string c_rainView = "rain";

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

    protected override void Update()
    {
        if (Scene.Input.GetKeyDown(Key.S))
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
                CharactersManager.In(Scene)?.StartGame();
                TutoManager.In(Scene)?.ResumeTutorial();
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
        var stored = SaveManager.In(Scene)?.GetFloat(ConstantKeys.PP_PlayTime, 0f) ?? 0f;
        return stored + (Scene.Clock.Time - m_startSessionTime);
    }

    /// <summary>Opens the store review screen on top of the current one.</summary>
    public void AskReview() => OpenReview();

    public void TrackElementUnlocked(string elementName) =>
        Scene.Log.Debug("Track " + elementName + " unlocked " + GetPlayTime());

    public void TrackWorkerLevelUp(string workerResource, int level) =>
        Scene.Log.Debug("Track " + workerResource + " worker level " + level + " pt " + GetPlayTime());

    public void TrackMonumentFinished(string monumentName) =>
        Scene.Log.Debug("Track " + monumentName + " finished " + GetPlayTime());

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
            var total = save.GetFloat(ConstantKeys.PP_PlayTime, 0f) + (Scene.Clock.Time - m_startSessionTime);
            m_startSessionTime = Scene.Clock.Time;
            save.SetFloat(ConstantKeys.PP_PlayTime, total);
            Scene.Log.Debug("Total Play Time : " + total);
        }

        World.In(Scene)?.SaveWorld();
    }

    private void LaunchStartupStack()
    {
        var stack = new OperationStack(Scene.Log);
        stack.AddOperation(new InitWorld(Scene));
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

        var count = save.GetInt(ConstantKeys.PP_SessionCount, 0);
        if (count == 0)
        {
            InventoryManager.In(Scene)?.AddCurrency(c_firstCoinsCurrency, c_firstCoins);
        }

        save.SetInt(ConstantKeys.PP_SessionCount, count + 1);
        save.ForceSave();
    }

    /// <summary>The land counter asks once for a store review when it passes the threshold, never over the rain screen.</summary>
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
