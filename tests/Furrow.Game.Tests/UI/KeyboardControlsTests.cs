/*
 * Drives the complete game with injected keys, pad buttons and mouse moves, and checks which view
 * is open, what has the focus and what the press did. Input goes in through the host's BeforeFrame
 * hook, which runs ahead of each frame; Tap and Pad set it for one frame, swap it for a releasing
 * one, then let time pass. The hook stays in place until something replaces it, so a test that
 * sets its own must replace or clear it before the input should stop. Views need time to open and
 * close, hence the run after each such step.
 */
using Furrow.Engine.Input;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;
using Nerva.Inputs;
using Nerva.Inventory;
using Nerva.UI;

namespace Furrow.Game.Tests.UI;

/// <summary>The whole game played through keys and pad buttons alone, on the headless host.</summary>
public class KeyboardControlsTests
{
    /// <summary>
    /// Holds a started game and the shorthand the tests share for input, focus and open views.
    /// </summary>
    private sealed class Rig
    {
        /// <summary>
        /// Seven seconds at 0.05 s a frame is 140 frames, enough for loading to finish; every test
        /// therefore begins on the menu.
        /// </summary>
        public Rig()
        {
            Game = Inner.BuildGame();
            Inner.Host.RunFor(7f);
        }

        /// <summary>
        /// Its initializer runs before the constructor's body, which already needs it. The long
        /// frame keeps the tests short, but also makes a settle time of 0.1 s only about two
        /// frames.
        /// </summary>
        public GameRig Inner { get; } = new(GameRig.VersionedStore(), frameTime: 0.05f);

        public GameSceneRefs Game { get; }

        public Scene Scene => Inner.Scene;

        public FocusNavigator Focus => Scene.GetSystem<FocusNavigator>();

        public UIManager Ui => UIManager.In(Scene)!;

        /// <summary>A key tapped between two frames (pressed and released before the frame saw it held), then half a second.</summary>
        public void Tap(Key key, float settle = 0.5f, params Key[] held)
        {
            // The companion keys go down in the same frame as the tap, so Shift already counts as
            // held when Tab is seen.
            Inner.Host.BeforeFrame = s =>
            {
                foreach (var h in held)
                {
                    s.Input.SetKey(h, true);
                }

                // Not held, yet pressed: what a tap shorter than a frame looks like. Code that
                // only asks whether a key is down would miss it.
                s.Input.SetKey(key, false, pressed: true);
            };
            Inner.Host.Step();
            // Without this swap the key would be pressed anew in every frame of the settle time.
            // It also lets the companion keys go.
            Inner.Host.BeforeFrame = s =>
            {
                foreach (var h in held)
                {
                    s.Input.SetKey(h, false);
                }
            };
            Inner.Host.RunFor(settle);
        }

        public void Pad(GamepadButton button, float settle = 0.5f)
        {
            // Unlike a tapped key, a pad button is really down for one frame and released in the
            // next.
            Inner.Host.BeforeFrame = s => s.Input.SetGamepadButton(button, true);
            Inner.Host.Step();
            Inner.Host.BeforeFrame = s => s.Input.SetGamepadButton(button, false);
            Inner.Host.RunFor(settle);
        }

        /// <summary>
        /// An unknown view, a closed one, and one marked open under an inactive parent all count as
        /// not open.
        /// </summary>
        public bool Open(string view) => Ui.GetView(view) is { IsOpened: true } v && v.GameObject.ActiveInHierarchy;

        /// <summary>
        /// The buttons the keys can reach now, in the order the focus walks them; empty while
        /// nothing can be focused.
        /// </summary>
        public string[] Order() => [.. Focus.ReadingOrder().Select(PathOf)];

        public string? Focused => Focus.Focused is { } f ? PathOf(f) : null;

        /// <summary>
        /// Checks the state at once, so a game that failed to start is reported here and not by
        /// some later assertion.
        /// </summary>
        public void Start()
        {
            Tap(Key.Enter, 1f);
            Assert.Equal("game", Game.States.CurrentState);
        }

        /// <summary>
        /// Only the direct parent is named, to keep the expected lists short. Two buttons can
        /// therefore share a path, as the sound and music volume steps do.
        /// </summary>
        private static string PathOf(GameObject go) => go.Transform.Parent is { } p ? p.GameObject.Name + "/" + go.Name : go.Name;
    }

    [Fact]
    public void Escape_opens_the_settings_in_play_closes_each_pop_up_and_never_quits()
    {
        var rig = new Rig();

        // On the menu Escape does nothing; Enter (as Space) starts the game.
        rig.Tap(Key.Escape);
        Assert.Equal("menu", rig.Game.States.CurrentState);
        Assert.False(rig.Open("settings"));
        rig.Start();

        // In play: the settings open (and pause), a second Escape closes them (and the game goes on).
        rig.Tap(Key.Escape);
        // Whether the view is open and whether the clock runs are checked separately, because a
        // pop-up could close and leave the game paused.
        Assert.True(rig.Open("settings"));
        Assert.Equal(0f, rig.Scene.Clock.TimeScale);
        rig.Tap(Key.Escape);
        Assert.False(rig.Open("settings"));
        Assert.Equal(1f, rig.Scene.Clock.TimeScale);

        // The pad: Start opens and closes the settings; east only backs out of a pop-up.
        rig.Pad(GamepadButton.East);
        // With no pop-up up, east must do nothing; Start is the button that opens the settings.
        Assert.False(rig.Open("settings"));
        rig.Pad(GamepadButton.Start);
        Assert.True(rig.Open("settings"));
        rig.Pad(GamepadButton.Start);
        Assert.False(rig.Open("settings"));
        rig.Pad(GamepadButton.Start);
        rig.Pad(GamepadButton.East);
        Assert.False(rig.Open("settings"));

        // The controls over the settings: Escape closes the controls first, the settings stay.
        rig.Tap(Key.Escape);
        // Opens the controls on top and leaves the settings open below, which gives Escape two
        // views to choose from.
        rig.Ui.OpenViewAdditive(ControlsView.c_viewId, null);
        rig.Inner.Host.RunFor(0.5f);
        rig.Tap(Key.Escape);
        Assert.False(rig.Open(ControlsView.c_viewId));
        Assert.True(rig.Open("settings"));
        rig.Tap(Key.Escape);
        Assert.False(rig.Open("settings"));

        // The other pop-ups close on Escape: the hiring screen, the rating (as a thumbs down) and the rain
        // screen (whose closing starts the rain).
        foreach (var view in new[] { GrangeView.c_viewId, "rating", "rain" })
        {
            rig.Ui.OpenViewAdditive(view, null);
            rig.Inner.Host.RunFor(0.6f);
            Assert.True(rig.Open(view), view);
            rig.Tap(Key.Escape, 0.6f);
            Assert.False(rig.Open(view), view + " stayed open");
            // One press must do one thing. If the pop-up closed but the key also reached the game,
            // the settings would come up in its place.
            Assert.False(rig.Open("settings"), "Escape on " + view + " also opened the settings");
        }

        Assert.False(rig.Scene.Application.QuitRequested);
        Assert.Equal("game", rig.Game.States.CurrentState);
    }

    [Fact]
    public void Each_pop_up_focuses_its_buttons_in_reading_order_and_starts_on_its_main_one()
    {
        var rig = new Rig();
        rig.Start();
        // The full walk through each pop-up, and where the focus starts, which is often not the
        // first entry. The rain screen has to stay last, because closing it brings up the
        // advertisement that the checks after the loop look for.
        var expected = new (string View, string[] Order, string First)[]
        {
            ("settings", ["PopUp/CloseButton", "Volume/Quieter", "Volume/Louder", "SoundToggle/Toggle", "Volume/Quieter", "Volume/Louder", "MusicToggle/Toggle", "FullscreenToggle/Toggle", "InterfaceSize/Smaller", "InterfaceSize/Larger", "Controls/KeysButton", "PopUp/ResumeButton"], "PopUp/ResumeButton"),
            (ControlsView.c_viewId,
            [
                "PopUp/CloseButton", "WalkUp/Key0", "WalkUp/Key1", "WalkDown/Key0", "WalkDown/Key1", "WalkLeft/Key0", "WalkLeft/Key1",
                "WalkRight/Key0", "WalkRight/Key1", "Act/Key0", "Act/Key1", "PopUp/RestoreDefaults",
            ], "WalkUp/Key0"),
            ("rating", ["PopUp/ThumbDown", "PopUp/ThumbUp"], "PopUp/ThumbUp"),
            ("message", ["PopUp/OkButton"], "PopUp/OkButton"),
            ("rain", ["PopUp/LetItRain"], "PopUp/LetItRain"),
        };

        foreach (var (view, order, first) in expected)
        {
            rig.Ui.OpenViewAdditive(view, null);
            rig.Inner.Host.RunFor(0.6f);
            var hapticsShown = rig.Scene.Platform.SupportsVibration;
            // The haptics switch exists only where the platform can vibrate. It belongs after the
            // first seven entries, so between the music and the fullscreen switches.
            var wanted = view == "settings" && hapticsShown ? [.. order[..7], "HapticsToggle/Toggle", .. order[7..]] : order;
            Assert.Equal(wanted, rig.Order());
            Assert.Equal(first, rig.Focused);

            // Down, Right and Tab go forward, Up, Left and Shift+Tab back, wrapping; the first key only shows the ring.
            rig.Focus.RingVisible = false;
            rig.Tap(Key.Down, 0.1f);
            Assert.True(rig.Focus.RingVisible);
            Assert.Equal(first, rig.Focused);
            // Finds the first match, which is enough because no starting button shares its path
            // with another in its list.
            var at = Array.IndexOf(wanted, first);
            foreach (var (key, step) in new[] { (Key.Down, 1), (Key.Right, 1), (Key.Tab, 1), (Key.Up, -1), (Key.Left, -1) })
            {
                rig.Tap(key, 0.1f);
                // The remainder of a negative number is negative in C#, so the length is added and
                // the remainder taken again. Going back from 0 in a list of 12 gives -1, then 11,
                // the last entry. In a list of one, each step stays at 0.
                at = (((at + step) % wanted.Length) + wanted.Length) % wanted.Length;
                Assert.Equal(wanted[at], rig.Focused);
            }

            // Tab goes forward on its own; with Shift held for the same frame it goes back.
            rig.Tap(Key.Tab, 0.1f, Key.LeftShift);
            at = (((at - 1) % wanted.Length) + wanted.Length) % wanted.Length;
            Assert.Equal(wanted[at], rig.Focused);

            rig.Ui.CloseView(view);
            rig.Inner.Host.RunFor(0.6f);
            // The rain screen is left out because an advertisement with a scope of its own follows
            // it.
            if (view != ControlsView.c_viewId && view != "rain")
            {
                Assert.Null(rig.Focus.ActiveScope);
            }
        }

        // Closing the rain screen asks for an interstitial: keys reach only its close button, once it shows.
        Assert.True(rig.Focus.ActiveScope is not null, "no interstitial after the rain screen");
        if (rig.Focus.ActiveScope is { } ad)
        {
            Assert.Equal("FullScreenAd", ad.GameObject.Name);
            // The advertisement takes the focus scope before its close button can be reached, so
            // the order is empty for a while. During that time no button of the game behind it may
            // be offered.
            Assert.True(rig.Inner.Host.RunUntil(() => rig.Order().Length > 0, 600), "the advertisement's close button never came");
            Assert.Equal(["FullScreenAd/Close"], rig.Order());
            Assert.Equal("FullScreenAd/Close", rig.Focused);
            rig.Tap(Key.Escape, 0.3f);
            Assert.Null(rig.Focus.ActiveScope);
        }

        // Enter on a switch flips it and on a step button takes the step.
        rig.Tap(Key.Escape);
        Assert.True(rig.Open("settings"));
        var content = rig.Ui.GetView("settings")!.Transform.Find("PopUp/Content")!;
        // Read beforehand, so the check is that Enter flips the setting, whatever it was at the
        // start.
        var fullscreen = rig.Scene.Application.Fullscreen;
        Assert.True(rig.Focus.Focus(content.Find("FullscreenToggle/Toggle")!.GameObject));
        rig.Tap(Key.Enter, 0.1f);
        Assert.Equal(!fullscreen, rig.Scene.Application.Fullscreen);
        // The setting lives on a parent of the view, so it is looked up from there.
        var display = rig.Ui.GetView("settings")!.GameObject.GetComponentInParent<DisplaySettings>()!;
        var size = display.InterfaceSize;
        // Two steps on from the fullscreen switch: first the smaller button, then the larger one.
        rig.Tap(Key.Right, 0.1f);
        rig.Tap(Key.Right, 0.1f);
        Assert.Equal("InterfaceSize/Larger", rig.Focused);
        rig.Tap(Key.Space, 0.1f);
        // At the largest size the button has no further step to take: with four names, size 1
        // becomes 2 but 3 stays 3.
        Assert.Equal(Math.Min(size + 1, DisplaySettings.c_sizeNames.Length - 1), display.InterfaceSize);
        rig.Tap(Key.Escape);
        Assert.False(rig.Open("settings"));

        // The mouse hides the ring; a key shows it again.
        rig.Ui.OpenViewAdditive("rating", null);
        rig.Inner.Host.RunFor(0.6f);
        rig.Tap(Key.Down, 0.1f);
        Assert.True(rig.Focus.RingVisible);
        // Moving the mouse, with no click, is enough to change the device in use. The next Tap
        // replaces this hook, so the mouse stops reporting before the key arrives.
        rig.Inner.Host.BeforeFrame = s => s.Input.SetMousePosition(new System.Numerics.Vector2(10f, 10f));
        rig.Inner.Host.Step(2);
        Assert.False(rig.Focus.RingVisible);
        Assert.Equal(InputDevice.Mouse, InputBindings.In(rig.Scene)!.Device);
        rig.Tap(Key.Down, 0.1f);
        Assert.True(rig.Focus.RingVisible);
    }

    [Fact]
    public void A_hiring_card_is_bought_with_the_arrows_and_Enter_and_a_double_press_buys_once()
    {
        var rig = new Rig();
        rig.Start();
        GameRig.UnlockEverything(rig.Game);
        // Plenty for the three levels bought below, so a missing purchase cannot be blamed on the
        // price.
        InventoryManager.In(rig.Scene)!.AddCurrency("coin", 100000);
        rig.Ui.OpenViewAdditive(GrangeView.c_viewId, null);
        rig.Inner.Host.RunFor(0.6f);
        var grange = (GrangeView)rig.Ui.GetView(GrangeView.c_viewId)!;
        Assert.True(grange.Carts.Count >= 2, "the hiring screen has fewer than two cards");
        // The close button comes first in reading order, yet the focus starts on the first card,
        // so an early Enter goes to a card and does not shut the screen.
        Assert.Equal("Panel/Close", rig.Order()[0]);
        Assert.Equal(grange.Carts[0].GameObject.Name + "/Button", rig.Focused);

        // The keyboard is in use (Enter started the game), so the ring shows at once; Down moves to the
        // second card, Enter buys its next level.
        Assert.True(rig.Focus.RingVisible);
        var second = grange.Carts[1];
        var resource = second.WorkerData!.Resource;
        var workers = AIManager.In(rig.Scene)!;
        // Level and coins are noted before the purchase, and the checks below count from them, not
        // from fixed numbers.
        var level = workers.GetWorkerLevel(resource);
        var coins = InventoryManager.In(rig.Scene)!.GetCurrency("coin");
        rig.Tap(Key.Down, 0.1f);
        Assert.Equal(second.GameObject.Name + "/Button", rig.Focused);
        rig.Tap(Key.Enter, 0.1f);
        Assert.Equal(level + 1, workers.GetWorkerLevel(resource));
        Assert.True(InventoryManager.In(rig.Scene)!.GetCurrency("coin") < coins);

        // Two presses inside the button's cooldown (a double click) buy one level; after it, the next one.
        rig.Inner.Host.RunFor(0.5f);
        // The hook stays for two steps, so Enter is pressed afresh in two frames 0.05 s apart,
        // which a Tap with its settle time cannot do.
        rig.Inner.Host.BeforeFrame = s => s.Input.SetKey(Key.Enter, false, pressed: true);
        rig.Inner.Host.Step();
        rig.Inner.Host.Step();
        // Cleared before time runs on; otherwise Enter would be pressed in every frame and buy
        // again once the cooldown ends.
        rig.Inner.Host.BeforeFrame = null;
        // One level from the earlier Enter and exactly one from the double press.
        Assert.Equal(level + 2, workers.GetWorkerLevel(resource));
        rig.Inner.Host.RunFor(0.5f);
        rig.Tap(Key.Space, 0.1f);
        Assert.Equal(level + 3, workers.GetWorkerLevel(resource));
    }

    [Fact]
    public void Space_presses_the_offered_action_and_Tab_picks_the_special_one()
    {
        var rig = new Rig();
        rig.Start();
        var view = (InGameView)rig.Ui.GetView("game")!;
        var heard = new List<(ActionList, bool)>();
        // Listens to the action's start, so the test sees what the game is told and not only how
        // the button looks.
        ActionButton.In(rig.Scene).OnPlayerActionStarted += (a, _, special) => heard.Add((a, special));
        view.ShowAction(ActionList.Seed, null);
        rig.Inner.Host.RunFor(0.3f);
        var standardCap = view.ActionsBar!.StandardAction!.GetComponent<KeyCap>()!;
        Assert.Equal("Space", standardCap.Shown); // the game was started with a key
        rig.Inner.Host.BeforeFrame = s => s.Input.SetMousePosition(new System.Numerics.Vector2(5f, 5f));
        rig.Inner.Host.Step(2);
        Assert.Equal(string.Empty, standardCap.Shown); // the mouse is in use: no cap
        rig.Tap(Key.Space, 0.3f);
        // Comparing the whole list proves that the press was heard once and as the standard
        // action. The hidden cap does not disable the key.
        Assert.Equal([(ActionList.Seed, false)], heard);
        Assert.Equal(ActionList.Seed, CharactersManager.In(rig.Scene)!.Player!.CurrentAction);

        // With the special offer up, Tab moves the cap (and the key) to it.
        view.ShowAction(ActionList.Water, null);
        rig.Inner.Host.RunFor(0.3f);
        // The cap is back because the Space just tapped made the keyboard the device in use again.
        Assert.Equal("Space", standardCap.Shown);
        // The special offer may or may not be up. Either way Enter must trigger the button that
        // carries the cap, so both outcomes are checked.
        if (view.ActionsBar.SpecialAction!.GameObject.ActiveSelf)
        {
            rig.Tap(Key.Tab, 0.1f);
            Assert.Equal(string.Empty, standardCap.Shown);
            Assert.Equal("Space", view.ActionsBar.SpecialAction.GetComponent<KeyCap>()!.Shown);
            rig.Tap(Key.Enter, 0.3f);
            Assert.Equal((ActionList.Water, true), heard[^1]);
        }
        else
        {
            rig.Tap(Key.Enter, 0.3f);
            Assert.Equal((ActionList.Water, false), heard[^1]);
        }
    }

    [Fact]
    public void The_menu_and_the_caps_name_the_key_or_pad_button_of_the_device_in_use()
    {
        var rig = new Rig();
        var sign = rig.Ui.GetView("menu")!.GameObject.GetComponentInChildren<DeviceHint>()!.GetComponent<Text>()!;
        // Before any key or pad button is used, the sign speaks to the mouse.
        Assert.Equal("Click to start", sign.Content);
        rig.Tap(Key.Down, 0.1f);
        Assert.Equal("Press Enter", sign.Content);
        // North is a button that does not start the game, so the sign can change while the menu
        // stays. South, the one the sign names, starts it.
        rig.Pad(GamepadButton.North, 0.1f);
        Assert.Equal("Press A", sign.Content);
        Assert.Equal("menu", rig.Game.States.CurrentState);
        rig.Pad(GamepadButton.South);
        Assert.Equal("game", rig.Game.States.CurrentState);
    }

    [Fact]
    public void On_the_menu_Enter_starts_the_game_even_under_a_hiring_screen_that_came_up_while_loading()
    {
        var rig = new Rig();
        GameRig.UnlockEverything(rig.Game);
        InventoryManager.In(rig.Scene)!.AddCurrency("coin", 100000);
        rig.Ui.OpenViewAdditive(GrangeView.c_viewId, null);
        rig.Inner.Host.RunFor(0.6f);
        // The hiring screen really holds the focus here; without that, the Enter below would prove
        // nothing.
        Assert.NotNull(rig.Focus.ActiveScope);
        var coins = InventoryManager.In(rig.Scene)!.GetCurrency("coin");

        rig.Tap(Key.Enter, 1f);
        Assert.Equal("game", rig.Game.States.CurrentState);
        // With everything unlocked and coins to spare, a purchase would have gone through. The
        // unchanged coins show that Enter reached only the menu.
        Assert.Equal(coins, InventoryManager.In(rig.Scene)!.GetCurrency("coin"));
    }

    [Fact]
    public void The_controls_screen_rebinds_a_key_from_the_keyboard_and_restores_the_defaults()
    {
        var rig = new Rig();
        rig.Start();
        rig.Tap(Key.Escape);
        rig.Ui.OpenViewAdditive(ControlsView.c_viewId, null);
        rig.Inner.Host.RunFor(0.5f);
        var controls = ControlsView.In(rig.Scene)!;
        // Two keys for each action, in the order up, down, left, right, act; the first text is
        // therefore the first key for walking up, where the focus starts.
        Assert.Equal(["W", "Up", "S", "Down", "A", "Left", "D", "Right", "Space", "Enter"], controls.KeyTexts);

        // Enter on "walk up": it waits for a key; Escape gives up waiting and leaves the screen open.
        rig.Tap(Key.Enter, 0.1f);
        Assert.Equal(ControlsView.c_waiting, controls.KeyTexts.First());
        // While a key is awaited, Escape ends only the waiting. It is neither bound nor taken as
        // the order to close the screen.
        rig.Tap(Key.Escape, 0.1f);
        Assert.True(rig.Open(ControlsView.c_viewId));
        Assert.Equal("W", controls.KeyTexts.First());

        // Again, and I: walk up is I now, kept in the store.
        rig.Tap(Key.Enter, 0.1f);
        rig.Tap(Key.I, 0.1f);
        Assert.Equal("I", controls.KeyTexts.First());
        // Only the chosen slot changes: the arrow stays as the second key for walking up.
        Assert.Equal([Key.I, Key.Up], InputBindings.In(rig.Scene)!.Bindings.KeysOf(InputAction.WalkUp));
        // Only the start of the stored text is compared, which leaves the other actions' entries
        // free to change.
        Assert.StartsWith("WalkUp=I,Up;", rig.Inner.Store.GetString(InputBindings.c_storeKey), StringComparison.Ordinal);
        Assert.Equal("WalkUp/Key0", rig.Focused);

        // The defaults button, reached with the keys.
        rig.Tap(Key.Up, 0.1f);
        // From the second entry, Up goes to the close button, and Up again wraps round to the last
        // one, the defaults.
        rig.Tap(Key.Up, 0.1f);
        Assert.Equal("PopUp/RestoreDefaults", rig.Focused);
        rig.Tap(Key.Enter, 0.1f);
        // The bindings themselves are checked as well as the text, so a screen that merely redraws
        // the old letter does not pass.
        Assert.True(InputBindings.In(rig.Scene)!.Bindings.IsDefault());
        Assert.Equal("W", controls.KeyTexts.First());
    }
}
