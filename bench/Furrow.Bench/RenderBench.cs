/*
 * Opens a real window, draws a generated field and a UI overlay as fast as it can, and reports
 * frame times, CPU times and draw calls for three phases. BuildField, ConfigureView and
 * MakeLabelTexts prepare the content once; each phase then defines its own Frame, which refills
 * both draw lists, draws and presents. FrameSampler first runs Frame as warm-up and then measures
 * it, and the counters are reset or read between the two. With --profile, Mark splits each frame
 * into passes, at the price of waiting for GL after each one.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Furrow.Desktop.Rendering;
using Raylib_cs;

namespace Furrow.Bench;

/// <summary>
/// Frame-rate bench of the Raylib renderers: a 540×960 window with a farm-like field of mixed meshes,
/// 200 outlined labels and rounded panels, measured with shadows on and off (a still scene), then with
/// shadows on while the characters walk (every frame rebuilds the batch and redraws the shadow map).
/// Options: --count N (meshes, default 5000), --labels N (default 200), --seconds S per phase (default 4),
/// --screenshot PATH (saved with shadows on), --width/--height, --shadow-size N, --shadow-interval N,
/// --only KIND (every item drawn as one primitive), --msaa, --off-first, --closeup, --profile (time per
/// pass, with a GL finish after each).
/// </summary>
public static partial class RenderBench
{
    /// <summary>
    /// A C library call, reached only behind the Linux check in Run.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    /// <summary>
    /// Mirrors the native timespec of 64-bit Linux, two 8-byte integers in this order; sequential
    /// layout keeps them so for the call below.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    /// <summary>
    /// Returns 0 on success, which ThreadCpuMs checks before it trusts the time; on failure, or on
    /// another system, the main-thread figure is 0.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    // CPU time of the calling thread (Linux), to tell a busy main thread from waiting on GL workers.
    private static double ThreadCpuMs() =>
        OperatingSystem.IsLinux() && ClockGetTime(3 /* CLOCK_THREAD_CPUTIME_ID */, out TimeSpec t) == 0
            ? (t.Seconds * 1000.0) + (t.Nanoseconds / 1e6) : 0;

    /// <summary>
    /// Returns 2 if no window can be opened and 0 after all phases. A malformed number in an option
    /// throws before the window exists for the options read here at the top.
    /// </summary>
    public static int Run(string[] args)
    {
        int count = IntOption(args, "--count", 5000);
        int labels = IntOption(args, "--labels", 200);
        double seconds = double.Parse(Option(args, "--seconds") ?? "4", CultureInfo.InvariantCulture);
        int width = IntOption(args, "--width", 540), height = IntOption(args, "--height", 960);
        string? screenshot = Option(args, "--screenshot");

        // Probing first gives a machine without a usable display a readable message instead of a
        // failure inside InitWindow.
        DisplayStatus display = DisplayProbe.Check();
        if (!display.CanOpenWindow)
        {
            Console.Error.WriteLine(DisplayProbe.DescribeFailure(display));
            return 2;
        }
        // Set ahead of InitWindow so that the buffers allocated from there on already fall under
        // the 512 MB threshold.
        if (OperatingSystem.IsLinux())
            _ = MallOpt(-3, 512 * 1024 * 1024); // M_MMAP_THRESHOLD: keep large native buffers off mmap

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads these flags when it creates the window, so they have to come before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (args.Contains("--msaa") ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(width, height, "Furrow render bench");
        // Zero lifts Raylib's frame cap; with a cap the samples would contain its waiting time.
        Raylib.SetTargetFPS(0);
        // Both renderers are disposed when the try block is left, before the finally closes the
        // window. That order matters because their GL resources need the context that CloseWindow
        // destroys.
        try
        {
            using var scene = new SceneRenderer(IntOption(args, "--shadow-size", 1024));
            scene.ShadowUpdateInterval = IntOption(args, "--shadow-interval", 1);
            using var ui = new UiRenderer(warn: Console.Error.WriteLine);
            Console.WriteLine($"font: {ui.FontPath ?? "built-in"}; GL renderer ready");
            var items = BuildField(count, scene);
            if (Option(args, "--only") is { } only)
            {
                // Replaces the mesh only; transforms, colours and shadow flags stay as built. The
                // name is matched without regard to case, and an unknown one throws.
                MeshHandle forced = MeshHandle.Of(Enum.Parse<MeshKind>(only, ignoreCase: true));
                for (int i = 0; i < items.Length; i++)
                    items[i].Mesh = forced;
            }
            var list = new RenderList(count);
            ConfigureView(list);
            if (args.Contains("--closeup"))
                list.Camera = RenderCamera.LookAt(new Vector3(2.5f, 5f, 9f), new Vector3(1.5f, 0.5f, 3f), 50f);
            var uiList = new UiDrawList();
            // --profile: a GL finish after every pass and the average time of each, to see where a frame goes.
            bool profile = args.Contains("--profile");
            var passTimes = new Dictionary<string, double>();
            var passClock = Stopwatch.StartNew();
            double passStart = 0;
            // Charges the time since passStart to the named pass and makes this moment the start
            // of the next, so consecutive calls divide a frame without gaps.
            void Mark(string pass)
            {
                double now = passClock.Elapsed.TotalMilliseconds;
                // The reference points into the dictionary: a new pass starts at 0, a known one is
                // added to in place with a single lookup.
                ref double total = ref CollectionsMarshal.GetValueRefOrAddDefault(passTimes, pass, out _);
                total += now - passStart;
                passStart = now;
            }
            if (profile)
                scene.PassFinished = Mark;
            string[] texts = MakeLabelTexts(labels);

            // Phases: shadows on, off, and on with the characters walking (every frame rebuilds the batch
            // and re-renders the shadow map, as in play).
            (bool Shadows, bool Moving)[] phases = args.Contains("--off-first") ? [(false, false), (true, false), (true, true)] : [(true, false), (false, false), (true, true)];
            // Taken after --only has been applied, so forcing capsules makes every item walk, and
            // forcing any other kind leaves nobody walking.
            bool[] walking = [.. items.Select(item => item.Mesh == MeshHandle.Capsule)];
            foreach ((bool shadows, bool moving) in phases)
            {
                list.ShadowsEnabled = shadows;
                int frames = 0;
                long drawCalls = 0;
                // Stays false through warm-up, so that drawCalls covers the same frames as the
                // count it is divided by.
                bool measuring = false;
                var clock = Stopwatch.StartNew();
                void Frame()
                {
                    // Motion follows the phase's clock rather than the frame number, so it looks
                    // the same at any frame rate.
                    double t = clock.Elapsed.TotalSeconds;
                    list.Clear();
                    // Walkers and the head added right after each step sideways.
                    var step = Matrix4x4.CreateTranslation(MathF.Sin((float)t * 2f) * 1.5f, 0, 0);
                    for (int i = 0; i < items.Length; i++)
                    {
                        // A read-only reference spares copying the whole item, matrix included,
                        // for each mesh in each frame.
                        ref readonly RenderItem item = ref items[i];
                        // A head is the item directly after its capsule, which is why the previous
                        // entry is checked too; BuildField has to keep that order.
                        bool walks = moving && (walking[i] || (i > 0 && walking[i - 1]));
                        // With row vectors the right-hand matrix applies last, so the step shifts
                        // the item along the world's x axis whatever its own scale or turn.
                        list.Add(item.Mesh, walks ? item.World * step : item.World, item.Color, item.CastsShadow);
                    }
                    FillUi(uiList, texts, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (float)t);

                    // Earlier GL work is finished and the pass clock restarted here, so filling
                    // the lists is not charged to the first pass.
                    if (profile)
                    {
                        SceneRenderer.FinishGl();
                        passStart = passClock.Elapsed.TotalMilliseconds;
                    }
                    Raylib.BeginDrawing();
                    scene.Draw(list, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                    ui.Draw(uiList);
                    if (profile)
                    {
                        SceneRenderer.FinishGl();
                        Mark("ui");
                    }
                    // Saved before EndDrawing, while the drawn frame is still in the back buffer.
                    // Frame 40 falls inside the warm-up, which waits for frames > 40, so writing
                    // the file does not disturb the samples. Both shadowed phases save to the same
                    // path, so the later one's picture remains.
                    if (shadows && screenshot != null && frames == 40)
                        Console.WriteLine(ScreenCapture.Save(screenshot) ? $"screenshot: {Path.GetFullPath(screenshot)}" : $"screenshot FAILED: {screenshot}");
                    Raylib.EndDrawing();
                    // This pass spans EndDrawing, where Raylib swaps the buffers and polls input.
                    if (profile)
                        Mark("present");
                    frames++;
                    if (measuring)
                        drawCalls += scene.DrawCalls;
                }

                int warmup = FrameSampler.WarmUp(Frame, () => frames > 40);
                // Drops the warm-up's pass times; the CPU readings that follow are baselines for
                // the same reason.
                passTimes.Clear();
                TimeSpan cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
                double mainBefore = ThreadCpuMs();
                measuring = true;
                FrameStats stats = FrameSampler.Measure(Frame, 200_000, seconds, warmup);
                int measuredFrames = stats.Frames;
                // CPU time of all threads (GL worker threads included): steadier than fps on a busy machine.
                double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / Math.Max(1, measuredFrames);
                double mainMs = (ThreadCpuMs() - mainBefore) / Math.Max(1, measuredFrames);
                // The median is in microseconds, so 1e6 / median is frames per second: 2,000 µs
                // gives 500. The visible and shadow-caster counts are read after the run and so
                // describe the last frame, not an average.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"shadows {(shadows ? "on " : "off")}{(moving ? " moving" : "")} ({FrameSampler.JitMode}): {1e6 / stats.Median:F1} fps at the median frame; " +
                    $"{count} meshes, {labels} labels; 3D draw calls/frame {(double)drawCalls / Math.Max(1, measuredFrames):F0}; visible {scene.VisibleItems}, shadow casters {scene.ShadowCasters}; CPU ms/frame: main thread {mainMs:F1}, all threads {cpuMs:F1}"));
                Console.WriteLine("  " + stats);
                if (profile)
                {
                    // Totals are divided by the measured frames, so a pass that runs only in some
                    // frames shows its average over all of them.
                    Console.WriteLine("  ms/frame by pass (GL finished after each): " + string.Join(", ",
                        passTimes.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key} {p.Value / Math.Max(1, measuredFrames):F2}"))));
                    passTimes.Clear();
                }
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>
    /// Called once for all phases; Frame refills the items but does not set camera, sky, fog or
    /// light again.
    /// </summary>
    private static void ConfigureView(RenderList list)
    {
        list.Camera = RenderCamera.LookAt(new Vector3(0, 17, 15), new Vector3(0, 0, -1), 50f);
        list.SkyColor = new Vector3(0.56f, 0.80f, 0.98f);
        list.Fog = new FogSettings { Color = new Vector3(0.70f, 0.86f, 0.98f), Start = 22f, End = 60f };
        DirectionalLight sun = DirectionalLight.WarmSun;
        sun.ShadowCenter = new Vector3(0, 0, -2);
        sun.ShadowExtent = 18f;
        list.Light = sun;
    }

    /// <summary>
    /// Builds ground, tiles, barn, monument and characters in a fixed order, then filler. The fixed
    /// part is 1,277 items: 1 ground plane, 1,261 for tiles and crops, 3 for the barn, 4 steps and
    /// 8 character parts. A default count of 5,000 therefore leaves 3,723 for filler, while a count
    /// under 1,277 loses the characters first. The fixed seed makes runs comparable, as long as the
    /// order of random draws is kept.
    /// </summary>
    private static RenderItem[] BuildField(int count, SceneRenderer scene)
    {
        var rng = new Random(7);
        var items = new List<RenderItem>(count);
        // A registered mesh: a little roof prism for barns.
        MeshHandle roof = scene.RegisterMesh(
            [new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f), new(0, 0.5f, -0.5f), new(0, 0.5f, 0.5f)],
            [0, 4, 1, 3, 2, 5, 0, 3, 5, 0, 5, 4, 1, 4, 5, 1, 5, 2, 0, 1, 2, 0, 2, 3]);
        Vector4[] grass = [C(0.45f, 0.80f, 0.28f), C(0.50f, 0.84f, 0.30f), C(0.42f, 0.76f, 0.26f)];
        Vector4 soil = C(0.45f, 0.30f, 0.20f), wet = C(0.55f, 0.27f, 0.18f);
        // Silently drops whatever exceeds the count, so the result never has more items than asked
        // for; the last tree may lack its crown.
        void Add(MeshHandle m, Matrix4x4 w, Vector4 c, bool shadow = true)
        {
            if (items.Count < count)
                items.Add(new RenderItem { Mesh = m, World = w, Color = c, CastsShadow = shadow });
        }
        // Scale, then yaw, then translation: the shape is sized along its own axes and turned on
        // the spot before it is moved. Turning after the move would swing it round the world's
        // origin.
        Matrix4x4 Trs(Vector3 p, Vector3 s, float yaw = 0) =>
            Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p);

        // Dark ground under the raised tiles so the gaps between them read as grooves, not sky.
        Add(MeshHandle.Plane, Trs(new(0, 0.01f, 0), new(40, 1, 40)), C(0.22f, 0.36f, 0.14f), false);
        const int half = 17; // 35 x 35 tiles
        for (int z = -half; z <= half; z++)
        {
            for (int x = -half; x <= half; x++)
            {
                // A 6 x 6 patch, 36 tiles, each carrying a crop as a second item.
                bool field = x >= -3 && x <= 2 && z >= -2 && z <= 3;
                if (field)
                {
                    // Equal x + z runs along diagonals, so every third diagonal is wet. Negative
                    // sums work too, since only a remainder of 0 is tested.
                    Add(MeshHandle.Cube, Trs(new(x, 0.05f, z), new(0.96f, 0.1f, 0.96f)), (x + z) % 3 == 0 ? wet : soil, false);
                    Add(MeshHandle.Cone, Trs(new(x, 0.1f, z), new(0.35f, 0.45f, 0.35f)), C(0.95f, 0.80f, 0.25f));
                }
                else
                {
                    // Heights vary between 0.20 and 0.24, so neighbouring tiles are not perfectly
                    // level.
                    Add(MeshHandle.Cube, Trs(new(x, 0.1f, z), new(0.98f, 0.2f + ((float)rng.NextDouble() * 0.04f), 0.98f)), grass[rng.Next(3)], false);
                }
            }
        }
        // Barn.
        Add(MeshHandle.Cube, Trs(new(5, 1.2f, -4), new(3, 2.2f, 2.4f)), C(0.78f, 0.25f, 0.18f));
        // The quarter turn lays the 3.2 long ridge along x, over the 3 wide barn. Its base at 2.3
        // is the top of the walls: 1.2 + 2.2 / 2.
        Add(roof, Trs(new(5, 2.3f, -4), new(2.4f, 2f, 3.2f), MathF.PI / 2), C(0.45f, 0.28f, 0.20f));
        Add(MeshHandle.Cube, Trs(new(5, 0.7f, -2.75f), new(1, 1.2f, 0.1f)), C(0.95f, 0.92f, 0.85f));
        // Stepped monument.
        for (int step = 0; step < 4; step++)
            Add(MeshHandle.Cube, Trs(new(-5.5f, 0.35f + (step * 0.5f), -5), new(3 - (step * 0.6f), 0.5f, 3 - (step * 0.6f))), C(0.72f - (step * 0.03f), 0.72f, 0.74f));
        // Characters.
        for (int i = 0; i < 4; i++)
        {
            // The head must be added straight after its capsule, because Frame finds heads by that
            // position.
            Add(MeshHandle.Capsule, Trs(new(-1 + (i * 1.3f), 0.75f, 5.5f), new(0.5f, 0.45f, 0.5f)), i == 0 ? C(0.25f, 0.50f, 0.95f) : C(0.95f, 0.55f, 0.20f));
            Add(MeshHandle.Sphere, Trs(new(-1 + (i * 1.3f), 1.45f, 5.5f), new(0.42f)), C(1f, 0.80f, 0.62f));
        }
        // Trees, rocks, crates, fence posts until the count is reached.
        while (items.Count < count)
        {
            float x = ((float)rng.NextDouble() * 34) - 17, z = ((float)rng.NextDouble() * 34) - 17;
            // A rejected spot uses up its two random numbers and adds nothing; the loop simply
            // tries again until the count is reached.
            if (MathF.Abs(x) < 8 && z > -7 && z < 7)
                continue; // keep the farm clear
            // Of ten values, five give round trees, two conifers, two rocks and one a crate. Trees
            // take two items each, the others one.
            int kind = rng.Next(10);
            float s = 0.8f + ((float)rng.NextDouble() * 0.6f);
            if (kind < 5)
            {
                Add(MeshHandle.Cylinder, Trs(new(x, 0.2f + (0.4f * s), z), new(0.22f * s, 0.4f * s, 0.22f * s)), C(0.50f, 0.33f, 0.20f));
                Add(MeshHandle.Sphere, Trs(new(x, 0.2f + (1.3f * s), z), new(1.2f * s)), rng.Next(2) == 0 ? C(0.25f, 0.68f, 0.25f) : C(0.33f, 0.75f, 0.22f));
            }
            else if (kind < 7)
            {
                Add(MeshHandle.Cylinder, Trs(new(x, 0.3f, z), new(0.18f, 0.1f, 0.18f)), C(0.45f, 0.30f, 0.18f));
                Add(MeshHandle.Cone, Trs(new(x, 0.4f, z), new(1.1f * s, 1.8f * s, 1.1f * s)), C(0.18f, 0.55f, 0.32f));
            }
            else if (kind < 9)
            {
                // The position doubles as the yaw in radians, which varies the rocks without
                // another random draw; the crates do the same with z.
                Add(MeshHandle.Sphere, Trs(new(x, 0.25f, z), new(0.7f * s, 0.45f * s, 0.6f * s), x), C(0.62f, 0.62f, 0.66f));
            }
            else
            {
                Add(MeshHandle.Cube, Trs(new(x, 0.5f, z), new(0.6f), z), C(0.85f, 0.62f, 0.30f));
            }
        }
        return [.. items];

        static Vector4 C(float r, float g, float b) => new(r, g, b, 1);
    }

    /// <summary>
    /// Made once before the phases, so that no frame pays for formatting. Three patterns alternate:
    /// 0 gives "Wheat 0", 1 gives "+1 &lt;sprite=0&gt;" and 2 gives "Carrot x2".
    /// </summary>
    private static string[] MakeLabelTexts(int labels)
    {
        string[] names = ["Wheat", "Corn", "Carrot", "Stone", "Wood", "Coins", "Pumpkin", "Milk"];
        var texts = new string[labels];
        for (int i = 0; i < labels; i++)
            texts[i] = i % 3 == 0 ? $"{names[i % names.Length]} {i * 7 % 100}" : i % 3 == 1 ? $"+{i % 25} <sprite=0>" : $"{names[i % names.Length]} x{i % 12}";
        return texts;
    }

    /// <summary>
    /// Refills the whole overlay each frame from the current window size, so it follows a resize; t
    /// drives the two moving fills.
    /// </summary>
    private static void FillUi(UiDrawList ui, string[] texts, int width, int height, float t)
    {
        ui.Clear();
        Vector4 white = new(1, 1, 1, 1), outline = new(0.18f, 0.12f, 0.08f, 1);
        // Top bar with resource counters.
        ui.AddRoundedRect(new(12, 12), new(width - 24, 64), 18, new(0.20f, 0.14f, 0.10f, 0.55f));
        // At a width of 540 the three counters sit 165.3 apart and are 155.3 wide, which leaves
        // gaps of 10.
        for (int i = 0; i < 3; i++)
        {
            float x = 22 + (i * ((width - 44) / 3f));
            ui.AddRoundedRect(new(x, 20), new(((width - 44) / 3f) - 10, 48), 14, new(1f, 0.96f, 0.88f, 1));
            ui.AddText(i == 0 ? "<sprite=0> 1,250" : i == 1 ? "Wheat 36" : "Lv 7", new(x, 20), new(((width - 44) / 3f) - 10, 48), 26,
                new(0.30f, 0.20f, 0.12f, 1));
        }
        // Progress bars and a radial timer.
        ui.AddRoundedRect(new(20, 90), new(220, 26), 13, new(0.15f, 0.10f, 0.08f, 0.7f));
        // The sine is shifted into 0 to 1, the range of a fill amount.
        ui.AddImage(new(24, 94), new(212, 18), -1, new(0.40f, 0.85f, 0.30f, 1), UiFillMethod.Horizontal, 0.5f + (0.5f * MathF.Sin(t)));
        // The remainder wraps the fill back to 0 every 4 seconds.
        ui.AddImage(new(width - 80, 88), new(60, 60), -1, new(1f, 0.80f, 0.25f, 0.9f), UiFillMethod.Radial, (t * 0.25f) % 1f);
        // World-space style labels over the field.
        for (int i = 0; i < texts.Length; i++)
        {
            float x = 10 + (i % 5 * ((width - 20) / 5f));
            // i / 5 is a whole row number, while the row count is fractional. With 200 labels in a
            // 960 high window, 40 rows share 540 pixels, 13.5 apart, so the 22 high boxes overlap.
            // The minimum of 1 keeps a handful of labels from being spread beyond the area.
            float y = 170 + (i / 5 * ((height - 420) / Math.Max(1f, texts.Length / 5f)));
            ui.AddText(texts[i], new(x, y), new((width - 20) / 5f, 22), 18, i % 3 == 1 ? new(1f, 0.88f, 0.30f, 1) : white,
                outlineColor: outline, outlineWidth: 2f);
        }
        // Bottom panel with buttons.
        ui.AddRoundedRect(new(16, height - 190), new(width - 32, 174), 26, new(1f, 0.95f, 0.84f, 0.96f));
        ui.AddText("Sell your harvest", new(16, height - 184), new(width - 32, 52), 34, new(1f, 1f, 1f, 1), outlineColor: outline, outlineWidth: 3f);
        for (int i = 0; i < 3; i++)
        {
            // At a width of 540 each button is 153.3 wide with gaps of 8, and the last ends at
            // 508, mirroring the left margin of 32.
            float bw = (width - 80) / 3f, bx = 32 + (i * (bw + 8));
            // The dark shape goes in first and reaches 8 pixels lower than the face added next,
            // which leaves a lip under the button.
            ui.AddRoundedRect(new(bx, height - 118), new(bw, 84), 20, new(0.20f, 0.55f, 0.15f, 1));
            ui.AddRoundedRect(new(bx, height - 122), new(bw, 80), 20, i == 1 ? new(0.98f, 0.62f, 0.18f, 1) : new(0.40f, 0.80f, 0.25f, 1));
            ui.AddText(i == 0 ? "Sell" : i == 1 ? "Buy" : "Hire", new(bx, height - 122), new(bw, 80), 30, white, outlineColor: outline, outlineWidth: 2.5f);
        }
    }

    /// <summary>
    /// Takes the argument after the first occurrence of the name as it stands, without checking
    /// whether it is itself an option. Null means the name is absent or comes last.
    /// </summary>
    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// The fallback covers only a missing value; text that is not a whole number throws.
    /// </summary>
    private static int IntOption(string[] args, string name, int fallback) =>
        Option(args, name) is { } v ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;
}
