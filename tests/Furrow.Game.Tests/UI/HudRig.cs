using System.Numerics;
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Scenes;
using Furrow.Engine.Storage;
using Furrow.Engine.UI;
using Nerva.Core;
using Nerva.Inventory;
using Nerva.UI;

namespace Furrow.Game.Tests.UI;

/// <summary>
/// A headless scene with the HUD as the game builds it: store, haptics, sound, inventory and culture table,
/// the roster with the player, the UI canvas with the in-game view and the view manager, and a mouse
/// fed to the engine before each frame.
/// </summary>
public sealed class HudRig
{
    private Vector2 m_mouse;
    private bool m_mouseDown;

    public HudRig(Vector2? screen = null, Action<Scene, Transform>? beforeScreens = null)
    {
        ScreenSize = screen ?? new Vector2(1080f, 1920f);
        Scene = new Scene("hud") { ExceptionPolicy = ExceptionPolicy.Rethrow, Store = new MemoryPreferenceStore() };
        Scene.Log.AddSink(Log);
        Host = new HeadlessHost(Scene, 1f / 60f)
        {
            BeforeFrame = s =>
            {
                s.Input.SetScreenSize(ScreenSize);
                s.Input.SetMouse(m_mouse, m_mouseDown);
            },
        };

        var managers = Scene.CreateObject("Managers");
        Scene.CreateObject("SaveManager", managers.Transform).AddComponent<SaveManager>();
        Scene.CreateObject("HapticManager", managers.Transform).AddComponent<HapticManager>();
        Scene.CreateObject("SoundManager", managers.Transform).AddComponent<SoundManager>();
        CharactersContent.BuildManagers(Scene, managers.Transform);
        Roster = CharactersContent.BuildRoster(Scene, managers.Transform);
        Roster.Init();
        beforeScreens?.Invoke(Scene, managers.Transform);

        var canvas = UiFactory.ScreenCanvas(Scene, "UICanvas");
        View = HudPrefab.Build(canvas.Transform, Scene.Assets.Require<ResourceTable>(ResourceTable.AssetPath));
        Ui = Scene.CreateObject("UIManager", managers.Transform).AddComponent(new UIManager { m_targetCanvas = canvas });
        Host.Step();
    }

    public Scene Scene { get; }

    public CaptureSink Log { get; } = new();

    public HeadlessHost Host { get; }

    public Vector2 ScreenSize { get; }

    public CharactersManager Roster { get; }

    public Player Player => Roster.Player!;

    public InventoryManager Inventory => InventoryManager.In(Scene)!;

    public InGameView View { get; }

    public UIManager Ui { get; }

    public ActionsBar Bar => View.ActionsBar!;

    public ActionButton Standard => Bar.StandardAction!;

    public ActionButton Special => Bar.SpecialAction!;

    public CharacterActionRegistry Actions => Scene.GetSystem<CharacterActionRegistry>();

    /// <summary>Opens the in-game view through the view manager and waits out its fade.</summary>
    public HudRig OpenGame()
    {
        Ui.OpenView("game", null);
        Host.RunUntil(() => View.GetComponent<CanvasGroup>()!.Interactable, 120);
        return this;
    }

    /// <summary>Lets the player act, as the game does when play starts.</summary>
    public HudRig StartPlaying()
    {
        Player.CanMove = true;
        return this;
    }

    /// <summary>A press and release of the mouse over the middle of <paramref name="target"/>, as laid out last.</summary>
    public void Click(Component target)
    {
        var rect = target.GetComponent<RectTransform>()!.ScreenRect;
        m_mouse = new Vector2(rect.X + (rect.Width * 0.5f), rect.Y + (rect.Height * 0.5f));
        m_mouseDown = true;
        Host.Step();
        m_mouseDown = false;
        Host.Step();
    }
}
