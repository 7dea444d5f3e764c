/*
 * Plays one built game through its screens in a fixed script and turns the outcome into an exit
 * code. Run sets up the window, scene and autopilot, then repeats one pattern: cause a screen to
 * open, wait until it accepts input, take a shot, check the result. The steps share one scene,
 * save and inventory, so their order matters: each starts from the state the previous one left. A
 * failed check is noted and the script goes on. Profile is a side measurement of the in-game
 * screen, skipped in a short tour.
 */
using Furrow.Engine.Scenes;
using Furrow.Engine.Storage;
using Furrow.Engine.UI;
using Furrow.Sdk.Review;
using Nerva.UI;

namespace Furrow.Bench;

/// <summary>
/// `tour screens [folder]`: the pop-up screens in a real window, each opened the way the game opens it
/// (the HUD's gear, the land counter passing five, a message request, the rain, the level states), pressed
/// through their own buttons, with a screenshot of each step. Exit code 1 when a screen does not do its job.
/// </summary>
internal static class TourScreens
{
    /// <summary>Times the 3D and the UI pass (a GL finish after each) over 300 frames of whatever is on screen.</summary>
    public static void Profile(TourBench.Window window, Autopilot pilot, string what)
    {
        pilot.Frames(60);
        // The lists are created after the 60 warm-up frames, so those frames do not enter the
        // figures.
        window.SceneMs = [];
        window.UiMs = [];
        window.UiCollectMs = [];
        window.UiDrawMs = [];
        // The counter covers the current thread only, so what other threads allocate is not in the
        // result.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        pilot.Frames(300);
        // Read before the report is built, so the strings of the report are not counted. The
        // division by 300 below is a whole-number one: 1000 bytes in total would print as 3 per
        // frame.
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Console.WriteLine(what + ": 3D pass ms " + TourBench.Stats(window.SceneMs) + "; UI pass ms " + TourBench.Stats(window.UiMs)
            + $" ({window.UiCommands} UI commands, {allocated / 300} bytes allocated per frame); of it collect " + TourBench.Stats(window.UiCollectMs) + ", issue " + TourBench.Stats(window.UiDrawMs));
        window.UiCollectMs = null;
        window.UiDrawMs = null;
        window.SceneMs = null;
        window.UiMs = null;
    }

    public static int Run(string folder, int width, int height)
    {
        Directory.CreateDirectory(folder);
        using var window = new TourBench.Window();
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        // An answer kept from an earlier run in the same folder could satisfy the review check
        // further down. Deleting a file that is not there does nothing, but a missing folder would
        // throw, so the folder is created first.
        File.Delete(Path.Combine(data, LocalReviewService.AnswerFileName));
        var scene = new Scene("screens") { Store = new MemoryPreferenceStore(), DataFolder = data };
        // Seeded before the game is built, so whatever the build draws from this generator repeats
        // from run to run.
        scene.Random.Seed(7);
        var game = GameScene.Build(scene);
        var pilot = window.Pilot(scene, game);
        var failures = new List<string>();
        void Check(bool ok, string what)
        {
            // Only records the failure; the count decides the exit code at the end.
            if (!ok)
            {
                failures.Add(what);
                Console.WriteLine("FAILED: " + what);
            }
        }

        void Shot(string name, int settle = 0) => window.Shot(pilot, Path.Combine(folder, name + ".png"), settle);

        var ui = game.Ui;
        // False while the view is missing, closed, or open but not yet interactable, for instance
        // when a tap would come too early. An opened view without a CanvasGroup throws here
        // instead of giving false.
        bool Ready(string view) => ui.GetView(view) is { IsOpened: true } v && v.GetComponent<CanvasGroup>()!.Interactable;
        pilot.Until(() => game.States.CurrentState == "menu" && Ready("menu"), 5f);
        pilot.TapToStart();
        pilot.Until(() => Ready("game"), 3f);
        Shot("01-hud", 30);
        if (!TourBench.Short)
        {
            Profile(window, pilot, "in-game screen");
        }

        game.Inventory.AddCurrency("coin", 4);
        Shot("02-coins-flying", 14);

        pilot.Tap("UICanvas/InGameView/SafeArea/SettingsButton");
        pilot.Until(() => Ready("settings"), 2f);
        Check(scene.Clock.TimeScale == 0f, "the settings pause the game");
        Shot("03-settings", 20);

        // The pattern needs the toggle to exist and be inactive; a wrong path gives null and fails
        // the check too.
        Check(scene.Find("UICanvas")!.Transform.Find("SettingsView/PopUp/Content/HapticsToggle") is { GameObject.ActiveSelf: false }, "a machine that cannot vibrate gets no vibration switch");
        pilot.Tap("UICanvas/SettingsView/PopUp/Content/InterfaceSize/Larger");
        Check(game.Save.GetInterfaceSize() == 2, "the interface size is stored");
        pilot.Tap("UICanvas/SettingsView/PopUp/Content/MusicToggle/Volume/Quieter");
        // Compared within 0.0001, because a volume reached by float arithmetic need not equal 0.9
        // exactly.
        Check(MathF.Abs(game.Save.GetMusicVolume() - 0.9f) < 1e-4f, "the music's volume is stored");
        pilot.Tap("UICanvas/SettingsView/PopUp/Content/SoundToggle/Toggle");
        Check(!game.Save.GetSoundEnabled(), "the sound's switch is stored");
        Shot("04-settings-changed", 20);
        // The opposite buttons are pressed in reverse order, so that the later screens are not
        // shown with the changed settings.
        pilot.Tap("UICanvas/SettingsView/PopUp/Content/SoundToggle/Toggle");
        pilot.Tap("UICanvas/SettingsView/PopUp/Content/MusicToggle/Volume/Louder");
        pilot.Tap("UICanvas/SettingsView/PopUp/Content/InterfaceSize/Smaller");

        pilot.Tap("UICanvas/SettingsView/PopUp/ResumeButton");
        // Waits for IsOpened and not for Ready to turn false, since Ready is also false for a view
        // that is still open but not interactable.
        pilot.Until(() => !ui.GetView("settings")!.IsOpened, 2f);
        Check(scene.Clock.TimeScale == 1f, "closing the settings resumes the game");
        Shot("05-resumed", 5);

        ui.OpenViewAdditive("message", "Please try again later");
        Shot("06-message", 25);
        // Sent while the first message is still up; the check then looks for the first text.
        ui.OpenViewAdditive("message", "dropped");
        Check(scene.FindFirst<MessageView>(true)!.GetComponentInChildren<PopUp>(true)!.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Content == "Please try again later", "a second message is dropped");
        // At 60 frames a second this is about 3.3 seconds, just past the three the message stays.
        pilot.Frames(200);
        Check(!ui.GetView("message")!.IsOpened, "the message closes itself after three seconds");

        game.Inventory.AddCurrency("bloc", 6);
        pilot.Until(() => Ready("rating"), 2f);
        Check(ui.GetView("rating")!.IsOpened, "the rating screen opens past five blocs");
        Shot("07-rating", 30);
        pilot.Tap("UICanvas/RatingView/PopUp/ThumbUp");
        var review = ReviewDialogManager.In(scene)!.Service;
        Check(review is { IsShowing: true }, "thumb up shows the review dialog");
        Shot("08-review-dialog", 20);
        pilot.Tap("LocalReviewService/ReviewCanvas/Card/Star4");
        Shot("09-review-four-stars", 5);
        pilot.Tap("LocalReviewService/ReviewCanvas/Card/Submit");
        // The 4 matches the Star4 button pressed above, and the dialog must also have closed.
        Check(review is { IsShowing: false } && review.ReadAnswer() == 4, "the answer is kept in review.json");
        game.Inventory.AddCurrency("bloc", 1);
        // Gives the rating screen time to appear again, as the check after it would prove little
        // right after the extra bloc.
        pilot.Frames(30);
        Check(!ui.GetView("rating")!.IsOpened, "the rating screen opens only once");

        ui.OpenViewAdditive("rain", null);
        pilot.Until(() => Ready("rain"), 2f);
        Shot("10-rain", 10);
        pilot.Tap("UICanvas/RainView/PopUp/LetItRain");
        var network = Furrow.Sdk.LocalServices.In(scene).AdNetwork;
        pilot.Until(() => network.ShowingFormat == Furrow.Sdk.Ads.AdFormat.Interstitial, 2f);
        // Repeats the condition of the wait, so that an ad that did not come is recorded as a
        // failure.
        Check(network.ShowingFormat == Furrow.Sdk.Ads.AdFormat.Interstitial, "the interstitial follows the rain screen");
        pilot.Frames(40);
        Check(!ui.GetView("rain")!.IsOpened, "the rain screen closes");

        // A screen asked for while the ad shows waits for it, instead of opening where it cannot be reached.
        game.States.ChangeState("success");
        Shot("11-interstitial", 30);
        Check(!ui.GetView("success")!.IsOpened, "the success screen waits for the ad");
        // The close button is tapped only once the ad allows closing.
        pilot.Until(() => network.CanClose, 10f);
        Shot("12-interstitial-close", 5);
        pilot.Tap("HouseAds/FullScreenAd/Close");
        Check(network.ShowingPlacement is null, "the ad's close button closes it");

        // No new state change is made here: the request made during the ad has to open the screen.
        pilot.Until(() => Ready("success"), 3f);
        Check(Ready("success"), "the success screen opens after the ad");
        Shot("13-success", 10);
        game.States.ChangeState("failed");
        pilot.Until(() => Ready("failed"), 3f);
        Shot("14-failed", 10);
        pilot.Tap("UICanvas/FailedView/PopUp/RetryButton");
        pilot.Frames(60);
        Check(game.States.CurrentState == "menu", "retry goes back to the menu");

        // Back into play from the menu, because the celebration check below expects the "game"
        // state.
        pilot.Until(() => Ready("menu"), 3f);
        pilot.TapToStart();
        scene.GetSystem<Furrow.Engine.Rendering.RenderRegistry>().Settings.RenderScale = 0.5f;
        Shot("15-render-scale-half", 60);

        // The finished monument's pop-up, as its last piece opens it, over the game that goes on.
        scene.GetSystem<Furrow.Engine.Rendering.RenderRegistry>().Settings.RenderScale = 1f;
        ui.OpenViewAdditive(CelebrationView.c_viewId, new CelebrationView.Stats(3900f, 24, 6));
        pilot.Until(() => Ready(CelebrationView.c_viewId), 2f);
        Shot("16-celebration", 20);
        // The view was opened on top without a state change, unlike success and failed, which are
        // reached through ChangeState.
        Check(game.States.CurrentState == "game", "the celebration leaves the state in game");
        pilot.Tap("UICanvas/CelebrationView/PopUp/ContinueButton");
        pilot.Frames(40);
        Check(!ui.GetView(CelebrationView.c_viewId)!.IsOpened, "Keep farming closes the celebration");

        Console.WriteLine(failures.Count == 0 ? "every screen opened and did its job" : failures.Count + " screen checks failed");
        return failures.Count == 0 ? 0 : 1;
    }
}
