/*
 * Creates the game's user interface in code: the canvas, its screens with their buttons wired up,
 * and the UIManager that links five state names to views. A screen starts as an inactive root from
 * Shell, is filled by its builder, and is handed to Finish, which adds the view and activates the
 * root; the screens with buttons call Focus in between for keys and pads. That order matters,
 * because the view's creation step must find its content in place. The goal marker and the save
 * error banner are made differently: they have no view and do not pass through Shell and Finish.
 */
using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;
using Nerva.Inputs;
using Nerva.UI;

/// <summary>Builds the UI canvas with every screen and the view manager that follows the states.</summary>
public static class ScreensBuilder
{
    /// <summary>
    /// The order of the calls is the order of the canvas's children, and so which screen lies over
    /// which. A new screen belongs before the save error banner, which has to stay last. The views
    /// are built before the UIManager because its links take their ids.
    /// </summary>
    public static UIManager Build(Scene scene, Transform managers)
    {
        var canvas = UiFactory.ScreenCanvas(scene, "UICanvas");
        var loading = BuildLoading(canvas.Transform);
        var menu = BuildMenu(canvas.Transform);
        var game = HudPrefab.Build(canvas.Transform, scene.Assets.Require<ResourceTable>(ResourceTable.AssetPath));
        // If no workers data is loaded the view is built for 4 workers. Data with an empty list
        // gives 0, not 4, since only null falls through to the default.
        GrangeViewPrefab.Build(canvas.Transform, scene.Assets.Load<WorkersData>(WorkersData.AssetPath)?.Workers.Count ?? 4);
        var success = BuildSuccess(canvas.Transform);
        var failed = BuildFailed(canvas.Transform);
        BuildRain(canvas.Transform);
        BuildRating(canvas.Transform);
        BuildSettings(canvas.Transform);
        BuildControls(canvas.Transform);
        BuildCelebration(canvas.Transform);
        BuildMessage(canvas.Transform);
        BuildSaveErrorBanner(canvas.Transform);
        canvas.GameObject.AddComponent<DisplaySettings>();

        // The fields are set in the initializer, so the manager already has its canvas and links
        // when it is attached. Each State text must match the name of a game state exactly, while
        // the ids come from the views themselves and follow a change there. Screens outside this
        // list, such as the settings or the rating, are not tied to a state and have to be opened
        // by their id.
        var ui = scene.CreateObject("UIManager", managers).AddComponent(new UIManager
        {
            m_targetCanvas = canvas,
            m_autolinkedViews =
            [
                new StateToViewLink { State = "loading", View = loading.m_viewId },
                new StateToViewLink { State = "menu", View = menu.m_viewId },
                new StateToViewLink { State = "game", View = game.m_viewId },
                new StateToViewLink { State = "success", View = success.m_viewId },
                new StateToViewLink { State = "failed", View = failed.m_viewId },
            ],
        });
        scene.CreateObject("ReviewDialogManager", managers).AddComponent<ReviewDialogManager>();
        scene.CreateObject("PriceLabels", managers).AddComponent<PriceLabels>();
        // The marker is not a child of the canvas: it is an object of its own in the scene, with
        // its own world-space canvas.
        BuildGoalMarker(scene);
        return ui;
    }

    /// <summary>The pin over the tutorial's goal: a world label that the layout keeps on the screen, with its pointer.</summary>
    private static void BuildGoalMarker(Scene scene)
    {
        var go = scene.CreateObject("GoalMarker");
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(130f, 130f);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.WorldUnitSize = 0.0065f;
        canvas.ClampToScreen = true;
        canvas.ClampMargin = 24f;
        canvas.ClampPadding = 70f; // the pointer beside the pin stays on the screen too
        canvas.SortOrder = 2; // over the sites' pictos and the collect labels
        // Keeps the pin from catching clicks meant for what lies under it.
        go.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var rim = UiFactory.Stretch(go.Transform, "Rim");
        // The corner radius is half the side, which turns the square into a disc: 65 for the 130
        // wide rim, and 56 for the 112 wide face below. Change size and radius together.
        UiFactory.Panel(rim, UiFactory.Ink, cornerRadius: 65f);
        var face = UiFactory.Element(go.Transform, "Face", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(112f, 112f));
        UiFactory.Panel(face, UiFactory.Sun, cornerRadius: 56f);
        UiFactory.Icon(UiFactory.Element(go.Transform, "Icon", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(84f, 84f)), "icon_star_plain");
        // The child takes its name from EdgePointer's own constant, so that the two cannot drift
        // apart if the name changes.
        var pointer = UiFactory.Element(go.Transform, EdgePointer.c_pointerChild, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(70f, 70f));
        // The arrow starts hidden; only its image is disabled, the object itself stays active.
        UiFactory.Icon(pointer, "icon_pointer_6").Enabled = false;
        go.AddComponent(new EdgePointer { m_distance = 95f, m_pointDownInPlace = true });
        go.AddComponent<GoalMarker>();
    }

    /// <summary>A full-screen view object, inactive so that its creation step waits for its content.</summary>
    private static RectTransform Shell(Transform canvas, string name)
    {
        var rect = UiFactory.Stretch(canvas, name);
        rect.GameObject.AddComponent<CanvasGroup>();
        // From here on the components added under the shell wait with their creation step. A shell
        // that is never handed to Finish stays inactive.
        rect.GameObject.SetActive(false);
        return rect;
    }

    /// <summary>
    /// Lets keys and pads reach the screen's buttons while it is open: the focus starts on
    /// <paramref name="first"/>, and <paramref name="back"/> is what Escape (the pad's east) does there.
    /// </summary>
    private static void Focus(RectTransform shell, Action? back, GameObject? first) =>
        shell.GameObject.AddComponent(new FocusScope { Back = back, DefaultFocus = first });

    /// <summary>The keys of walking and acting, each a button that takes the next key, and the fixed keys and pad buttons under them.</summary>
    private static ControlsView BuildControls(Transform canvas)
    {
        var rect = Shell(canvas, "ControlsView");
        PopUpPrefab.Dim(rect.Transform);
        // The card has no message: its text is empty and its place, 2000 units off, is further
        // than the card's height of 1500.
        var card = PopUpPrefab.Card(rect.Transform, "PopUp", new Vector2(960f, 1500f), "Controls", string.Empty, messageY: -2000f);
        var content = UiFactory.Element(card.Transform, "Content", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // The rows get their places from this stack, in the order of m_rows, which is why Row is
        // given a height of 0 below. The 560 units at the bottom are kept for the two help texts
        // and the default-keys button, of which the highest sits at 430.
        var rows = content.GameObject.AddComponent(new RowStack { m_box = card, m_top = 200f, m_pitch = 150f, m_bottom = 560f });
        GameObject? first = null;
        foreach (var (action, label, icon) in (ReadOnlySpan<(InputAction, string, string)>)
        [
            (InputAction.WalkUp, "Walk up", "icon_arrow"), (InputAction.WalkDown, "Walk down", "icon_arrow_down"),
            (InputAction.WalkLeft, "Walk left", "icon_arrow_left"), (InputAction.WalkRight, "Walk right", "icon_arrow_right"),
            (InputAction.Act, "Act", "icon_hand"),
        ])
        {
            // The object's name is the name of the InputAction, such as "WalkUp", so renaming the
            // enum member renames the row as well.
            var row = PopUpPrefab.Row(content.Transform, action.ToString(), icon, label, 0f);
            rows.m_rows.Add(row);
            // Slots run from the left towards the row's right edge, where the buttons are
            // anchored: slot 0 at -285 and slot 1 at -90, 195 apart for a width of 180. A slot 2
            // would land at 105, past the edge, so more slots need another spacing.
            for (var slot = 0; slot < KeyBindings.c_slots; slot++)
            {
                var key = PopUpPrefab.WideButton(row.Transform, "Key" + slot, string.Empty, new Vector2(1f, 0.5f), new Vector2(-285f + (slot * 195f), 0f), new Vector2(180f, 104f), PopUpPrefab.Sky, PopUpPrefab.SkyRim);
                // A button without a "Label" child or without a Text on it just keeps its font
                // size; nothing else depends on the lookup.
                if (key.Transform.Find("Label")?.GameObject.GetComponent<Text>() is { } text)
                {
                    text.FontSize = 32f; // "Press a key" fits
                }

                // Keeps the very first button made, the first slot of "Walk up", as the place
                // where the focus starts.
                first ??= key.GameObject;
            }
        }

        // Anchored to both sides of the card, so a size of -100 means 100 narrower than the card,
        // whatever its width.
        var fixedKeys = UiFactory.Element(card.Transform, "FixedKeys", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 430f), new Vector2(-100f, 110f));
        UiFactory.Label(fixedKeys, "Tab, Q, E: the other offer   Esc: settings, back\nArrows, Tab: move in a window   Enter: press", 36f, UiFactory.Ink, outline: 0f);
        var pad = UiFactory.Element(card.Transform, "Gamepad", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 300f), new Vector2(-100f, 110f));
        UiFactory.Label(pad, "Gamepad: stick or D-pad walk, A acts\nB backs out, Start opens the settings", 36f, UiFactory.Ink.WithAlpha(0.8f), outline: 0f);
        PopUpPrefab.WideButton(card.Transform, "RestoreDefaults", "Default keys", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(560f, 150f), PopUpPrefab.Go, PopUpPrefab.GoRim, "icon_retry");
        PopUpPrefab.CloseButton(card);
        // The view object is made before it is attached, so that Focus can be given its OnBack
        // method; Finish then attaches this same instance.
        var view = new ControlsView { m_viewId = ControlsView.c_viewId, m_fadingTime = 0.2f };
        Focus(rect, view.OnBack, first);
        return Finish(rect, view);
    }

    /// <summary>Adds the view and lets its creation step run (which closes it until it is opened).</summary>
    private static T Finish<T>(RectTransform shell, T view)
        where T : UIView
    {
        // The view is added while the shell is still inactive. Activated first, the shell would
        // let the view's creation step run as soon as it is added, and the objects and the view
        // would no longer start together. The instance that comes back is the one passed in, so
        // handlers bound to it earlier keep pointing at the attached view.
        shell.GameObject.AddComponent(view);
        shell.GameObject.SetActive(true);
        return view;
    }

    /// <summary>
    /// The one screen besides the menu that gets no FocusScope: it has no buttons to press. Its
    /// veil, bar and text are handed to the LoadingView directly, so they are not looked up by
    /// name.
    /// </summary>
    private static LoadingView BuildLoading(Transform canvas)
    {
        var rect = Shell(canvas, "LoadingView");

        // Drawn first and outside the view's fade: the screen fades in over black, not over the world.
        var veil = UiFactory.Stretch(rect.Transform, "BlackVeil");
        veil.GameObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        veil.GameObject.AddComponent<BlackVeil>();
        // The image is kept because the view needs it as m_blackVeil. Being the first child, the
        // veil lies under the backdrop, the logo and the bar.
        var veilImage = UiFactory.Panel(veil, Color.Black);

        var backdrop = UiFactory.Stretch(rect.Transform, "Backdrop");
        UiFactory.Panel(backdrop, Color.FromHex("#7CC6EE"));
        Logo(rect.Transform);

        // Under the logo, the bar of the start-up's progress and the dots.
        var bar = UiFactory.Element(rect.Transform, "Progress", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -620f), new Vector2(760f, 64f));
        UiFactory.Panel(bar, UiFactory.Ink.WithAlpha(0.55f), cornerRadius: 32f);
        // Stretched over the bar but 16 units smaller each way, so that the dark panel shows as a
        // frame round the fill.
        var fillRect = UiFactory.Element(bar.Transform, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-16f, -16f));
        var fill = UiFactory.Panel(fillRect, UiFactory.Leaf);
        // A filled image shows only the part given by FillAmount, here from side to side. It
        // starts at 0, an empty bar, and the view receives it as m_progress.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var label = UiFactory.Element(rect.Transform, "LoadingText", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -730f), new Vector2(800, 120));
        var dots = UiFactory.Label(label, "Loading", 64);
        return Finish(rect, new LoadingView { m_viewId = "loading", m_blackVeil = veilImage, m_loading = dots, m_progress = fill, m_fadingTime = 0.3f });
    }

    /// <summary>The game's logo at the top of the loading and the menu screens: "Furrow" on a cream banner.</summary>
    private static void Logo(Transform parent)
    {
        var banner = UiFactory.Element(parent, "TitleBanner", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -330), new Vector2(900, 300));
        UiFactory.Panel(banner, UiFactory.Cream.WithAlpha(0.92f), cornerRadius: 60);
        banner.GameObject.AddComponent<UiOccluder>(); // the land's prices keep out from under the logo
        // The title fills the banner except for 40 of its 300 units of height, and is moved up by
        // 20, which leaves the lower edge to the subtitle.
        var title = UiFactory.Element(banner.Transform, "Title", Vector2.Zero, Vector2.One, new Vector2(0, 20), new Vector2(0, -40));
        UiFactory.Label(title, "Furrow", 190, UiFactory.Leaf, outline: 12);
        var subtitle = UiFactory.Element(banner.Transform, "Subtitle", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 55), new Vector2(0, 80));
        UiFactory.Label(subtitle, "Grow your farm", 56, UiFactory.Ink, outline: 0);
    }

    /// <summary>
    /// Instead of a button with a FocusScope the menu has one tap area over the whole screen, with
    /// the logo and the instruction sign laid over it.
    /// </summary>
    private static MenuView BuildMenu(Transform canvas)
    {
        var rect = Shell(canvas, "MenuView");

        var tapArea = UiFactory.Stretch(rect.Transform, "TapToStart");
        // The panel is fully transparent but still takes input, so a click anywhere on the screen
        // reaches the TapToStartButton. Without takesInput there would be nothing for the click to
        // hit.
        UiFactory.Panel(tapArea, Color.Clear, takesInput: true);
        tapArea.GameObject.AddComponent<TapToStartButton>();

        Logo(rect.Transform);

        var signRect = UiFactory.Element(rect.Transform, "InstructionSign", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 330), new Vector2(760, 170));
        signRect.GameObject.AddComponent<CanvasGroup>();
        // Warm orange on a darker rim: green on the green meadow hardly stood out.
        UiFactory.Panel(signRect, PopUpPrefab.RibbonRim, cornerRadius: 85);
        // The face is 18 units smaller than the rim and sits 5 higher, so more of the dark rim
        // shows below it than above, like a raised sign.
        var signFace = UiFactory.Element(signRect.Transform, "Face", Vector2.Zero, Vector2.One, new Vector2(0f, 5f), new Vector2(-18f, -18f));
        UiFactory.Panel(signFace, PopUpPrefab.Ribbon, cornerRadius: 76);
        var signText = UiFactory.Element(signRect.Transform, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        UiFactory.Label(signText, "Click to start", 84, Color.White, outline: 6);
        signText.GameObject.AddComponent<DeviceHint>();
        signRect.GameObject.AddComponent<InstructionSign>();
        signRect.GameObject.AddComponent<UiOccluder>();

        return Finish(rect, new MenuView { m_viewId = "menu" });
    }

    /// <summary>
    /// Unlike the other pop-ups, this one has no Dim behind its card, so what lies under it keeps
    /// its brightness.
    /// </summary>
    private static MessageView BuildMessage(Transform canvas)
    {
        var rect = Shell(canvas, "MessageView");
        // Its only caller is the rewarded video that is not ready: the words say so, over the caller's text.
        var card = PopUpPrefab.Card(rect.Transform, "PopUp", new Vector2(900f, 520f), MessageView.c_defaultTitle, string.Empty, messageY: 0f, position: new Vector2(0f, 300f));
        var reason = UiFactory.Element(card.Transform, "Reason", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -170f), new Vector2(-140f, 80f));
        UiFactory.Label(reason, MessageView.c_defaultReason, 42f, UiFactory.Ink.WithAlpha(0.75f), outline: 0f);
        card.GameObject.AddComponent<PopUp>();
        // Made before the button and attached only in Finish, since the OK button and the focus
        // both need its OnOkClicked. Escape therefore does exactly what OK does.
        var view = new MessageView { m_viewId = "message", m_fadingTime = 0.2f };
        var ok = PopUpPrefab.WideButton(card.Transform, "OkButton", "OK", new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(360f, 130f), PopUpPrefab.Go, PopUpPrefab.GoRim);
        ok.OnClick += view.OnOkClicked;
        Focus(rect, view.OnOkClicked, ok.GameObject);
        return Finish(rect, view);
    }

    /// <summary>Last on the canvas, so that it shows over every screen; low in the middle, above the action bar.</summary>
    private static SaveErrorBanner BuildSaveErrorBanner(Transform canvas)
    {
        var bottom = new Vector2(0.5f, 0f);
        var rect = UiFactory.Element(canvas, "SaveErrorBanner", bottom, bottom, new Vector2(0f, 570f), new Vector2(960f, 140f));
        // Made straight from an element, not a shell: the banner is active from the start and has
        // no view id, so the UIManager has no view here to open or close. The component added at
        // the end is given the label it writes to.
        rect.GameObject.AddComponent<CanvasGroup>();
        var rim = UiFactory.Element(rect.Transform, "Rim", Vector2.Zero, Vector2.One, new Vector2(0f, -6f), new Vector2(12f, 12f));
        UiFactory.Panel(rim, PopUpPrefab.StopRim, cornerRadius: 44f);
        UiFactory.Panel(rect, PopUpPrefab.Stop, cornerRadius: 40f);
        var icon = UiFactory.Element(rect.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(76f, 0f), new Vector2(88f, 88f));
        UiFactory.Icon(icon, "icon_retry");
        var text = UiFactory.Element(rect.Transform, "Text", Vector2.Zero, Vector2.One, new Vector2(60f, 0f), new Vector2(-160f, -20f));
        var label = UiFactory.Label(text, SaveErrorBanner.c_title, 36f, Color.White, outline: 5f);
        return rect.GameObject.AddComponent(new SaveErrorBanner { m_label = label });
    }

    /// <summary>
    /// Builds the rows first, then adds the SettingsPopUp to the card and only then connects the
    /// buttons, because their handlers are methods of that component. A new control has to keep to
    /// this: make it above, connect it below.
    /// </summary>
    private static SettingsView BuildSettings(Transform canvas)
    {
        var rect = Shell(canvas, "SettingsView");
        PopUpPrefab.Dim(rect.Transform);
        var card = PopUpPrefab.Card(rect.Transform, "PopUp", new Vector2(1000f, 940f), "Settings", string.Empty);
        var content = UiFactory.Element(card.Transform, "Content", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

        // The rows are stacked by the box in this order, the hidden ones left out: a new setting is one
        // more row in the list.
        var rows = content.GameObject.AddComponent(new RowStack { m_box = card, m_bottom = 390f });
        var sound = PopUpPrefab.Row(content.Transform, "SoundToggle", "icon_sound", "Sound", 0f);
        PopUpPrefab.Switch(sound.Transform, new Vector2(-30f, 0f));
        // The two buttons come back without handlers; they are connected once the pop-up component
        // exists.
        var (soundDown, soundUp) = VolumeControl(sound);
        rows.m_rows.Add(sound);
        var music = PopUpPrefab.Row(content.Transform, "MusicToggle", "icon_music", "Music", 0f);
        PopUpPrefab.Switch(music.Transform, new Vector2(-30f, 0f));
        var (musicDown, musicUp) = VolumeControl(music);
        rows.m_rows.Add(music);
        var haptics = PopUpPrefab.Row(content.Transform, "HapticsToggle", "icon_haptics", "Vibration", 0f);
        PopUpPrefab.Switch(haptics.Transform, new Vector2(-30f, 0f));
        rows.m_rows.Add(haptics);
        var fullscreen = PopUpPrefab.Row(content.Transform, "FullscreenToggle", "icon_fullscreen", "Full screen", 0f);
        PopUpPrefab.Switch(fullscreen.Transform, new Vector2(-30f, 0f));
        rows.m_rows.Add(fullscreen);

        // The row has no switch: a minus, the value and a plus stand at -360, -220 and -80 from
        // its right edge, 140 apart on each side of the value.
        var size = PopUpPrefab.Row(content.Transform, "InterfaceSize", "icon_text_size", "UI size", 0f);
        rows.m_rows.Add(size);
        var smaller = PopUpPrefab.RoundButton(size.Transform, "Smaller", "icon_minus", new Vector2(1f, 0.5f), new Vector2(-360f, 0f), 100f, PopUpPrefab.Sky, PopUpPrefab.SkyRim, 0.5f);
        var larger = PopUpPrefab.RoundButton(size.Transform, "Larger", "icon_plus", new Vector2(1f, 0.5f), new Vector2(-80f, 0f), 100f, PopUpPrefab.Sky, PopUpPrefab.SkyRim, 0.5f);
        var value = UiFactory.Element(size.Transform, "Value", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-220f, 0f), new Vector2(180f, 100f));
        UiFactory.Label(value, "Normal", 44f, UiFactory.Ink, outline: 0f);
        var controls = PopUpPrefab.Row(content.Transform, "Controls", "icon_keys", "Controls", 0f);
        rows.m_rows.Add(controls);
        var keys = PopUpPrefab.WideButton(controls.Transform, "KeysButton", "Keys", new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(240f, 110f), PopUpPrefab.Sky, PopUpPrefab.SkyRim);
        var scene = canvas.GameObject.Scene;
        // The manager is looked up at the click, not here, because Build creates it only after the
        // screens. If there is none the click does nothing.
        keys.OnClick += () => UIManager.In(scene)?.OpenViewAdditive(ControlsView.c_viewId, null);
        // Stands at 300, inside the 390 units that the row stack keeps free at the bottom, with
        // the resume button below it at 120.
        var support = PopUpPrefab.WideButton(content.Transform, "SupportButton", "Contact us", new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(560f, 130f), PopUpPrefab.Sky, PopUpPrefab.SkyRim);
        var resume = PopUpPrefab.WideButton(card.Transform, "ResumeButton", "Resume", new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(600f, 160f), PopUpPrefab.Go, PopUpPrefab.GoRim, "icon_play");
        var close = PopUpPrefab.CloseButton(card);

        // The shell is still inactive, so the component's creation step waits until Finish, when
        // all the rows and buttons are in place.
        var popup = card.GameObject.AddComponent<SettingsPopUp>();
        // The argument is the direction of the step, -1 for down and 1 for up; the three pairs of
        // buttons share this rule, with one handler for each pair.
        soundDown.OnClick += () => popup.OnSoundVolumeClicked(-1);
        soundUp.OnClick += () => popup.OnSoundVolumeClicked(1);
        musicDown.OnClick += () => popup.OnMusicVolumeClicked(-1);
        musicUp.OnClick += () => popup.OnMusicVolumeClicked(1);
        smaller.OnClick += () => popup.OnInterfaceSizeClicked(-1);
        larger.OnClick += () => popup.OnInterfaceSizeClicked(1);
        support.OnClick += popup.OnContactSupportClicked;
        resume.OnClick += popup.OnCloseButtonCliked;
        close.OnClick += popup.OnCloseButtonCliked;
        // The focus starts on "Resume", so Enter pressed right after opening closes the settings.
        // Resume, the close button and Escape all end in the same handler.
        Focus(rect, popup.OnCloseButtonCliked, resume.GameObject);
        return Finish(rect, new SettingsView { m_viewId = "settings", m_fadingTime = 0.2f });
    }

    /// <summary>A volume's minus, value ("Volume/Value") and plus, left of the row's switch.</summary>
    private static (Button Down, Button Up) VolumeControl(RectTransform row)
    {
        // The sound and the music row both get a child of this name with the same children in it,
        // so a lookup has to start from the row.
        var volume = UiFactory.Element(row.Transform, "Volume", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-420f, 0f), new Vector2(300f, 100f));
        var down = PopUpPrefab.RoundButton(volume.Transform, "Quieter", "icon_minus", new Vector2(0f, 0.5f), new Vector2(45f, 0f), 86f, PopUpPrefab.Sky, PopUpPrefab.SkyRim, 0.5f);
        var up = PopUpPrefab.RoundButton(volume.Transform, "Louder", "icon_plus", new Vector2(1f, 0.5f), new Vector2(-45f, 0f), 86f, PopUpPrefab.Sky, PopUpPrefab.SkyRim, 0.5f);
        var value = UiFactory.Element(volume.Transform, "Value", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(128f, 100f));
        // The text is only what the label starts with; nothing in this method reads the volume.
        UiFactory.Label(value, "100%", 40f, UiFactory.Ink, outline: 0f);
        return (down, up);
    }

    /// <summary>
    /// Two separate pieces over the dimmed world: a ribbon as wide as the screen, and the card with
    /// the star, the statistics and one button.
    /// </summary>
    private static CelebrationView BuildCelebration(Transform canvas)
    {
        var rect = Shell(canvas, "CelebrationView");
        PopUpPrefab.Dim(rect.Transform);

        // The banner across the top of the screen, over the card.
        var banner = UiFactory.Element(rect.Transform, "Banner", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -150f), new Vector2(0f, 170f));
        UiFactory.Panel(banner, PopUpPrefab.Ribbon);
        UiFactory.Label(UiFactory.Stretch(banner.Transform, "Text"), "Monument complete!", 96f, Color.White, outline: 9f);
        banner.GameObject.AddComponent<UiOccluder>();

        var card = PopUpPrefab.Card(rect.Transform, "PopUp", new Vector2(900f, 1000f), "You did it!", "Your monument stands tall!", messageY: 90f, position: new Vector2(0f, -90f));
        card.GameObject.AddComponent<PopUp>();
        var star = UiFactory.Element(card.Transform, "Star", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -270f), new Vector2(220f, 220f));
        UiFactory.Icon(star, "icon_star");
        star.GameObject.AddComponent<UIBouncingScale>();
        var stats = UiFactory.Element(card.Transform, "Stats", new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, -110f), new Vector2(-120f, 230f));
        // Created empty: the figures are not known while the screens are being built, only the
        // place and the style of the text are fixed here.
        UiFactory.Label(stats, string.Empty, 50f, UiFactory.Ink, outline: 0f);
        var view = new CelebrationView { m_viewId = CelebrationView.c_viewId, m_fadingTime = 0.3f };
        var go = PopUpPrefab.WideButton(card.Transform, "ContinueButton", "Keep farming", new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(600f, 160f), PopUpPrefab.Go, PopUpPrefab.GoRim);
        go.OnClick += view.OnContinueClicked;
        // Escape continues just like the button, so there is a single way out with a single
        // handler.
        Focus(rect, view.OnContinueClicked, go.GameObject);
        return Finish(rect, view);
    }

    /// <summary>
    /// Two answers and no close button, so every way out of the card counts as an answer.
    /// </summary>
    private static RatingView BuildRating(Transform canvas)
    {
        var rect = Shell(canvas, "RatingView");
        PopUpPrefab.Dim(rect.Transform);
        var card = PopUpPrefab.Card(rect.Transform, "PopUp", new Vector2(900f, 760f), "Enjoying Furrow?", "Tell us how your farm is going!", messageY: 120f);
        card.GameObject.AddComponent<PopUp>();
        var view = new RatingView { m_viewId = "rating", m_fadingTime = 0.25f };
        var down = PopUpPrefab.RoundButton(card.Transform, "ThumbDown", "icon_thumb_down", new Vector2(0.5f, 0f), new Vector2(-190f, 220f), 250f, PopUpPrefab.Stop, PopUpPrefab.StopRim);
        var up = PopUpPrefab.RoundButton(card.Transform, "ThumbUp", "icon_thumb_up", new Vector2(0.5f, 0f), new Vector2(190f, 220f), 250f, PopUpPrefab.Go, PopUpPrefab.GoRim);
        // Only the thumb up moves, swelling by 8 percent if the amplitude is left at 1.08; the
        // thumb down stays still.
        up.GameObject.AddComponent<UIBouncingScale>().m_bounceAmplitude = 1.08f;
        down.OnClick += view.OnThumbDownClicked;
        up.OnClick += view.OnThumbUpClicked;
        // The focus starts on the thumb up, but Escape is taken as a thumb down. Swapping the
        // handlers would turn backing out into a positive rating.
        Focus(rect, view.OnThumbDownClicked, up.GameObject);
        return Finish(rect, view);
    }

    /// <summary>
    /// A notice with one button. Since Escape is given the same handler as the button, the card
    /// cannot be left without OnClosedClicked running.
    /// </summary>
    private static RainView BuildRain(Transform canvas)
    {
        var rect = Shell(canvas, "RainView");
        PopUpPrefab.Dim(rect.Transform);
        var card = PopUpPrefab.Card(rect.Transform, "PopUp", new Vector2(900f, 900f), "Rain is coming!", "Every field gets watered!", messageY: -90f);
        card.GameObject.AddComponent<PopUp>();
        var cloud = UiFactory.Element(card.Transform, "Cloud", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(300f, 300f));
        UiFactory.Icon(cloud, "icon_rain");
        cloud.GameObject.AddComponent<UIBouncingScale>().m_bounceAmplitude = 1.06f;
        var view = new RainView { m_viewId = "rain", m_fadingTime = 0.25f };
        var go = PopUpPrefab.WideButton(card.Transform, "LetItRain", "Let it rain!", new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(620f, 170f), PopUpPrefab.Sky, PopUpPrefab.SkyRim, "icon_water");
        go.OnClick += view.OnClosedClicked;
        Focus(rect, view.OnClosedClicked, go.GameObject);
        return Finish(rect, view);
    }

    /// <summary>
    /// Tied to the "success" state by the link in Build. It sets no fading time, so the view's own
    /// default applies, unlike the pop-ups.
    /// </summary>
    private static SuccessView BuildSuccess(Transform canvas)
    {
        var rect = Shell(canvas, "SuccessView");
        PopUpPrefab.Dim(rect.Transform);
        var card = PopUpPrefab.Card(rect.Transform, "PopUp", new Vector2(900f, 860f), "Well done!", "Your farm is thriving.", messageY: -70f);
        card.GameObject.AddComponent<PopUp>();
        var star = UiFactory.Element(card.Transform, "Star", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -290f), new Vector2(260f, 260f));
        UiFactory.Icon(star, "icon_star");
        star.GameObject.AddComponent<UIBouncingScale>();
        var view = new SuccessView { m_viewId = "success" };
        var next = PopUpPrefab.WideButton(card.Transform, "NextButton", "Next", new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(560f, 170f), PopUpPrefab.Go, PopUpPrefab.GoRim, "icon_play");
        next.OnClick += view.OnNextLevelButtonClick;
        // There is no back action: Escape is given nothing to do here, and the player goes on with
        // "Next", where the focus starts.
        Focus(rect, null, next.GameObject);
        return Finish(rect, view);
    }

    /// <summary>
    /// The counterpart of the success screen with the same layout, except that its icon is tinted
    /// and does not bounce.
    /// </summary>
    private static FailedView BuildFailed(Transform canvas)
    {
        var rect = Shell(canvas, "FailedView");
        PopUpPrefab.Dim(rect.Transform);
        var card = PopUpPrefab.Card(rect.Transform, "PopUp", new Vector2(900f, 860f), "So close!", "Have another go.", messageY: -70f);
        card.GameObject.AddComponent<PopUp>();
        var icon = UiFactory.Element(card.Transform, "Icon", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -290f), new Vector2(240f, 240f));
        UiFactory.Icon(icon, "icon_retry", PopUpPrefab.Stop);
        var view = new FailedView { m_viewId = "failed" };
        var retry = PopUpPrefab.WideButton(card.Transform, "RetryButton", "Retry", new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(560f, 170f), PopUpPrefab.Stop, PopUpPrefab.StopRim, "icon_retry");
        retry.OnClick += view.OnRetryGameButtonClicked;
        // As on the success screen, back is null, so "Retry" is the only action that this screen
        // offers.
        Focus(rect, null, retry.GameObject);
        return Finish(rect, view);
    }
}
