/*
 * Drives the message, settings and rain pop-ups and the level-end screens on a running scene, and
 * checks labels, time scale, stored choices and calls to services. The pop-up cases build a
 * ScreensRig, open a view by its id or through a tap, and run frames by hand, since fades and
 * timers move on only while the host steps. A case that taps first waits for Ready, because a view
 * counts as opened before its group takes input. Tap itself runs four frames, which count towards
 * any timing that follows. The level-end case runs the game built by GameRig instead and reaches
 * its screens by changing state.
 */
using Furrow.Engine.Storage;
using Furrow.Engine.UI;
using Nerva.UI;

namespace Furrow.Game.Tests.UI;

public class PopUpScreensTests
{
    /// <summary>
    /// Looks the label up anew on each call, so it gives the text of the moment; a wrong path makes
    /// Element throw rather than return null.
    /// </summary>
    private static string MessageText(ScreensRig rig) =>
        rig.Element("MessageView/PopUp/Text").GameObject.GetComponent<Text>()!.Content;

    /// <summary>
    /// Frames last 0.05 s, so the checks fall at 2.5 s, 2.95 s (just before closing starts) and
    /// 3.35 s (after the fade's end at 3.2 s). The second request at 2.5 s must neither replace the
    /// text nor restart the three seconds, or the view would still be open at 3.35 s.
    /// </summary>
    [Fact]
    public void A_message_shows_its_text_closes_three_seconds_after_the_request_and_drops_a_second_one_meanwhile()
    {
        var rig = new ScreensRig(frameTime: 0.05f);
        var view = rig.View<MessageView>("message");
        rig.Ui.OpenViewAdditive("message", "Please try again later");
        Assert.Equal("Please try again later", MessageText(rig));

        rig.Host.RunFor(2.5f);
        rig.Ui.OpenViewAdditive("message", "second");
        Assert.Equal("Please try again later", MessageText(rig));

        // Closing starts at 3 s; the 0.2 s fade then ends it.
        rig.Host.RunFor(0.45f);
        Assert.True(view.IsOpened);
        rig.Host.RunFor(0.4f);
        Assert.False(view.IsOpened);
        Assert.False(view.GameObject.ActiveSelf);

        // While it was fading out, the request was dropped too; now a new one shows.
        rig.Ui.OpenViewAdditive("message", "third");
        Assert.Equal("third", MessageText(rig));
    }

    /// <summary>
    /// A plain string fills only the Text label; title and reason then show the missing-video
    /// wording. A MessageView.Request sets the title and the text itself.
    /// </summary>
    [Fact]
    public void A_message_says_what_went_wrong_and_its_ok_button_closes_it_before_its_time()
    {
        var rig = new ScreensRig(frameTime: 0.05f);
        var view = rig.View<MessageView>("message");
        rig.Ui.OpenViewAdditive("message", "Please try again later");
        // The OK button can be pressed only once the fade-in has made the group interactable; 40
        // frames allow 2 s for it.
        Assert.True(rig.Host.RunUntil(() => rig.Ready("message"), 40));
        Assert.Equal("No video ready", rig.Element("MessageView/PopUp/Title").GameObject.GetComponent<Text>()!.Content);
        Assert.Equal("The reward video could not be loaded.", rig.Element("MessageView/PopUp/Reason").GameObject.GetComponent<Text>()!.Content);

        rig.Tap("MessageView/PopUp/OkButton");
        rig.Host.RunFor(0.3f);
        Assert.False(view.IsOpened);

        // The three seconds of the first message end nothing: a message opened meanwhile keeps its own time.
        rig.Ui.OpenViewAdditive("message", new MessageView.Request("Saving failed", "The disk is full.", "Your farm is kept in memory"));
        // The first message's three seconds run out during this wait. A timer left over from it
        // would close the second message, which is itself only 2.5 s old at the end.
        rig.Host.RunFor(2.5f);
        Assert.True(view.IsOpened);
        Assert.Equal("Saving failed", rig.Element("MessageView/PopUp/Title").GameObject.GetComponent<Text>()!.Content);
        Assert.Equal("Your farm is kept in memory", MessageText(rig));
    }

    /// <summary>
    /// With pausing on, a scale of 0.5 goes to 0 and then to 1, not back to 0.5. With pausing off,
    /// 0.5 stays 0.5 throughout.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 0f, 1f)]
    [InlineData(true, 0.5f, 0f, 1f)] // back to 1 whatever it was before
    [InlineData(false, 0.5f, 0.5f, 0.5f)]
    public void The_settings_hold_the_time_scale_at_zero_until_their_pop_up_closes(bool pause, float before, float whileOpen, float after)
    {
        var rig = new ScreensRig();
        var view = rig.View<SettingsView>("settings");
        // Set before opening, because the scale is read right after the open call with no frame in
        // between.
        view.m_PauseTimeScale = pause;
        rig.Scene.Clock.TimeScale = before;

        rig.Ui.OpenViewAdditive("settings", null);
        Assert.Equal(whileOpen, rig.Scene.Clock.TimeScale);
        Assert.True(rig.Host.RunUntil(() => rig.Ready("settings"), 120)); // the fade runs on real time, paused or not

        rig.Tap("SettingsView/PopUp/CloseButton");
        // Read straight after the tap, before waiting for the view to close: the scale comes back
        // with the press and does not depend on the end of the fade.
        Assert.Equal(after, rig.Scene.Clock.TimeScale);
        Assert.True(rig.Host.RunUntil(() => !view.IsOpened, 120));
    }

    /// <summary>
    /// Goes through the state machine and the HUD's own button rather than opening the view by id,
    /// so it also covers the link from state to view. The final scale of 0 shows that the settings
    /// pause the game as built, with no field set here.
    /// </summary>
    [Fact]
    public void The_hud_gear_opens_the_settings_over_the_game()
    {
        var rig = new ScreensRig();
        rig.States.ChangeState("game");
        Assert.True(rig.Host.RunUntil(() => rig.Ready("game"), 120));
        rig.Tap("InGameView/SafeArea/SettingsButton");
        Assert.True(rig.View<SettingsView>("settings").IsOpened);
        Assert.True(rig.Ui.GetView("game")!.IsOpened); // additive: the HUD stays underneath
        Assert.Equal(0f, rig.Scene.Clock.TimeScale);
    }

    /// <summary>
    /// The two rigs share nothing but the store, so whatever the second one shows must have been
    /// written by the first. The values changed are the opposite of the starting ones where it
    /// matters: vibration starts on and is switched off, so a default cannot pass for a stored
    /// choice.
    /// </summary>
    [Fact]
    public void The_switches_and_the_size_are_kept_in_the_store_and_shown_again_after_a_relaunch()
    {
        var store = new MemoryPreferenceStore();
        var first = new ScreensRig(store);
        first.Ui.OpenViewAdditive("settings", null);
        Assert.True(first.Host.RunUntil(() => first.Ready("settings"), 120));
        var haptics = first.Element("SettingsView/PopUp/Content/HapticsToggle/Toggle").GameObject.GetComponent<ToggleButton>()!;
        Assert.True(haptics.Selected);
        first.Tap("SettingsView/PopUp/Content/HapticsToggle/Toggle");
        first.Tap("SettingsView/PopUp/Content/FullscreenToggle/Toggle");
        first.Tap("SettingsView/PopUp/Content/InterfaceSize/Smaller");
        Assert.False(haptics.Selected);
        Assert.False(first.Scene.Haptics.Active);
        Assert.True(first.Scene.Application.Fullscreen);

        var second = new ScreensRig(store);
        // The settings have not been opened in this rig yet, so window mode and interface size
        // must be applied during start-up and not by the settings screen.
        Assert.True(second.Scene.Application.Fullscreen); // asked of the window from the start
        Assert.Equal(0, second.Scene.Find("UICanvas")!.GetComponent<DisplaySettings>()!.InterfaceSize);
        second.Ui.OpenViewAdditive("settings", null);
        // One frame is enough, since the rows are only read here and not tapped; the view need not
        // be Ready.
        second.Host.Step();
        Assert.False(second.Element("SettingsView/PopUp/Content/HapticsToggle/Toggle").GameObject.GetComponent<ToggleButton>()!.Selected);
        Assert.True(second.Element("SettingsView/PopUp/Content/FullscreenToggle/Toggle").GameObject.GetComponent<ToggleButton>()!.Selected);
        Assert.Equal("Small", second.Element("SettingsView/PopUp/Content/InterfaceSize/Value").GameObject.GetComponent<Text>()!.Content);
        Assert.False(second.Save.GetHapticsEnabled()); // opening re-applies the stored choice, never the switch's first state
    }

    /// <summary>
    /// Rows are 170 apart, starting at -210 and -380. With vibration, its row takes -550,
    /// fullscreen -720 and size -890; without it, fullscreen moves up to -550 and size to -720.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_sound_and_music_rows_show_the_vibration_row_only_where_it_vibrates_and_without_an_address_the_support_button_is_hidden(bool vibrates)
    {
        var rig = new ScreensRig(vibrates: vibrates);
        rig.Ui.OpenViewAdditive("settings", null);
        rig.Host.Step();
        Assert.True(rig.Element("SettingsView/PopUp/Content/SoundToggle").GameObject.ActiveSelf);
        Assert.True(rig.Element("SettingsView/PopUp/Content/MusicToggle").GameObject.ActiveSelf);
        Assert.Equal(vibrates, rig.Element("SettingsView/PopUp/Content/HapticsToggle").GameObject.ActiveSelf);
        Assert.False(rig.Element("SettingsView/PopUp/Content/SupportButton").GameObject.ActiveSelf);

        // The rows shown stack from the top with no gap where a hidden one would be.
        Assert.Equal(-210f, rig.Element("SettingsView/PopUp/Content/SoundToggle").AnchoredPosition.Y);
        Assert.Equal(-380f, rig.Element("SettingsView/PopUp/Content/MusicToggle").AnchoredPosition.Y);
        var fullscreen = rig.Element("SettingsView/PopUp/Content/FullscreenToggle").AnchoredPosition.Y;
        var size = rig.Element("SettingsView/PopUp/Content/InterfaceSize").AnchoredPosition.Y;
        Assert.Equal(vibrates ? -720f : -550f, fullscreen);
        Assert.Equal(fullscreen - 170f, size);
    }

    /// <summary>
    /// One component plays both services, so both calls land in a single list and their order can
    /// be compared.
    /// </summary>
    private sealed class FakeServices : SingletonMB<FakeServices>, IInterstitialAdvertising, IRainEvents
    {
        public List<string> Calls { get; } = [];

        public void ShowInterstitial() => Calls.Add("interstitial");

        public void Rain() => Calls.Add("rain");
    }

    [Fact]
    public void Closing_the_rain_screen_asks_for_an_interstitial_then_starts_the_rain()
    {
        FakeServices? services = null;
        // The services are created through beforeScreens, which the rig runs before it builds the
        // screens. The callback has run by the time the constructor returns, so services is set
        // when it is read below.
        var rig = new ScreensRig(beforeScreens: s => services = s.CreateObject("services").AddComponent<FakeServices>());
        rig.Ui.OpenViewAdditive("rain", null);
        Assert.True(rig.Host.RunUntil(() => rig.Ready("rain"), 120));
        rig.Tap("RainView/PopUp/LetItRain");
        // Both calls must have been made within the four frames of the tap; the wait for the view
        // to close comes after.
        Assert.Equal(["interstitial", "rain"], services!.Calls);
        Assert.True(rig.Host.RunUntil(() => !rig.Ui.GetView("rain")!.IsOpened, 120));
        Assert.DoesNotContain(rig.Warnings, w => w.StartsWith("[RainView]", StringComparison.Ordinal));
    }

    /// <summary>
    /// Opens and closes the screen twice with neither service in the scene. One warning for each
    /// missing service makes two in all; a warning on each closing would make four.
    /// </summary>
    [Fact]
    public void Without_the_ad_and_weather_services_the_rain_screen_still_closes_and_warns_once_for_each()
    {
        var rig = new ScreensRig();
        for (var i = 0; i < 2; i++)
        {
            rig.Ui.OpenViewAdditive("rain", null);
            Assert.True(rig.Host.RunUntil(() => rig.Ready("rain"), 120));
            rig.Tap("RainView/PopUp/LetItRain");
            Assert.True(rig.Host.RunUntil(() => !rig.Ui.GetView("rain")!.IsOpened, 120));
        }

        var rain = rig.Warnings.Where(w => w.StartsWith("[RainView]", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, rain.Count);
        Assert.Single(rain, w => w.Contains("ad manager", StringComparison.Ordinal));
        Assert.Single(rain, w => w.Contains("weather manager", StringComparison.Ordinal));
    }

    /// <summary>
    /// Pressing Next after success leaves the saved level at 2, while Retry after a failure leaves
    /// it at 1.
    /// </summary>
    [Theory]
    [InlineData("success", "SuccessView/PopUp/NextButton", 2)]
    [InlineData("failed", "FailedView/PopUp/RetryButton", 1)]
    public void The_level_screens_follow_their_states_and_their_button_returns_to_the_menu(string state, string button, int level)
    {
        var rig = new GameRig(GameRig.VersionedStore());
        var game = rig.BuildGame();
        Assert.True(rig.Host.RunUntil(() => game.States.CurrentState == "menu", 600));
        game.States.ChangeState(state);
        var view = game.Ui.GetView(state)!;
        // Waits for the group to be interactable as well as for IsOpened, which is already true
        // during the fade.
        Assert.True(rig.Host.RunUntil(() => view.IsOpened && view.GetComponent<CanvasGroup>()!.Interactable, 240));
        // Clicks the component directly, as this rig is not driven by Tap. The state is read with
        // no frame in between, so the button must change it at once.
        rig.Scene.Find("UICanvas")!.Transform.Find(button)!.GameObject.GetComponent<Button>()!.Click();
        Assert.Equal("menu", game.States.CurrentState);
        Assert.Equal(level, game.Save.GetLevel());
    }
}
