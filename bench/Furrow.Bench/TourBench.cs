using System.Diagnostics;
using System.Numerics;
using Furrow.Desktop.Rendering;
using Furrow.Desktop.Window;
using Furrow.Engine.Hosting;
using Furrow.Engine.Scenes;
using Furrow.Engine.Storage;
using Raylib_cs;

namespace Furrow.Bench;

/// <summary>
/// The game in a real window, played by the autopilot or by farmers, for screenshots and frames per
/// second. `tour loop [folder]`: a new player's first loop (tap, sow, water, harvest, sell, buy land)
/// with a screenshot at each step. `tour farm [seconds]`: the first level with every tile unlocked and
/// every field worked, drawn as fast as the machine can; `--size WxH` (default 540x960), `--render-scale S`
/// (the 3D view's fraction of the resolution) and `--profile` (a GL finish after the 3D and the UI pass, timing
/// each). `tour screens [folder]`: every pop-up screen opened through the game's own buttons, with a screenshot
/// of each. Needs a display (xvfb-run -a).
/// </summary>
public static class TourBench
{
    private static int Width = 540;
    private static int Height = 960;

    public static int Run(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "loop";
        if (Option(args, "--size") is { } size && size.Split('x') is [var w, var h])
        {
            Width = int.Parse(w, System.Globalization.CultureInfo.InvariantCulture);
            Height = int.Parse(h, System.Globalization.CultureInfo.InvariantCulture);
        }

        var renderScale = Option(args, "--render-scale") is { } rs ? float.Parse(rs, System.Globalization.CultureInfo.InvariantCulture) : 1f;
        var profile = args.Contains("--profile");
        args = Positional(args);
        var display = DisplayProbe.Check();
        if (!display.CanOpenWindow)
        {
            Console.Error.WriteLine(DisplayProbe.DescribeFailure(display));
            return 2;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Furrow tour");
        try
        {
            return mode switch
            {
                "farm" => Farm(args.Length > 1 ? float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10f, renderScale, profile),
                "screens" => TourScreens.Run(args.Length > 1 ? args[1] : "/tmp/furrow-screens", Width, Height),
                _ => Loop(args.Length > 1 ? args[1] : "/tmp/furrow-tour"),
            };
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // The arguments that are not options nor option values.
    private static string[] Positional(string[] args)
    {
        var kept = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] is "--size" or "--render-scale")
            {
                i++;
            }
            else if (!args[i].StartsWith("--", StringComparison.Ordinal))
            {
                kept.Add(args[i]);
            }
        }

        return [.. kept];
    }

    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    internal sealed class Window : IDisposable
    {
        private readonly SceneRenderer m_renderer = new();
        private readonly UiRenderer m_ui;
        private readonly IconAtlas m_icons;
        private readonly SceneCollector m_scene;
        private readonly UiCollector m_uiCollector;
        private readonly RenderList m_list = new(8192);
        private readonly UiDrawList m_uiList = new();
        private FrameDriver? m_driver;
        private Action<Scene>? m_input;

        public Window()
        {
            m_ui = new UiRenderer();
            m_icons = new IconAtlas(m_ui);
            m_scene = new SceneCollector(m_renderer);
            m_uiCollector = new UiCollector(m_icons);
        }

        public string? ShotPath { get; set; }

        public int DrawCalls => m_renderer.DrawCalls;

        public int Items => m_list.Count;

        /// <summary>With a GL finish after each pass: milliseconds of the 3D pass and of the UI pass (collect and draw) of every frame.</summary>
        public List<double>? SceneMs { get; set; }

        public List<double>? UiMs { get; set; }

        /// <summary>Parts of the UI pass: collecting the commands, and issuing them (CPU only; the rest of the pass is the GL's).</summary>
        public List<double>? UiCollectMs { get; set; }

        public List<double>? UiDrawMs { get; set; }

        public int UiCommands => m_uiList.Commands.Length;

        /// <summary>One frame at a fixed 1/60 s of game time, drawn in the window, in the game's own frame order.</summary>
        public void Frame(Scene scene, Action<Scene>? input)
        {
            if (m_driver?.Scene != scene)
            {
                m_driver = new FrameDriver(scene) { FeedInput = FeedInput, Draw = Draw };
            }

            m_input = input;
            m_driver.RunFrame(1f / 60f);
            m_input = null;
        }

        private void FeedInput(Scene scene)
        {
            scene.Input.SetScreenSize(new Vector2(Width, Height));
            m_input?.Invoke(scene);
        }

        private void Draw(Scene scene)
        {
            Raylib.BeginDrawing();
            var start = Stopwatch.GetTimestamp();
            m_scene.Collect(scene, m_list, new Vector2(Width, Height));
            m_renderer.Draw(m_list, Width, Height);
            if (SceneMs is not null)
            {
                SceneRenderer.FinishGl();
                SceneMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }

            start = Stopwatch.GetTimestamp();
            m_uiCollector.Collect(scene, m_uiList, Height);
            var collected = Stopwatch.GetTimestamp();
            m_ui.Draw(m_uiList);
            var drawn = Stopwatch.GetTimestamp();
            if (UiMs is not null)
            {
                SceneRenderer.FinishGl();
                UiMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                UiCollectMs?.Add(Stopwatch.GetElapsedTime(start, collected).TotalMilliseconds);
                UiDrawMs?.Add(Stopwatch.GetElapsedTime(collected, drawn).TotalMilliseconds);
            }

            if (ShotPath is { } path)
            {
                ScreenCapture.Save(path);
                Console.WriteLine("screenshot " + path);
                ShotPath = null;
            }

            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            m_icons.Dispose();
            m_ui.Dispose();
            m_renderer.Dispose();
        }
    }

    private static int Loop(string folder)
    {
        Directory.CreateDirectory(folder);
        using var window = new Window();
        var scene = new Scene("tour") { Store = new MemoryPreferenceStore() };
        scene.Random.Seed(7);
        var game = GameScene.Build(scene);
        Autopilot? pilot = null;
        var frames = 0;
        pilot = new Autopilot(game, () =>
        {
            window.Frame(scene, s => pilot!.WriteInput(s.Input));
            frames++;
        });
        void Shot(string name, int settle = 0)
        {
            pilot.Frames(settle);
            window.ShotPath = Path.Combine(folder, name + ".png");
            pilot.Frames(1);
        }

        var started = Stopwatch.GetTimestamp();
        pilot.Until(() => game.States.CurrentState == "menu" && game.Ui.GetView("menu")!.IsOpened, 5f);
        Shot("01-menu", 40);
        pilot.Tap(new Vector2(270, 480));
        var field = scene.FindAll<FarmFieldElement>().First(f => f.Culture == "weat" && !f.Merged && f.Active);
        var c = field.Transform.Position;
        var min = new Vector2(c.X - 1.4f, c.Z - 1.4f);
        var max = new Vector2(c.X + 1.4f, c.Z + 5.4f);
        pilot.WalkTo(new Vector3(c.X, 0, c.Z));
        pilot.Until(() => pilot.OfferedButton() is not null, 5f);
        Shot("02-field-offers-sowing", 10);
        foreach (var (action, next, name) in new[] { (ActionList.Seed, 1, "03-sowing"), (ActionList.Water, 2, "04-watering"), (ActionList.Mow, 0, "05-harvesting") })
        {
            pilot.PressOffered(action);
            pilot.Frames(90);
            Shot(name);
            pilot.Sweep(min, max, () => field.CurrentActionIndex == next);
        }

        Shot("06-crops-flying", 20);
        pilot.Until(() => pilot.Total("weat") >= 40, 10f);
        Shot("07-counter-easing", 30);
        pilot.Frames(200);
        var merchant = scene.FindFirst<MerchantElement>()!.Transform.Position;
        pilot.WalkTo(merchant, within: 0.8f);
        Shot("08-selling", 60);
        pilot.Until(() => pilot.Total("weat") == 0, 30f);
        var tile = scene.FindAll<GroundTile>().First(t => t.GridX == 2 && t.GridY == 0);
        pilot.WalkTo(tile.Transform.Position, stopWhen: () => tile.Unlocked || tile.CurrencyAmountLeft < 10, seconds: 20f);
        Shot("09-paying-the-tile");
        pilot.Until(() => tile.Unlocked, 10f);
        Shot("10-tile-growing", 12);
        Shot("11-elements-popping", 20);
        Shot("12-bloc-in-flight", 25);
        pilot.Until(() => pilot.Total("bloc") == 1, 10f);
        Shot("13-bloc-collected", 20);
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        Console.WriteLine($"first loop played in {frames} frames ({frames / 60f:F0} s of game time), {frames / seconds:F1} frames per second drawn; coins {pilot.Total("coin")}, land {pilot.Total("bloc")}");
        return pilot.Total("bloc") == 1 ? 0 : 1;
    }

    private static int Farm(float seconds, float renderScale, bool profile)
    {
        using var window = new Window();
        var (scene, host, refs) = FarmBench.Game();
        scene.GetSystem<Furrow.Engine.Rendering.RenderRegistry>().Settings.RenderScale = renderScale;
        FarmBench.UnlockEverything(refs);
        foreach (var field in FarmBench.Owners(refs))
        {
            FarmBench.AddFarmer(scene, field);
        }

        // Look over the whole estate from the menu camera, pulled back.
        var menuCamera = refs.Cameras.GetVirtualCamera("MenuCamera")!;
        menuCamera.Transform.Position = new Vector3(2f, 38f, -26f);
        menuCamera.Transform.LookAt(new Vector3(2f, 0f, 4f));
        refs.Cameras.SwitchToVirtualCamera("MenuCamera");
        _ = host;
        for (var i = 0; i < 120; i++)
        {
            window.Frame(scene, null);
        }

        var frames = 0;
        if (profile)
        {
            window.SceneMs = [];
            window.UiMs = [];
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var started = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(started).TotalSeconds < seconds)
        {
            window.Frame(scene, null);
            frames++;
        }

        var elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        var scenePass = window.SceneMs;
        var uiPass = window.UiMs;
        window.SceneMs = null;
        window.UiMs = null;
        window.ShotPath = "/tmp/furrow-farm.png";
        window.Frame(scene, null);
        Console.WriteLine($"whole estate unlocked, every field worked: {frames / elapsed:F1} frames per second at {Width}x{Height}, render scale {renderScale:0.##}, {window.Items} items drawn, {window.DrawCalls} draw calls per frame, {window.UiCommands} UI commands, {allocated / Math.Max(1, frames)} bytes allocated per frame");
        if (scenePass is { Count: > 0 } && uiPass is { Count: > 0 })
        {
            Console.WriteLine("3D pass ms " + Stats(scenePass) + "; UI pass ms " + Stats(uiPass) + " (GL finished after each pass)");
        }
        return 0;
    }

    internal static string Stats(List<double> ms)
    {
        ms.Sort();
        return FormattableString.Invariant($"min {ms[0]:F2} median {ms[ms.Count / 2]:F2} max {ms[^1]:F2}");
    }
}
