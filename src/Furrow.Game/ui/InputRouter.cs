using Furrow.Engine.Input;
using Furrow.Engine.UI;
using Nerva.Core;
using Nerva.Inputs;

namespace Nerva.UI;

/// <summary>
/// Gives the keys and pad buttons their meaning on each screen. While a pop-up is up (a focus scope is
/// open) they are its: the arrows, the walking keys, the D-pad, the left stick and Tab move the focus,
/// Act presses the focused element, Back (Escape, the pad's east) and Pause (the pad's Start) back out
/// of it. On the menu Act (and Start) starts the game, whatever is open over it. In play Act presses the offered
/// action (the standard one unless the special one was picked with Tab, Q or E) and Pause (Escape, the
/// pad's Start) opens the settings. Escape never quits.
/// </summary>
public class InputRouter : SingletonMB<InputRouter>
{
    public const string c_settingsView = "settings";

    /// <summary>Stick deflection that moves the focus one step (it must come back under half of it first).</summary>
    public float m_stickStep = 0.6f;

    private bool m_stickLatched;
    private bool m_specialPicked;
    private bool m_barWasUp;
    private FocusScope? m_lastScope;

    /// <summary>Whether the special offer is picked for the next Act (shown by the key cap on it).</summary>
    public bool SpecialPicked => m_specialPicked;

    protected override void Update()
    {
        if (InputBindings.In(Scene) is not { } bindings)
        {
            return;
        }

        var focus = Scene.GetSystem<FocusNavigator>();
        if (bindings.Device == InputDevice.Mouse)
        {
            focus.RingVisible = false;
        }

        UpdateOffers();
        if (ControlsView.In(Scene) is { TakesKeys: true })
        {
            return; // a key is being bound: it is not a command
        }

        var scope = focus.ActiveScope;
        if (!ReferenceEquals(scope, m_lastScope))
        {
            // A pop-up that comes up while keys or a pad are in use shows its focus at once.
            m_lastScope = scope;
            if (scope is not null && bindings.UsingKeysOrPad)
            {
                focus.RingVisible = true;
            }
        }

        // On the menu Act always starts: a screen that came up while the game loaded (the hiring screen
        // of a player who quit at the grange) must not turn the start key into a purchase.
        var onMenu = StateManager.In(Scene)?.CurrentState == "menu";
        if (onMenu && (bindings.WasPressed(InputAction.Act) || bindings.WasPressedByPad(InputAction.Pause)))
        {
            StartFromMenu();
            return;
        }

        if (scope is not null)
        {
            Navigate(bindings, focus);
            return;
        }

        if (focus.AnyScopeOpen)
        {
            return; // a pop-up is fading in or out: its keys must not reach what is under it
        }

        if (StateManager.In(Scene)?.CurrentState == "game")
        {
            Play(bindings);
        }
    }

    private void Navigate(InputBindings bindings, FocusNavigator focus)
    {
        var input = Scene.Input;
        if (bindings.WasPressed(InputAction.Back) || bindings.WasPressedByPad(InputAction.Pause))
        {
            focus.Back();
            return;
        }

        if (bindings.WasPressed(InputAction.Act))
        {
            focus.Press();
            return;
        }

        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        var step = 0;
        if (input.GetKeyDown(Key.Tab))
        {
            step = shift ? -1 : 1;
        }
        else if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Right) || WalkPressed(bindings, InputAction.WalkDown) || WalkPressed(bindings, InputAction.WalkRight))
        {
            step = 1;
        }
        else if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Left) || WalkPressed(bindings, InputAction.WalkUp) || WalkPressed(bindings, InputAction.WalkLeft))
        {
            step = -1;
        }
        else
        {
            step = StickStep(input);
        }

        if (step != 0)
        {
            focus.Move(step);
        }
    }

    private static bool WalkPressed(InputBindings bindings, InputAction action) => bindings.WasPressed(action);

    /// <summary>One step per flick of the left stick: down or right is forward, up or left back.</summary>
    private int StickStep(InputState input)
    {
        var stick = input.GamepadLeftStick;
        var size = MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y));
        if (m_stickLatched)
        {
            m_stickLatched = size > m_stickStep * 0.5f;
            return 0;
        }

        if (size < m_stickStep)
        {
            return 0;
        }

        m_stickLatched = true;
        return MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? (stick.X > 0f ? 1 : -1) : (stick.Y < 0f ? 1 : -1);
    }

    private void StartFromMenu()
    {
        var menu = UIManager.In(Scene)?.GetView("menu");
        if (menu is null || !menu.IsOpened || menu.GameObject.GetComponentInChildren<TapToStartButton>() is not { } tap)
        {
            return;
        }

        // Only once the menu takes input, as a click would.
        if (tap.GetComponent<RectTransform>() is { EffectiveInteractable: true })
        {
            tap.StartGame();
        }
    }

    private void Play(InputBindings bindings)
    {
        if (bindings.WasPressed(InputAction.Pause))
        {
            UIManager.In(Scene)?.OpenViewAdditive(c_settingsView, null);
            return;
        }

        var bar = Bar();
        if (bar is null || !bar.GameObject.ActiveInHierarchy || bar.Group is not { Interactable: true })
        {
            return;
        }

        var special = bar.SpecialAction is { } s && s.GameObject.ActiveSelf;
        if (bindings.WasPressed(InputAction.SwitchOffer) && special)
        {
            m_specialPicked = !m_specialPicked;
            ShowPick(bar);
        }

        if (bindings.WasPressed(InputAction.Act))
        {
            var pressed = m_specialPicked && special ? bar.SpecialAction : bar.StandardAction;
            if (pressed?.GetComponent<Button>() is { IsInteractable: true } button)
            {
                Scene.Log.Debug("Offered action pressed : " + pressed.Action + (pressed.Special ? " (special)" : string.Empty));
                button.Click();
            }
        }
    }

    /// <summary>A bar that comes up offers the standard action first; the caps follow the pick.</summary>
    private void UpdateOffers()
    {
        var bar = Bar();
        var up = bar is not null && bar.GameObject.ActiveInHierarchy && bar.Group is { Interactable: true };
        if (up && !m_barWasUp)
        {
            m_specialPicked = false;
        }

        if (up && m_specialPicked && bar!.SpecialAction is { } s && !s.GameObject.ActiveSelf)
        {
            m_specialPicked = false;
        }

        m_barWasUp = up;
        if (bar is not null)
        {
            ShowPick(bar);
        }

    }

    private void ShowPick(ActionsBar bar)
    {
        if (bar.StandardAction?.GetComponent<KeyCap>() is { } standard)
        {
            standard.Selected = !m_specialPicked;
        }

        if (bar.SpecialAction?.GetComponent<KeyCap>() is { } special)
        {
            special.Selected = m_specialPicked;
        }
    }

    private ActionsBar? Bar() => UIManager.In(Scene)?.GetView(HudPrefab.c_viewId) is InGameView view ? view.ActionsBar : null;
}
