using System.Numerics;
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Haptics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Scenes;
using Furrow.Engine.Storage;
using Furrow.Engine.UI;
using Nerva.Core;
using Nerva.Inventory;
using Nerva.UI;

namespace Furrow.Game.Tests.UI;

/// <summary>
/// The game's canvas with every screen as the game builds it, over a store, the haptics, inventory and
/// plants managers and the state machine, in a 540×960 window; a mouse is fed before each frame and <see cref="Tap"/> presses an element.
/// </summary>
internal sealed class ScreensRig
{
    private Vector2 m_mouse = new(-100f, -100f);
    private bool m_down;

    public ScreensRig(MemoryPreferenceStore? store = null, float frameTime = 1f / 60f, Action<Scene>? beforeScreens = null, bool vibrates = true, Vector2? screen = null)
    {
        ScreenSize = screen ?? new Vector2(540f, 960f);
        Store = store ?? new MemoryPreferenceStore();
        Scene = new Scene("screens") { ExceptionPolicy = ExceptionPolicy.Rethrow, Store = Store, Haptics = vibrates ? new VibratingDevice() : new HapticsDevice() };
        Scene.Log.AddSink(Log);
        Host = new HeadlessHost(Scene, frameTime)
        {
            BeforeFrame = s =>
            {
                s.Input.SetScreenSize(ScreenSize);
                s.Input.SetMouse(m_mouse, m_down);
            },
        };
        var managers = Scene.CreateObject("Managers");
        Save = Scene.CreateObject("SaveManager", managers.Transform).AddComponent<SaveManager>();
        Scene.CreateObject("HapticManager", managers.Transform).AddComponent<HapticManager>();
        Scene.CreateObject("InventoryManager", managers.Transform).AddComponent<InventoryManager>();
        Scene.CreateObject("PlantsManager", managers.Transform).AddComponent<PlantsManager>();
        States = Scene.CreateObject("StateManager", managers.Transform).AddComponent<StateManager>();
        beforeScreens?.Invoke(Scene);
        Ui = ScreensBuilder.Build(Scene, managers.Transform);
        Host.Step();
    }

    public Scene Scene { get; }

    /// <summary>The window's size in pixels, written before each frame.</summary>
    public Vector2 ScreenSize { get; set; }

    public HeadlessHost Host { get; }

    public MemoryPreferenceStore Store { get; }

    public CaptureSink Log { get; } = new();

    public SaveManager Save { get; }

    public StateManager States { get; }

    public UIManager Ui { get; }

    public IEnumerable<string> Warnings => Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public T View<T>(string id)
        where T : UIView => (T)Ui.GetView(id)!;

    /// <summary>Whether the view is fully open and takes input.</summary>
    public bool Ready(string id) => Ui.GetView(id) is { IsOpened: true } v && v.GetComponent<CanvasGroup>()!.Interactable;

    public RectTransform Element(string path) =>
        Scene.Find("UICanvas")!.Transform.Find(path)?.GameObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException("no element " + path);

    /// <summary>Presses and releases the mouse on the middle of the element at <paramref name="path"/> under the canvas.</summary>
    public void Tap(string path)
    {
        m_mouse = Element(path).ScreenRect.Center;
        m_down = true;
        Host.Step(2);
        m_down = false;
        Host.Step(2);
    }

    /// <summary>A device that can vibrate, as a phone's: the settings offer their vibration switch.</summary>
    private sealed class VibratingDevice : HapticsDevice
    {
        public override bool SupportsVibration => true;
    }
}
