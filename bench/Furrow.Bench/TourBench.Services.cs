using Furrow.Engine.Scenes;
using Furrow.Engine.Storage;
using Furrow.Sdk;
using Nerva.UI;

namespace Furrow.Bench;

public static partial class TourBench
{
    /// <summary>
    /// The outside services as a player meets them, in a real window: the special button at a field, the
    /// rewarded house ad and the special look it pays for, then (with the whole estate revealed, so several
    /// crops grow) a rain event, its screen, the interstitial when it closes and the watered fields.
    /// </summary>
    private static int Services(string folder)
    {
        Directory.CreateDirectory(folder);

        // A fresh data folder of its own, so the event logs hold this tour's events only.
        var data = Path.Combine(folder, "data");
        if (Directory.Exists(data))
        {
            Directory.Delete(data, true);
        }

        Directory.CreateDirectory(data);
        using var window = new Window();
        var scene = new Scene("services-tour") { Store = new MemoryPreferenceStore(), DataFolder = data };
        scene.Log.AddSink(new Furrow.Engine.Diagnostics.TextWriterSink(Console.Out));
        scene.Random.Seed(7);
        var game = GameScene.Build(scene);
        var network = LocalServices.In(scene).AdNetwork;
        var ads = AdManager.In(scene)!;
        var weather = WeatherManager.In(scene)!;
        var hud = (InGameView)game.Ui.GetView("game")!;
        var player = CharactersManager.In(scene)!.Player!;

        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                window.Frame(scene, null);
            }
        }

        bool Until(Func<bool> condition, float seconds)
        {
            for (var i = 0; i < seconds * 60f; i++)
            {
                if (condition())
                {
                    return true;
                }

                window.Frame(scene, null);
            }

            return condition();
        }

        void Shot(string name)
        {
            window.ShotPath = Path.Combine(folder, name + ".png");
            window.Frame(scene, null);
        }

        string? Fail(string what)
        {
            Console.Error.WriteLine("services tour: " + what);
            return what;
        }

        // A new player's first loop first (sow, water, harvest, sell, buy the first tile), as the autopilot plays it.
        var pilot = window.Pilot(scene, game);
        var loop = new FirstLoop(pilot);
        if (!loop.Play())
        {
            Fail("the first loop did not go through: " + loop.Failure);
            return 1;
        }

        Until(ads.IsRewardedReady, 20f);
        var field = game.World.Elements.OfType<FarmFieldElement>().First(f => f.Active && !f.Merged);
        player.WarpTo(field.Transform.Position);
        if (!Until(() => ads.IsRewardedReady() && hud.ActionsBar!.SpecialAction!.GameObject.ActiveInHierarchy, 20f))
        {
            Fail("the special button was never offered");
            return 1;
        }

        Frames(30);
        Shot("01-special-button");

        hud.ActionsBar!.SpecialAction!.OnActionButtonClicked();
        Frames(90);
        Shot("02-rewarded-ad");
        Until(() => network.RewardSecondsLeft <= 0f, 6f);
        Frames(20);
        Shot("03-reward-earned");
        network.Close();
        Frames(150);
        Shot("04-special-mode");

        // Off the field, so the work stops and the rain can be offered.
        player.WarpTo(game.World.GetPlayerSpawn() + new System.Numerics.Vector3(0f, 0f, -7f));
        Frames(30);
        GameRig.UnlockEverything(game);

        // The rewarded ad began a capping period: no rain (and no interstitial) before it has passed. The
        // short form shortens it and arms the cycle again, as a quicker capping would.
        var capping = ads.m_capingTime;
        if (Short)
        {
            ads.m_capingTime = 3f;
            weather.Init();
        }

        var wait = ads.CapingTime - (scene.Clock.RealTime - ads.LastCapingTime) + WeatherManager.c_retryDelay + 10f;
        if (!Until(() => weather.IsRaining, wait))
        {
            Fail($"no rain came within {wait:F0} s (capping {ads.CapingTime:F0} s)");
            return 1;
        }

        Frames(90);
        Shot("05-rain-offered");

        // The rain screen closes as the player dismisses it; without that screen, what it does on closing.
        if (game.Ui.GetView("rain") is { } rain)
        {
            game.Ui.CloseView(rain.Id);
        }
        else
        {
            ads.ShowInterstitial();
            weather.Rain();
        }

        Frames(30);
        Shot("06-interstitial");
        if (network.ShowingFormat != Furrow.Sdk.Ads.AdFormat.Interstitial)
        {
            Fail("no interstitial after the rain screen");
            return 1;
        }

        Until(() => network.CanClose, 5f);
        Frames(10);
        Shot("07-interstitial-close");
        network.Close();

        // The capping as it was: the next rain waits for it again, as after any interstitial.
        ads.m_capingTime = capping;
        Frames(60);
        Shot("08-rain-watered");
        var dry = game.World.Elements.OfType<FarmFieldElement>().Where(f => f.Active && !f.Merged && f.CurrentActionIndex != WeatherManager.c_wateredStep).Select(f => f.Name).ToList();
        if (dry.Count > 0)
        {
            Fail("fields the rain did not water: " + string.Join(", ", dry));
            return 1;
        }

        Frames(420);
        Shot("09-after-rain");
        // Right after an ad, the next one is still loading: a press on the special button then says so.
        ads.ShowRewarded();
        Until(() => network.RewardSecondsLeft <= 0f, 6f);
        network.Close();
        ads.ShowRewarded();
        Frames(40);
        Shot("10-try-again-later");
        if (game.Ui.GetView("message") is not { IsOpened: true })
        {
            Fail("no message when no rewarded ad is ready");
            return 1;
        }

        Console.WriteLine("The latest events of the local logs (furrow events --data-dir " + data + "):");
        Furrow.Desktop.Commands.EventsCommand.Print(data, 40, null, Furrow.Desktop.Commands.CommandConsole.System());
        Console.WriteLine("fields watered: " + string.Join(", ", game.World.Elements.OfType<FarmFieldElement>().Where(f => f.Active && !f.Merged).Select(f => f.Name + " step " + f.CurrentActionIndex)));
        var logged = string.Concat(Directory.GetFiles(Path.Combine(data, LocalServices.EventsFolderName)).Select(File.ReadAllText));
        foreach (var expected in new[] { "session_start", "level_start", "tile_unlocked" })
        {
            if (!logged.Contains("\"" + expected + "\"", StringComparison.Ordinal))
            {
                Fail("no " + expected + " event was logged");
                return 1;
            }
        }

        Console.WriteLine("services tour played");
        return 0;
    }
}
