using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;
using Nerva.Core;
using Nerva.Inventory;
using Nerva.UI;

namespace Furrow.Bench;

/// <summary>
/// Per-frame cost of the in-game HUD as the game builds it: the counters, the resource column, the
/// special-mode timer counting down and the action bar up. Two phases: everything settled (the steady
/// state, where only the timer's text changes, once a second), then a coin gain every 30 frames so the counters keep easing. Reports time and bytes per frame.
/// </summary>
public static class HudBench
{
    public static int Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 6000;
        var scene = new Scene("hud-bench");
        var host = new HeadlessHost(scene) { BeforeFrame = s => s.Input.SetScreenSize(new Vector2(540f, 960f)) };
        var managers = scene.CreateObject("Managers");
        scene.CreateObject("SaveManager", managers.Transform).AddComponent<SaveManager>();
        scene.CreateObject("HapticManager", managers.Transform).AddComponent<HapticManager>();
        CharactersContent.BuildManagers(scene, managers.Transform);
        var roster = CharactersContent.BuildRoster(scene, managers.Transform);
        roster.Init();
        roster.m_timeAddedPerRewarded = 100_000f;
        var canvas = UiFactory.ScreenCanvas(scene, "UICanvas");
        var view = HudPrefab.Build(canvas.Transform);
        var ui = scene.CreateObject("UIManager", managers.Transform).AddComponent(new UIManager { m_targetCanvas = canvas });
        var inventory = InventoryManager.In(scene)!;
        foreach (var id in HudPrefab.s_displayedResources)
        {
            inventory.AddCurrency(id, 25);
        }

        ui.OpenView("game", null);
        roster.Player!.CanMove = true;
        roster.AddSpecialTime();
        view.ShowAction(ActionList.Mow, null);
        var commands = new List<UiDrawCommand>();
        var system = scene.GetSystem<UiSystem>();
        host.Step(240);
        system.CollectDrawCommands(commands);

        Measure(host, system, commands, frames, null); // warm-up: the code paths reach their optimised form
        var (settledUs, settledBytes) = Measure(host, system, commands, frames, null);
        var gains = 0;
        var (easingUs, easingBytes) = Measure(host, system, commands, frames, i =>
        {
            if (i % 30 == 0)
            {
                inventory.AddCurrency("coin", 37);
                inventory.AddCurrency("weat", 3);
                gains++;
            }
        });

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"hud: {commands.Count} draw commands, {frames} frames per phase"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  settled (timer counting): {settledUs:F1} us/frame, {settledBytes:F1} bytes/frame"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  easing ({gains} gains): {easingUs:F1} us/frame, {easingBytes:F1} bytes/frame"));
        return 0;
    }

    private static (double Us, double Bytes) Measure(HeadlessHost host, UiSystem system, List<UiDrawCommand> commands, int frames, Action<int>? perFrame)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            perFrame?.Invoke(i);
            host.Step();
            system.CollectDrawCommands(commands);
        }

        sw.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return (sw.Elapsed.TotalMicroseconds / frames, (double)allocated / frames);
    }
}
