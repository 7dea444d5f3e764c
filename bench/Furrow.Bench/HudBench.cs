/*
 * Builds the HUD in a headless scene, brings it to a steady state, then times the same per-frame
 * work twice through FrameSampler. A sample covers one host step plus the collection of the UI's
 * draw commands, so layout and drawing costs that fall in either are counted together. Both phases
 * share one scene, inventory and command list, so the second starts from whatever state the first
 * left and their order matters.
 */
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
        // Program strips the benchmark's name, so args[0] is the frame count of each phase; text
        // that is not an integer throws.
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 6000;
        var scene = new Scene("hud-bench");
        var host = new HeadlessHost(scene) { BeforeFrame = s => s.Input.SetScreenSize(new Vector2(540f, 960f)) };
        var managers = scene.CreateObject("Managers");
        scene.CreateObject("SaveManager", managers.Transform).AddComponent<SaveManager>();
        scene.CreateObject("HapticManager", managers.Transform).AddComponent<HapticManager>();
        CharactersContent.BuildManagers(scene, managers.Transform);
        var roster = CharactersContent.BuildRoster(scene, managers.Transform);
        roster.Init();
        // Set before AddSpecialTime below, and large so that the countdown can outlast both
        // phases.
        roster.m_timeAddedPerRewarded = 100_000f;
        var canvas = UiFactory.ScreenCanvas(scene, "UICanvas");
        var view = HudPrefab.Build(canvas.Transform, scene.Assets.Require<ResourceTable>(ResourceTable.AssetPath));
        var ui = scene.CreateObject("UIManager", managers.Transform).AddComponent(new UIManager { m_targetCanvas = canvas });
        var inventory = InventoryManager.In(scene)!;
        foreach (var id in HudPrefab.DisplayedResources(scene.Assets.Require<ResourceTable>(ResourceTable.AssetPath)))
        {
            inventory.AddCurrency(id, 25);
        }

        ui.OpenView("game", null);
        roster.Player!.CanMove = true;
        roster.AddSpecialTime();
        view.ShowAction(ActionList.Mow, null);
        var commands = new List<UiDrawCommand>();
        var system = scene.GetSystem<UiSystem>();
        // These 240 steps run outside the sampler, so the cost of opening the view and the first
        // changes stays out of the settled figures.
        host.Step(240);
        system.CollectDrawCommands(commands);

        var settled = FrameSampler.Run(
            () =>
            {
                host.Step();
                system.CollectDrawCommands(commands);
            },
            frames,
            scene: scene);
        var gains = 0;
        var frame = 0;
        var easing = FrameSampler.Run(
            () =>
            {
                // True on calls 0, 30, 60 and so on: 6000 calls make 200 gains. The gains run
                // inside the timed delegate, but at one frame in 30 (3.3%) they are too few to set
                // the p95 by themselves; look for them in the max and the bytes.
                if (frame++ % 30 == 0)
                {
                    inventory.AddCurrency(ResourceIds.Coin, 37);
                    inventory.AddCurrency(ResourceIds.Weat, 3);
                    gains++;
                }

                host.Step();
                system.CollectDrawCommands(commands);
            },
            frames,
            scene: scene);

        // The command count is what the list holds after the last easing frame.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"hud: {commands.Count} draw commands, {frames} frames per phase; {FrameSampler.JitMode}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  settled (timer counting): {settled}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  easing (a coin and crop gain every 30 frames, {gains} in all): {easing}"));
        return 0;
    }
}
