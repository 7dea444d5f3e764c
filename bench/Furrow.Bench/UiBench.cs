/*
 * Measures what a frame of UI and camera work costs in a headless scene. Run scripts the mouse
 * through the host's BeforeFrame callback, builds cameras, a HUD and world-space pictos, and warms
 * everything up. It then samples twice: the full step plus draw-command collection, and the
 * collection alone. Both runs share one scene and one command list, and the button handlers share
 * a click counter printed at the end.
 */
using System.Globalization;
using System.Numerics;
using Furrow.Engine.Cameras;
using Furrow.Engine.Hosting;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;

namespace Furrow.Bench;

/// <summary>
/// Per-frame cost of the UI and camera systems: a HUD of 60 buttons (image + label each) in nested canvas
/// groups, 40 world-space pictos projected through a brain-driven camera with noise, a moving and
/// clicking mouse, and the host's draw-list collection. Reports time and bytes allocated per frame.
/// </summary>
public static class UiBench
{
    public static int Run(string[] args)
    {
        // Only the first argument is read, as a bare number; text that is not an integer throws
        // instead of falling back to 5,000.
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5000;
        var scene = new Scene("ui-bench");
        var host = new HeadlessHost(scene);
        // Captured by the callback, so the mouse path carries on from the warm-up into the
        // measured frames instead of starting again.
        var frame = 0;
        host.BeforeFrame = s =>
        {
            s.Input.SetScreenSize(new Vector2(540f, 960f));
            // The pointer rests on a spot for 20 frames, pressed for the first 10: one click per spot.
            var t = frame++ % 480;
            // 480 frames make 24 spots, going diagonally from (40, 120) to (500, 810), all inside
            // the 540 by 960 screen; then the path repeats.
            s.Input.SetMouse(new Vector2(40f + ((t / 20) * 20f), 120f + ((t / 20) * 30f)), t % 20 < 10);
        };

        var cameraGo = scene.CreateObject("Main Camera");
        cameraGo.Tag = Camera.MainCameraTag;
        cameraGo.AddComponent<Camera>();
        cameraGo.AddComponent<CameraBrain>();
        for (var i = 0; i < 3; i++)
        {
            var v = scene.CreateObject("VCam" + i);
            v.Transform.Position = new Vector3(i * 2f, 12f, -10f);
            v.Transform.LookAt(Vector3.Zero);
            // Distinct priorities leave no tie between the cameras.
            v.AddComponent<VirtualCamera>().Priority = i;
            v.AddComponent<VirtualCameraNoise>();
        }

        var canvasGo = scene.CreateObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();
        var clicks = 0;
        for (var g = 0; g < 6; g++)
        {
            var group = scene.CreateObject("Group" + g, canvasGo.Transform);
            group.AddComponent<RectTransform>().SizeDelta = new Vector2(1080f, 300f);
            group.AddComponent<CanvasGroup>().Alpha = 0.9f;
            for (var b = 0; b < 10; b++)
            {
                var buttonGo = scene.CreateObject("Button" + b, group.Transform);
                var rt = buttonGo.AddComponent<RectTransform>();
                rt.SizeDelta = new Vector2(100f, 100f);
                // Ten buttons 100 wide at steps of 100 stand edge to edge from -450 to 450. The
                // groups are given no position of their own, so the row offset, -750 to 750, is
                // what separates them.
                rt.AnchoredPosition = new Vector2((b * 100f) - 450f, (g * 300f) - 750f);
                buttonGo.AddComponent<Image>().CornerRadius = 20f;
                buttonGo.AddComponent<Button>().OnClick += () => clicks++;
                var label = scene.CreateObject("Label", buttonGo.Transform).AddComponent<Text>();
                label.Content = "12<sprite=0>";
                label.OutlineWidth = 4f;
            }
        }

        for (var i = 0; i < 40; i++)
        {
            var picto = scene.CreateObject("Picto" + i);
            // Eight columns by five rows: whole-number division gives the row, so i = 39 lands at
            // x = 3, z = 8.
            picto.Transform.Position = new Vector3((i % 8) - 4f, 1.5f, (i / 8) * 2f);
            var canvas = picto.AddComponent<Canvas>();
            canvas.RenderMode = RenderMode.WorldSpace;
            // At this scale the 120-unit canvas is 1.2 world units wide, slightly more than the
            // 1-unit column spacing, so neighbours overlap a little.
            canvas.WorldUnitSize = 0.01f;
            canvas.RectTransform.SizeDelta = new Vector2(120f, 120f);
            picto.AddComponent<CanvasGroup>();
            scene.CreateObject("Icon", picto.Transform).AddComponent<Image>().Sprite = ResourceIds.IconOf(ResourceIds.Coin);
        }

        // One list serves all collections, so the figures do not include creating a new list per
        // frame.
        var commands = new List<UiDrawCommand>();
        var ui = scene.GetSystem<UiSystem>();
        // These steps and the single collection after them keep first-use costs, such as compiling
        // methods and growing the list, out of the samples.
        host.Step(120);
        ui.CollectDrawCommands(commands);

        var whole = FrameSampler.Run(
            () =>
            {
                host.Step();
                ui.CollectDrawCommands(commands);
            },
            frames);
        // The host is not stepped here, so each sample collects the same unchanged scene. Compare
        // it with the figure above to see how much of a frame is spent outside collection.
        var collect = FrameSampler.Run(() => ui.CollectDrawCommands(commands), frames);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ui: {commands.Count} draw commands, {frames} frames; {FrameSampler.JitMode}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame (two layouts, routing, cameras) + collect: {whole}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  collect only: {collect}"));
        // The count includes clicks made during the 120 warm-up frames; a spot that misses the
        // buttons adds none.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {clicks} clicks routed"));
        return 0;
    }
}
