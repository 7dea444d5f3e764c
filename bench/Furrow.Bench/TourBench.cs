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
/// every field worked, drawn as fast as the machine can, [seconds] × 60 frames measured after the warm-up.
/// `tour workers [folder]`: hiring a wheat farmer at the grange and watching it work, with screenshots. Needs a display (xvfb-run -a).
/// </summary>
public static class TourBench
{
    private const int Width = 540;
    private const int Height = 960;

    public static int Run(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "loop";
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
                "farm" => Farm(args.Length > 1 ? float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10f),
                "workers" => WorkersTour.Play(new Window(), args.Length > 1 ? args[1] : "/tmp/furrow-tour-workers"),
                _ => Loop(args.Length > 1 ? args[1] : "/tmp/furrow-tour"),
            };
        }
        finally
        {
            Raylib.CloseWindow();
        }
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
            m_scene.Collect(scene, m_list, new Vector2(Width, Height));
            m_uiCollector.Collect(scene, m_uiList, Height);
            Raylib.BeginDrawing();
            m_renderer.Draw(m_list, Width, Height);
            m_ui.Draw(m_uiList);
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
        var loop = new FirstLoop(pilot)
        {
            Shot = (name, settle) =>
            {
                pilot.Frames(settle);
                window.ShotPath = Path.Combine(folder, name + ".png");
                pilot.Frames(1);
            },
        };
        var started = Stopwatch.GetTimestamp();
        var ok = loop.Play();
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        Console.WriteLine($"first loop played in {frames} frames ({frames / 60f:F0} s of game time), {frames / seconds:F1} frames per second drawn; coins {pilot.Total(ResourceIds.Coin)}, land {pilot.Total(ResourceIds.Bloc)}");
        if (!ok)
        {
            Console.Error.WriteLine("the first loop did not go through: " + loop.Failure);
        }

        return ok ? 0 : 1;
    }

    private static int Farm(float seconds)
    {
        using var window = new Window();
        var (scene, host, refs) = FarmBench.Game();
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
        var started = Stopwatch.GetTimestamp();
        var stats = FrameSampler.Run(() => window.Frame(scene, null), Math.Max(1, (int)(seconds * 60f)));
        var elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
        window.ShotPath = "/tmp/furrow-farm.png";
        window.Frame(scene, null);
        Console.WriteLine($"whole estate unlocked, every field worked, drawn at {Width}x{Height} ({FrameSampler.JitMode}): {1e6 / stats.Median:F1} frames per second at the median frame, {window.Items} items drawn, {window.DrawCalls} draw calls per frame; {elapsed:F0} s in all");
        Console.WriteLine("  " + stats);
        return 0;
    }
}
