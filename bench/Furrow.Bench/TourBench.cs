using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Numerics;
using Furrow.Desktop.Rendering;
using Furrow.Desktop.Window;
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Scenes;
using Furrow.Engine.Storage;
using Raylib_cs;

namespace Furrow.Bench;

/// <summary>
/// The game in a real window, played by the autopilot or by farmers, for screenshots and frames per
/// second. `tour loop [folder]`: a new player's first loop (tap, sow, water, harvest, sell, buy land)
/// with a screenshot at each step. `tour farm [seconds]`: the first level with every tile unlocked and
/// every field worked, drawn as fast as the machine can, [seconds] × 60 frames measured after a warm-up of
/// `--warmup N` frames (1200 unless told, the same frames of the game in every run);
/// `--size WxH` (default 540x960), `--render-scale S` (the 3D view's fraction of the resolution) and
/// `--profile` (a GL finish after the 3D and the UI pass and after each part of the 3D pass, timing each),
/// `--workers N` (hired workers at work besides the fields' farmers) and `--compare` (the last frame drawn
/// again by a new renderer, once as it is and once keeping every sliver, and the pixels that differ counted;
/// a picture of where they differ goes beside the screenshot). `tour screens [folder]`: every
/// pop-up screen opened through the game's own buttons, with a screenshot of each.
/// `tour stone [folder]`: on a save with the land up to the first quarry, the architect and the monument
/// bought, the player mines every bloc of the quarry, watches the first grow back and delivers the stone
/// to the architect, with a screenshot at each step. `tour services [folder]`:
/// the special button, the rewarded house ad and the special mode it pays for, then a rain event with its
/// interstitial, a screenshot at each step. `tour tutorial [folder]`: a fresh save guided by the
/// arrow through the tutorial's first steps, a screenshot at each, then a relaunch on the same save.
/// `tour spawners [folder]`: the hens and the lotus pond unlocked, filling, showing their picto and looted
/// by the farmer. `tour workers [folder]`: hiring a wheat farmer and a miner at the grange and watching
/// them work, with screenshots. Needs a display (xvfb-run -a).
/// `--short` plays the same tour, with the same checks, drawing only one frame in
/// <see cref="c_shortDrawEvery"/> besides the screenshots (and waiting less where a tour waits on the
/// ads' capping): the form the window tests run in CI.
/// </summary>
public static partial class TourBench
{
    private static int s_width = 540;
    private static int s_height = 960;
    private static int s_workers;
    private static bool s_compare;
    private static int s_warmup;
    private static bool s_world;
    private static bool s_perItem;

    /// <summary>In the short form, one frame drawn in this many; the game steps every frame all the same.</summary>
    internal const int c_shortDrawEvery = 60;

    /// <summary>Whether the tour runs in its short form (see the class summary).</summary>
    internal static bool Short { get; private set; }

    private static bool s_skipDraws;

    public static int Run(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "loop";
        if (Option(args, "--size") is { } size && size.Split('x') is [var w, var h])
        {
            s_width = int.Parse(w, System.Globalization.CultureInfo.InvariantCulture);
            s_height = int.Parse(h, System.Globalization.CultureInfo.InvariantCulture);
        }

        var renderScale = Option(args, "--render-scale") is { } rs ? float.Parse(rs, System.Globalization.CultureInfo.InvariantCulture) : 1f;
        var profile = args.Contains("--profile");
        s_compare = args.Contains("--compare");
        Short = args.Contains("--short");

        // The farm tour measures its frames: it draws every one of them, short or not.
        s_skipDraws = Short && mode != "farm";
        s_world = args.Contains("--world");
        s_perItem = args.Contains("--per-item");
        s_warmup = Option(args, "--warmup") is { } wu ? int.Parse(wu, System.Globalization.CultureInfo.InvariantCulture) : 1200;
        s_workers = Option(args, "--workers") is { } wk ? int.Parse(wk, System.Globalization.CultureInfo.InvariantCulture) : 0;
        args = Positional(args);
        var display = DisplayProbe.Check();
        if (!display.CanOpenWindow)
        {
            Console.Error.WriteLine(DisplayProbe.DescribeFailure(display));
            return 2;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(s_width, s_height, "Furrow tour");
        var started = Stopwatch.GetTimestamp();
        try
        {
            return mode switch
            {
                "farm" => Farm(args.Length > 1 ? float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10f, renderScale, profile, args.Length > 2 ? args[2] : "/tmp"),
                "screens" => TourScreens.Run(args.Length > 1 ? args[1] : "/tmp/furrow-screens", s_width, s_height),
                "workers" => WorkersTour.Play(new Window(), args.Length > 1 ? args[1] : "/tmp/furrow-tour-workers"),
                "stone" => Stone(args.Length > 1 ? args[1] : "/tmp/furrow-tour-stone"),
                "services" => Services(args.Length > 1 ? args[1] : "/tmp/furrow-services"),
                "tutorial" => Tutorial(args.Length > 1 ? args[1] : "/tmp/furrow-tutorial"),
                "spawners" => Spawners(args.Length > 1 ? args[1] : "/tmp/furrow-spawners"),
                _ => Loop(args.Length > 1 ? args[1] : "/tmp/furrow-tour"),
            };
        }
        finally
        {
            Console.WriteLine(FormattableString.Invariant($"tour {mode}: {Window.FramesStepped} frames stepped ({Window.FramesStepped / 60f:F0} s of game time), {Window.FramesDrawn} drawn, {Stopwatch.GetElapsedTime(started).TotalSeconds:F1} s"));
            Raylib.CloseWindow();
        }
    }

    // The arguments that are not options nor option values.
    private static string[] Positional(string[] args)
    {
        var kept = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] is "--size" or "--render-scale" or "--workers" or "--warmup")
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
        private readonly FramePresenter m_presenter = new();
        private FrameDriver? m_driver;
        private Action<Scene>? m_input;
        private long m_frames;

        /// <summary>Frames stepped and frames drawn by every window of this run.</summary>
        public static long FramesStepped { get; private set; }

        public static long FramesDrawn { get; private set; }

        public Window()
        {
            m_ui = new UiRenderer();
            m_icons = new IconAtlas(m_ui);
            m_scene = new SceneCollector(m_renderer);
            m_uiCollector = new UiCollector(m_icons);
        }

        public string? ShotPath { get; set; }

        /// <summary>An autopilot that plays <paramref name="game"/> in this window, a frame drawn for each it runs.</summary>
        public Autopilot Pilot(Scene scene, GameSceneRefs game) => Scenario.InWindow(game, feed => Frame(scene, feed));

        /// <summary>Lets the game settle for <paramref name="settle"/> frames, then saves the next frame to <paramref name="path"/>.</summary>
        public void Shot(Autopilot pilot, string path, int settle)
        {
            pilot.Frames(settle);
            ShotPath = path;
            pilot.Frames(1);
        }

        public int DrawCalls => m_renderer.DrawCalls;

        /// <summary>Whether the sky and the still scenery around the estate are drawn.</summary>
        public bool DrawsWorld
        {
            get => m_renderer.DrawsWorld;
            set => m_renderer.DrawsWorld = value;
        }

        /// <summary>Whether items a few pixels across take the renderer's tiny meshes.</summary>
        public bool TinyMeshes
        {
            get => m_renderer.TinyMeshes;
            set => m_renderer.TinyMeshes = value;
        }

        /// <summary>Vertices and triangles of the renderer's batch in the last frame.</summary>
        public (int Vertices, int Triangles) BatchSize => m_renderer.BatchSize;

        /// <summary>Whether the items are drawn one DrawMesh call each instead of batched (the renderer's bench mode).</summary>
        public bool DrawsPerItem
        {
            get => m_renderer.DrawsPerItem;
            set => m_renderer.DrawsPerItem = value;
        }

        /// <summary>Vertices of still scenery baked, and drawn in the last frame.</summary>
        public (int Baked, int Drawn) SceneryVertices => m_renderer.SceneryVertices;

        public int Items => m_list.Count;

        /// <summary>Items (camera pass and shadow casters counted apart) whose triangles were transformed anew, and slivers left out, summed over the frames drawn.</summary>
        public (long Transformed, long Slivers) Batch { get; set; }

        /// <summary>Frames drawn, frames that redrew the still casters' shadow map, and the moving casters summed over them.</summary>
        public (int Frames, int StillRedraws, long MovingCasters) Shadows { get; set; }

        /// <summary>With a GL finish after each pass: milliseconds of the 3D pass and of the UI pass (collect and draw) of every frame.</summary>
        public List<double>? SceneMs { get; set; }

        public List<double>? UiMs { get; set; }

        /// <summary>Parts of the UI pass: collecting the commands, and issuing them (CPU only; the rest of the pass is the GL's).</summary>
        public List<double>? UiCollectMs { get; set; }

        public List<double>? UiDrawMs { get; set; }

        /// <summary>
        /// With a GL finish after each part: milliseconds of each part of every frame's drawing: "collect"
        /// (the scene into the render list), "ui collect", then the renderer's own passes ("cull": tracking, culling, the
        /// batch built and uploaded; "shadow copy", "shadow"; "scene"), and "present" between them: the wait
        /// for the frame before to be finished and shown. Every list has one entry per frame
        /// drawn since it was set, 0 for a frame that skipped the part (the shadow pass when no caster changed).
        /// </summary>
        public Dictionary<string, List<double>>? PartMs
        {
            get => m_partMs;
            set
            {
                m_partMs = value;
                m_partFrames = 0;
                m_renderer.PassFinished = value is null ? null : EndPart;
            }
        }

        private Dictionary<string, List<double>>? m_partMs;
        private long m_partStart;
        private int m_partFrames;

        private void EndPart(string name)
        {
            var now = Stopwatch.GetTimestamp();
            if (m_partMs is { } parts)
            {
                if (!parts.TryGetValue(name, out var list))
                {
                    parts[name] = list = [];
                }

                while (list.Count < m_partFrames)
                {
                    list.Add(0);
                }

                list[m_partFrames - 1] += Stopwatch.GetElapsedTime(m_partStart, now).TotalMilliseconds;
            }

            m_partStart = now;
        }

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

        // The renderer's parts, told to the scene's allocation probe like the scene's own calls (FURROW_BENCH_ALLOCATIONS=1).
        private static long Probed(IAllocationProbe? probe, object part, string phase, long before)
        {
            var now = GC.GetAllocatedBytesForCurrentThread();
            if (probe is not null && now > before)
            {
                probe.Allocated(part, phase, now - before);
            }

            return GC.GetAllocatedBytesForCurrentThread();
        }

        private void FeedInput(Scene scene)
        {
            scene.Input.SetScreenSize(new Vector2(s_width, s_height));
            m_input?.Invoke(scene);
        }

        // In the game window's order: both collected, the frame before shown, then the 3D view and the UI drawn.
        private void Draw(Scene scene)
        {
            FramesStepped++;
            if (s_skipDraws && ShotPath is null && m_frames++ % c_shortDrawEvery != 0)
            {
                return;
            }

            FramesDrawn++;

            var start = Stopwatch.GetTimestamp();
            m_partStart = start;
            m_partFrames++;
            var probe = scene.AllocationProbe;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            m_scene.Collect(scene, m_list, new Vector2(s_width, s_height));
            bytes = Probed(probe, m_scene, "Collect", bytes);
            if (m_partMs is not null)
            {
                EndPart("collect");
            }

            var sceneCollectMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var uiStart = Stopwatch.GetTimestamp();
            m_uiCollector.Collect(scene, m_uiList, s_height);
            bytes = Probed(probe, m_uiCollector, "Collect", bytes);
            var uiCollectMs = Stopwatch.GetElapsedTime(uiStart).TotalMilliseconds;
            if (m_partMs is not null)
            {
                EndPart("ui collect");
            }

            m_presenter.Begin();
            bytes = Probed(probe, m_presenter, "Begin", bytes);
            if (m_partMs is not null)
            {
                EndPart("present");
            }

            start = Stopwatch.GetTimestamp();
            m_renderer.Draw(m_list, s_width, s_height);
            bytes = Probed(probe, m_renderer, "Draw", bytes);
            Shadows = (Shadows.Frames + 1, Shadows.StillRedraws + (m_renderer.StillShadowsRendered ? 1 : 0), Shadows.MovingCasters + m_renderer.MovingShadowCasters);
            Batch = (Batch.Transformed + m_renderer.TransformedItems, Batch.Slivers + m_renderer.SliverTriangles);
            if (SceneMs is not null)
            {
                SceneRenderer.FinishGl();
                SceneMs.Add(sceneCollectMs + Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }

            var drawStart = Stopwatch.GetTimestamp();
            bytes = GC.GetAllocatedBytesForCurrentThread();
            m_ui.Draw(m_uiList);
            Probed(probe, m_ui, "Draw", bytes);
            var drawn = Stopwatch.GetTimestamp();
            if (UiMs is not null)
            {
                SceneRenderer.FinishGl();
                UiMs.Add(uiCollectMs + Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds);
                UiCollectMs?.Add(uiCollectMs);
                UiDrawMs?.Add(Stopwatch.GetElapsedTime(drawStart, drawn).TotalMilliseconds);
            }

            if (ShotPath is { } path)
            {
                ScreenCapture.Save(path);
                Console.WriteLine("screenshot " + path);
                ShotPath = null;
            }

            m_presenter.End();
        }

        /// <summary>
        /// Draws the scene as it stands (not stepped) with this window's renderer, then with a new one that
        /// builds its batch from nothing (with or without slivers left out), and counts the pixels that differ.
        /// </summary>
        public (int Differing, int MaxDelta) CompareWithFresh(Scene scene, bool leaveOutSlivers, string? diffPath)
        {
            var screen = new Vector2(s_width, s_height);
            var cached = Draw3D(m_renderer, m_scene, scene, m_list, screen);
            using var fresh = new SceneRenderer { LeaveOutSlivers = leaveOutSlivers };
            var other = Draw3D(fresh, new SceneCollector(fresh), scene, new RenderList(8192), screen);
            var differing = 0;
            var maxDelta = 0;
            for (var i = 0; i < cached.Length; i += 4)
            {
                var delta = 0;
                for (var c = 0; c < 3; c++)
                {
                    delta = Math.Max(delta, Math.Abs(cached[i + c] - other[i + c]));
                }

                differing += delta > 0 ? 1 : 0;
                maxDelta = Math.Max(maxDelta, delta);
            }

            if (diffPath is not null && differing > 0)
            {
                var diff = Raylib.GenImageColor(s_width, s_height, Color.Black);
                for (var i = 0; i < cached.Length; i += 4)
                {
                    if (cached[i] != other[i] || cached[i + 1] != other[i + 1] || cached[i + 2] != other[i + 2])
                    {
                        Raylib.ImageDrawPixel(ref diff, (i / 4) % s_width, (i / 4) / s_width, Color.White);
                    }
                }

                Raylib.ExportImage(diff, diffPath);
                Raylib.UnloadImage(diff);
            }

            return (differing, maxDelta);
        }

        private unsafe byte[] Draw3D(SceneRenderer renderer, SceneCollector collector, Scene scene, RenderList list, Vector2 screen)
        {
            m_presenter.Present();
            Raylib.BeginDrawing();
            collector.Collect(scene, list, screen);
            renderer.Draw(list, s_width, s_height);
            var image = Raylib.LoadImageFromScreen();
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            Raylib.UnloadImage(image);
            Raylib.EndDrawing();
            return pixels;
        }

        public void Dispose()
        {
            m_presenter.Present();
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
        var frames = 0;
        var pilot = Scenario.InWindow(game, feed =>
        {
            window.Frame(scene, feed);
            frames++;
        });
        var loop = new FirstLoop(pilot)
        {
            Shot = (name, settle) => window.Shot(pilot, Path.Combine(folder, name + ".png"), settle),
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

    private static int Stone(string folder)
    {
        Directory.CreateDirectory(folder);
        using var window = new Window();
        var scene = new Scene("tour-stone") { Store = new MemoryPreferenceStore() };
        PreparedSaves.StoneLoop(scene.Store);
        scene.Random.Seed(7);
        var game = GameScene.Build(scene);
        var pilot = window.Pilot(scene, game);
        void Shot(string name, int settle = 0) => window.Shot(pilot, Path.Combine(folder, name + ".png"), settle);

        pilot.Until(() => game.States.CurrentState == "menu" && game.Ui.GetView("menu")!.IsOpened, 5f);
        pilot.Frames(40);
        pilot.TapToStart();
        var quarry = scene.FindAll<StoneCareerElement>().First(q => q.Active);
        var architect = scene.FindAll<ArchitectElement>().Single();
        var monument = architect.Monument!;
        var center = quarry.Transform.Position;
        var first = quarry.Blocs.OrderBy(b => b.Transform.Position.Z).ThenBy(b => b.Transform.Position.X).First();
        var regrowAt = -1;
        var n = 0;
        foreach (var bloc in quarry.Blocs.OrderBy(b => b == first ? 0 : 1))
        {
            var b = bloc.Transform.Position;
            var toward = Vector3.Normalize(new Vector3(b.X - center.X, 0f, b.Z - center.Z));
            if (bloc == first)
            {
                pilot.WalkTo(b + new Vector3(0f, 0f, -1.2f), within: 0.2f);
            }
            else
            {
                pilot.WalkTo(center, within: 0.3f);
                pilot.WalkTo(b - (toward * 1.15f), within: 0.2f);
            }

            pilot.WalkTo(b, within: 0.2f, seconds: 0.35f);
            if (bloc == first)
            {
                pilot.Until(() => pilot.OfferedButton() is not null, 5f);
                Shot("01-quarry-offers-mining", 10);
            }

            var player = CharactersManager.In(scene)!.Player!;
            if (player.GetComponent<MineAction>() is not { IsCompleted: false })
            {
                pilot.PressOffered(ActionList.Mine);
            }

            if (bloc == first)
            {
                Shot("02-mining-stone-flies", 70);
                pilot.Until(() => bloc.Stock <= 15, 30f);
                Shot("03-half-the-pieces-gone");
                pilot.Until(() => !bloc.CanMine, 30f);
                Shot("04-bloc-empty", 30);
            }
            else
            {
                pilot.Until(
                    () =>
                    {
                        if (regrowAt < 0 && first.CanMine)
                        {
                            regrowAt = 12;
                        }

                        // A few frames into the bounce.
                        if (regrowAt > 0 && --regrowAt == 0)
                        {
                            window.ShotPath = Path.Combine(folder, "05-first-bloc-grows-back.png");
                        }

                        return !bloc.CanMine;
                    },
                    40f);
            }

            n++;
        }

        Shot("06-quarry-mined", 60);
        pilot.WalkTo(center, within: 0.3f);
        pilot.WalkTo(architect.GetDropPosition(), within: 0.3f);
        Shot("07-at-the-architect", 20);
        var before = monument.VisiblePieces;
        pilot.Until(() => monument.VisiblePieces > before, 20f);
        Shot("08-a-piece-pops-with-smoke", 6);
        pilot.Until(() => pilot.Total("stone") == 0, 20f);
        Shot("09-delivered", 30);
        pilot.WalkTo(architect.GetDropPosition() + new Vector3(-2.5f, 0f, -1.5f), within: 0.3f);
        Shot("10-the-monument", 40);

        // How it stands later on: half the amount delivered, then all of it (set directly, for the look).
        var left = monument.CurrencyAmountLeft;
        monument.UpdateBuildState(monument.CurrencyAmountRequired / 2, true);
        Shot("11-half-finished", 60);
        monument.UpdateBuildState(0, true);
        Shot("12-finished", 60);
        monument.UpdateBuildState(left, false);
        Console.WriteLine($"stone tour: {n} blocs mined, monument {monument.CurrencyAmountLeft} of {monument.CurrencyAmountRequired} left, {monument.VisiblePieces} of {monument.Pieces.Count} pieces; screenshots in {folder}");
        return pilot.Total("stone") == 0 && monument.CurrencyAmountLeft < monument.CurrencyAmountRequired ? 0 : 1;
    }

    /// <summary>A new game in the window with the autopilot; <c>shot</c> saves the next frame as a PNG.</summary>
    private static (Scene Scene, GameSceneRefs Game, Autopilot Pilot, Action<string, int> Shot) Start(Window window, string folder, MemoryPreferenceStore store)
    {
        Directory.CreateDirectory(folder);
        var scene = new Scene("tour") { Store = store };
        scene.Random.Seed(7);
        var game = GameScene.Build(scene);
        var pilot = window.Pilot(scene, game);
        void Shot(string name, int settle) => window.Shot(pilot, Path.Combine(folder, name + ".png"), settle);

        pilot.Until(() => game.States.CurrentState == "menu" && game.Ui.GetView("menu")!.IsOpened, 5f);
        pilot.Frames(40);
        pilot.TapToStart();
        return (scene, game, pilot, Shot);
    }

    private static int Tutorial(string folder)
    {
        using var window = new Window();
        var store = new MemoryPreferenceStore();
        var (scene, game, pilot, shot) = Start(window, folder, store);
        int Step() => store.GetInt("tuto_step", -1);
        void Say(string what) => Console.WriteLine($"step {Step()}: {what}; arrow {(CharactersManager.In(scene)!.Player!.Arrow is { } a && a.GameObject.ActiveSelf ? "on " + a.Target?.GameObject.Name : "hidden")}");

        // Steps 1 and 2: the merchant's land is free, so the arrow shows the wheat field at once.
        shot("01-step2-arrow-to-the-field", 50);
        Say("fresh save");
        var field = scene.FindAll<FarmFieldElement>().First(f => f.Culture == "weat" && !f.Merged && f.Active);
        var c = field.Transform.Position;
        var min = new Vector2(c.X - 1.4f, c.Z - 1.4f);
        var max = new Vector2(c.X + 1.4f, c.Z + 5.4f);
        pilot.WalkTo(new Vector3(c.X, 0, c.Z));
        foreach (var (action, next) in new[] { (ActionList.Seed, 1), (ActionList.Water, 2), (ActionList.Mow, 0) })
        {
            pilot.PressOffered(action);
            pilot.Sweep(min, max, () => field.CurrentActionIndex == next);
        }

        pilot.Until(() => Step() == 3, 10f);
        Say("harvested");
        shot("02-step3-arrow-to-the-merchant", 30);
        pilot.Frames(200);

        pilot.WalkToTrade(scene.FindFirst<MerchantElement>()!);
        pilot.Until(() => Step() == 4, 40f);
        pilot.WalkTo(new Vector3(2f, 0f, 2f));
        Say("sold");
        shot("03-step4-arrow-to-the-tile-to-buy", 20);

        var tile = scene.FindAll<GroundTile>().First(t => t.GridX == 2 && t.GridY == 0);
        pilot.WalkTo(tile.Transform.Position, stopWhen: () => tile.Unlocked, seconds: 20f);
        pilot.Until(() => Step() == 5, 10f);
        Say("bought");
        shot("04-step5-counting-land-arrow-hidden", 60);

        // Step 5 counts land: four more tiles next to the land (not the grange's) bring the counter to 5.
        game.Inventory.AddCurrency("coin", 200);
        foreach (var (x, y) in new[] { (2, 1), (1, -1), (0, -1), (1, 2) })
        {
            var next = game.World.GetTileAt(x, y)!;
            var bloc = pilot.Total("bloc");
            var bought = pilot.WalkTo(next.Transform.Position, stopWhen: () => next.Unlocked, seconds: 25f);
            bought = pilot.Until(() => pilot.Total("bloc") > bloc, 10f) && bought;
            Console.WriteLine($"tile {x},{y}: {(bought ? "bought" : "not bought")}, farmer at {pilot.PlayerPosition}");
        }

        pilot.Until(() => Step() == 6, 10f);
        Say("five tiles");
        pilot.WalkTo(new Vector3(4f, 0f, 7f));
        shot("05-step6-arrow-to-the-grange", 30);
        var reached = Step();
        Console.WriteLine($"tutorial tour: stored step {reached}, land {pilot.Total("bloc")}, coins {pilot.Total("coin")}");

        // Quit and launch again on the same save: the guide resumes at the stored step.
        scene.NotifyApplicationQuit();
        var (again, _, pilot2, shot2) = Start(window, folder, store);
        pilot2.WalkTo(new Vector3(4f, 0f, 7f));
        shot2("06-relaunch-resumes", 30);
        var arrow = CharactersManager.In(again)!.Player!.Arrow!;
        Console.WriteLine($"relaunched: step {Step()}, arrow {(arrow.GameObject.ActiveSelf ? "on " + arrow.Target?.GameObject.Name : "hidden")}");
        return reached >= 6 && Step() == reached ? 0 : 1;
    }

    private static int Spawners(string folder)
    {
        using var window = new Window();
        var store = new MemoryPreferenceStore();
        var (scene, game, pilot, shot) = Start(window, folder, store);
        game.Inventory.AddCurrency("coin", 500);

        // No rain screen over the hens and the pond: the tour waits for eggs and flowers past the capping.
        AdManager.In(scene)!.m_capingTime = 3600f;
        WeatherManager.In(scene)!.Init();

        // The hen's tile, south-west of the start, and the pond's, east: paid off at once (the purchase
        // itself is the first loop's tour), then revealed as in play.
        void Buy(int x, int y)
        {
            var t = game.World.GetTileAt(x, y)!;
            t.UpdateUnlockState(0, true);
            pilot.Frames(90); // the ground grows, the elements pop up, the bloc flies in
        }

        Buy(0, -1);
        Buy(-1, -1);
        var eggs = pilot.Total("egg");
        pilot.Frames(120);
        var hen = scene.FindAll<HenAnimalElement>().First(h => h.Active);
        pilot.WalkTo(hen.Transform.Position + new Vector3(2.2f, 0f, 1.2f));
        shot("01-hen-revealed", 30);
        pilot.Until(() => hen.QuantityLeft >= 3, 90f);
        pilot.WalkTo(hen.Transform.Position + new Vector3(2.2f, 0f, 1.2f));
        shot("02-hen-holds-eggs-picto", 40);
        pilot.WalkTo(hen.DropPosition(), within: 0.6f, stopWhen: () => hen.QuantityLeft < 3);
        shot("03-hen-looted", 50);
        pilot.Until(() => hen.QuantityLeft == 0, 10f);
        pilot.Frames(150);
        shot("04-eggs-collected", 1);
        Console.WriteLine($"hen: eggs {eggs} -> {pilot.Total("egg")}");

        Buy(2, 0);
        Buy(2, 1);
        Buy(3, 1);
        pilot.Frames(120);
        var pond = scene.FindFirst<LotusFieldElement>()!;
        // Clear of the pond's reach (its zone and the farmer's body), so that the walk in below enters it.
        pilot.WalkTo(pond.Transform.Position + new Vector3(-2.6f, 0f, 1f));
        shot("05-pond-empty", 20);
        pond.LoadData("4");
        shot("06-pond-four-flowers", 40);
        var lotus = pilot.Total("lotus");
        pilot.WalkTo(pond.Transform.Position + new Vector3(-1.9f, 0f, 0f), within: 0.5f, stopWhen: () => pond.QuantityLeft < 4);
        shot("07-pond-looted", 70);
        pilot.Until(() => pond.QuantityLeft == 0, 10f);
        pilot.Frames(150);
        shot("08-lotus-collected", 1);
        var looted = pilot.Total("egg") > eggs && pilot.Total("lotus") > lotus;
        Console.WriteLine($"pond: lotus {lotus} -> {pilot.Total("lotus")}");

        // Two flowers grow back; a relaunch on the same save shows them again, the timer started afresh.
        // Out of the pond's reach: the farmer comes back where it stood, and a zone it stands in is entered.
        pilot.WalkTo(pond.Transform.Position + new Vector3(-3.4f, 0f, 1f));
        pilot.Until(() => pond.QuantityLeft >= 2, 70f);
        scene.NotifyApplicationQuit();
        Console.WriteLine($"quit with the pond holding {pond.QuantityLeft} (saved as \"{pond.SaveID()}:{pond.SaveData()}\")");
        var (again, _, pilot2, shot2) = Start(window, folder, store);
        var restored = again.FindFirst<LotusFieldElement>()!;
        shot2("09-relaunch-pond-restored", 150);
        Console.WriteLine($"relaunched: the pond holds {restored.QuantityLeft}, a hen {again.FindAll<HenAnimalElement>().Max(h => h.QuantityLeft)}");
        return looted && restored.QuantityLeft >= 2 ? 0 : 1;
    }

    private static int Farm(float seconds, float renderScale, bool profile, string folder)
    {
        Directory.CreateDirectory(folder);
        using var window = new Window();
        var (scene, host, refs) = FarmBench.Game();
        scene.GetSystem<Furrow.Engine.Rendering.RenderRegistry>().Settings.RenderScale = renderScale;
        GameRig.UnlockEverything(refs);
        foreach (var field in FarmBench.Owners(refs))
        {
            FarmBench.AddFarmer(scene, field);
        }

        WorkersBench.Hire(scene, s_workers);

        // Look over the whole estate from the menu camera, pulled back.
        var menuCamera = refs.Cameras.GetVirtualCamera("MenuCamera")!;
        menuCamera.Transform.Position = new Vector3(2f, 38f, -26f);
        menuCamera.Transform.LookAt(new Vector3(2f, 0f, 4f));
        refs.Cameras.SwitchToVirtualCamera("MenuCamera");
        _ = host;
        if (profile)
        {
            window.SceneMs = [];
            window.UiMs = [];
            window.PartMs = [];
            window.UiDrawMs = [];
        }

        var started = Stopwatch.GetTimestamp();
        window.Shadows = default;
        window.Batch = default;
        // A fixed warm-up, so that every run measures the same frames of the game (the JIT's warm-up varies
        // from run to run, and with it what the estate shows when measuring starts); the JIT must be quiet by then.
        // Half-way, the pools get their long-play size (see SteadyState), and the second half uses their new instances.
        for (var i = 0; i < s_warmup; i++)
        {
            if (i == s_warmup / 2)
            {
                _ = SteadyState.Reach(scene);
            }

            window.Frame(scene, null);
        }

        var compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
        var cpuBefore = MainThreadCpuMs();
        var stats = FrameSampler.Measure(() => window.Frame(scene, null), Math.Max(1, (int)(seconds * 60f)), warmup: s_warmup, scene: scene);
        var cpuPerFrame = (MainThreadCpuMs() - cpuBefore) / Math.Max(1, stats.Frames);
        var compiledDuring = System.Runtime.JitInfo.GetCompiledMethodCount() - compiledBefore;
        var shadows = window.Shadows;
        var batch = window.Batch;
        var elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var scenePass = window.SceneMs;
        var uiPass = window.UiMs;
        var parts = window.PartMs;
        var uiIssue = window.UiDrawMs;
        window.UiDrawMs = null;
        window.SceneMs = null;
        window.UiMs = null;
        window.PartMs = null;
        window.ShotPath = Path.Combine(folder, "furrow-farm.png");
        window.Frame(scene, null);
        Console.WriteLine($"whole estate unlocked, every field worked, {s_workers} hired workers, drawn at {s_width}x{s_height}, render scale {renderScale:0.##} ({FrameSampler.JitMode}): {1e6 / stats.Median:F1} frames per second at the median frame, {window.Items} items drawn, {window.DrawCalls} draw calls per frame, {window.UiCommands} UI commands; {elapsed:F0} s in all");
        Console.WriteLine(FormattableString.Invariant($"  main thread CPU {cpuPerFrame:F2} ms per frame (the game, the batch's own share and the GL's issuing; not the GL's raster threads nor the batch's helpers)"));
        Console.WriteLine("  " + stats + (compiledDuring > 0 ? $"; {compiledDuring} methods compiled while measuring (a longer --warmup would keep them out)" : ""));
        Console.WriteLine(FormattableString.Invariant($"  shadows over the {shadows.Frames} frames (warm-up included): the still casters' map redrawn in {shadows.StillRedraws}, {(double)shadows.MovingCasters / Math.Max(1, shadows.Frames):F0} moving casters drawn over it per frame"));
        Console.WriteLine(FormattableString.Invariant($"  batch per frame: {(double)batch.Transformed / Math.Max(1, shadows.Frames):F0} entries transformed anew (the rest copied from the frame before), {(double)batch.Slivers / Math.Max(1, shadows.Frames):F0} triangles left out for covering no pixel or texel centre"));
        var (vertices, triangles) = window.BatchSize;
        window.TinyMeshes = false;
        window.Frame(scene, null);
        var (coarseVertices, coarseTriangles) = window.BatchSize;
        window.TinyMeshes = true;
        window.Frame(scene, null);
        Console.WriteLine(FormattableString.Invariant($"  the batch of the last frame: {vertices} vertices for {triangles} triangles (unshared, {3 * triangles} corners); without the tiny meshes one frame later {coarseVertices} vertices for {coarseTriangles} triangles"));
        if (scenePass is { Count: > 0 } && uiPass is { Count: > 0 })
        {
            // The sampler's warm-up frames came first: only the measured ones count.
            var measured = Math.Max(1, (int)(seconds * 60f));
            Console.WriteLine("  3D pass ms " + Stats(scenePass[^Math.Min(measured, scenePass.Count)..]) + "; UI pass ms " + Stats(uiPass[^Math.Min(measured, uiPass.Count)..]) + " (GL finished after each pass), of it issuing the UI " + Stats(uiIssue![^Math.Min(measured, uiIssue!.Count)..]));

            var drawn = scenePass.Count;
            foreach (var (name, ms) in parts!)
            {
                while (ms.Count < drawn)
                {
                    ms.Add(0);
                }

                var last = ms[^Math.Min(measured, ms.Count)..];
                Console.WriteLine(FormattableString.Invariant($"    {name} ms: mean {last.Sum() / last.Count:F2}, {Stats(last)}"));
            }
        }

        if (s_world)
        {
            // Paired in one run: blocks of frames with the world around the estate and without it, in
            // turn, so that the game's drift over time falls on both alike.
            const int Blocks = 6;
            var perBlock = Math.Max(30, (int)(seconds * 60f) / Blocks);
            var with = new List<double>();
            var without = new List<double>();
            for (var b = 0; b < 2 * Blocks; b++)
            {
                window.DrawsWorld = b % 2 == 0;
                var block = FrameSampler.Measure(() => window.Frame(scene, null), perBlock, scene: scene);
                (window.DrawsWorld ? with : without).Add(block.Median);
            }

            window.DrawsWorld = true;
            with.Sort();
            without.Sort();
            double withMedian = with[with.Count / 2], withoutMedian = without[without.Count / 2];
            var (baked, drawn) = window.SceneryVertices;
            Console.WriteLine(FormattableString.Invariant($"  the world around the estate (sky and still scenery, {drawn} of its {baked} vertices in view), measured in {Blocks} blocks of {perBlock} frames each way, in turn: median frame {withMedian:F0} µs with it, {withoutMedian:F0} µs without; it costs {withMedian - withoutMedian:F0} µs, {(withMedian - withoutMedian) / withMedian:P1} of the frame (block medians with: {string.Join(", ", with.Select(v => v.ToString("F0", System.Globalization.CultureInfo.InvariantCulture)))}; without: {string.Join(", ", without.Select(v => v.ToString("F0", System.Globalization.CultureInfo.InvariantCulture)))})"));
        }

        if (s_perItem)
        {
            PerItemPaired(window, scene, seconds, folder);
        }

        if (s_compare)
        {
            foreach (var slivers in new[] { true, false })
            {
                var (differing, maxDelta) = window.CompareWithFresh(scene, slivers, Path.Combine(folder, slivers ? "furrow-farm-diff-cache.png" : "furrow-farm-diff-slivers.png"));
                Console.WriteLine($"  the last frame drawn again by a new renderer {(slivers ? "(its batch built from nothing)" : "that keeps every sliver")}: {differing} pixels differ, by at most {maxDelta} in a channel");
            }
        }

        // The whole estate was drawn, every field with its farmer.
        var farmers = scene.FindAll<Character>().Count(c => c is not Player);
        if (window.Items == 0 || window.DrawCalls == 0 || farmers < FarmBench.Owners(refs).Count)
        {
            Console.Error.WriteLine($"tour farm: {window.Items} items, {window.DrawCalls} draw calls, {farmers} farmers for {FarmBench.Owners(refs).Count} fields");
            return 1;
        }

        return 0;
    }

    // Paired in one run: blocks of frames drawn by the batch and by one DrawMesh call per item, in turn, so
    // that both see the same stretch of the game. The first frames of a block pay for the switch (the
    // batch and its shadow maps rebuilt) and are left out.
    private static void PerItemPaired(Window window, Scene scene, float seconds, string folder)
    {
        const int Blocks = 8, Skip = 3;
        var perBlock = Math.Max(20, (int)(seconds * 60f) / Blocks);
        var batched = new List<double>();
        var perItem = new List<double>();
        var calls = (Batched: 0, PerItem: 0);
        for (var b = 0; b < 2 * Blocks; b++)
        {
            window.DrawsPerItem = b % 2 == 1;
            var times = window.DrawsPerItem ? perItem : batched;
            for (var f = 0; f < perBlock; f++)
            {
                var start = Stopwatch.GetTimestamp();
                window.Frame(scene, null);
                if (f >= Skip)
                {
                    times.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
                }
            }

            if (window.DrawsPerItem)
            {
                calls.PerItem = window.DrawCalls;
            }
            else
            {
                calls.Batched = window.DrawCalls;
            }
        }

        // A picture of the plain way's frame, to see that it draws the same estate.
        window.ShotPath = Path.Combine(folder, "furrow-farm-per-item.png");
        window.Frame(scene, null);
        window.DrawsPerItem = false;
        static (double Median, double P95) Of(List<double> t)
        {
            t.Sort();
            return (t[t.Count / 2], t[Math.Max(0, (int)Math.Ceiling(t.Count * 0.95) - 1)]);
        }

        var (bm, bp) = Of(batched);
        var (pm, pp) = Of(perItem);
        Console.WriteLine(FormattableString.Invariant($"  batched against one DrawMesh call per item, {Blocks} blocks of {perBlock} frames each way, in turn ({batched.Count} frames each measured): batched median {bm:F0} µs, p95 {bp:F0} µs, {calls.Batched} draw calls; per item median {pm:F0} µs, p95 {pp:F0} µs, {calls.PerItem} draw calls; the batch is {pm / bm:F2}× faster at the median, {pp / bp:F2}× at the p95"));
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    // CPU time of the calling thread (Linux): what the main thread did, whatever else the machine runs.
    private static double MainThreadCpuMs() =>
        OperatingSystem.IsLinux() && ClockGetTime(3 /* CLOCK_THREAD_CPUTIME_ID */, out TimeSpec t) == 0
            ? (t.Seconds * 1000.0) + (t.Nanoseconds / 1e6) : 0;

    internal static string Stats(List<double> ms)
    {
        ms.Sort();
        return FormattableString.Invariant($"min {ms[0]:F2} median {ms[ms.Count / 2]:F2} max {ms[^1]:F2}");
    }
}
