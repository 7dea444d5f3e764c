using Furrow.Engine.Input;
using Nerva.Core;

/// <summary>
/// The game's controller: enters "loading" and runs the start-up stack, reacts to the application
/// states, keeps the play time and saves on pause and quit.
/// </summary>
public class GameManager : BaseGameManager
{
    public string m_lang = "en";

    private float m_startSessionTime;

    public static new GameManager? Instance => BaseGameManager.Instance as GameManager;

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
        var states = StateManager.Instance;
        if (states is not null)
        {
            states.OnStateChanged += OnStateChanged;
            states.ChangeState("loading");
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
        }
    }

    public override void CompleteLevel(bool hasWon)
    {
        base.CompleteLevel(hasWon);
        StateManager.Instance?.ChangeState("menu");
    }

    /// <summary>Total play time in seconds: the stored time plus this run's.</summary>
    public float GetPlayTime()
    {
        var stored = SaveManager.Instance?.GetFloat(ConstantKeys.PP_PlayTime, 0f) ?? 0f;
        return stored + (Scene.Clock.Time - m_startSessionTime);
    }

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

        var world = World.Instance;
        if (world is not null)
        {
            Scene.Log.Debug("SAVING WORLD---");
            world.SaveWorld();
        }
    }

    protected override void OnApplicationQuit()
    {
        var save = SaveManager.Instance;
        if (save is not null)
        {
            var total = save.GetFloat(ConstantKeys.PP_PlayTime, 0f) + (Scene.Clock.Time - m_startSessionTime);
            m_startSessionTime = Scene.Clock.Time;
            save.SetFloat(ConstantKeys.PP_PlayTime, total);
            Scene.Log.Debug("Total Play Time : " + total);
        }

        World.Instance?.SaveWorld();
    }

    private void LaunchStartupStack()
    {
        var stack = new OperationStack();
        stack.AddOperation(new InitWorld());
        stack.AddOperation(new WaitSeconds(0.15f));
        stack.OnComplete += () => StateManager.Instance?.ChangeState("menu");
        stack.Launch();
    }

    private static void CountLaunch()
    {
        var save = SaveManager.Instance;
        if (save is null)
        {
            return;
        }

        var count = save.GetInt(ConstantKeys.PP_SessionCount, 0);
        save.SetInt(ConstantKeys.PP_SessionCount, count + 1);
        save.ForceSave();
    }
}
