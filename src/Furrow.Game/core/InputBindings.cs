using System.Numerics;
using Furrow.Engine.Input;
using Furrow.Engine.Mathematics;
using Nerva.Core;

namespace Nerva.Inputs;

/// <summary>
/// The game's reading of keys and pad buttons: which actions are held or were pressed this frame, the
/// walking direction (keys, D-pad or left stick), and which device the player used last. The bindings
/// are kept in the store under <see cref="c_storeKey"/> and read at the first frame.
/// </summary>
public class InputBindings : SingletonMB<InputBindings>
{
    public const string c_storeKey = "key_bindings";

    /// <summary>Left-stick deflections below this are a stick at rest.</summary>
    public float m_stickDeadZone = 0.2f;

    private readonly KeyBindings m_bindings = new();
    private bool m_loaded;

    /// <summary>Raised after the bindings changed (a rebind or the defaults restored).</summary>
    public event Action? OnBindingsChanged;

    /// <summary>Raised when the player moves to another device.</summary>
    public event Action<InputDevice>? OnDeviceChanged;

    public KeyBindings Bindings
    {
        get
        {
            Load();
            return m_bindings;
        }
    }

    /// <summary>The device the player used last (the mouse until a key or pad button is pressed).</summary>
    public InputDevice Device { get; private set; }

    /// <summary>Whether the last device used is the keyboard or a gamepad (hints and the focus ring show).</summary>
    public bool UsingKeysOrPad => Device != InputDevice.Mouse;

    public bool IsHeld(InputAction action)
    {
        var input = Scene.Input;
        // Indexed loops: a foreach over the read-only lists would box an enumerator every frame.
        var keys = Bindings.KeysOf(action);
        for (var i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            if (input.GetKey(key) && m_bindings.Binds(action, key))
            {
                return true;
            }
        }

        var buttons = KeyBindings.ButtonsOf(action);
        for (var i = 0; i < buttons.Count; i++)
        {
            var button = buttons[i];
            if (input.GetGamepadButton(button))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Pressed since the last frame, by one of its keys or pad buttons.</summary>
    public bool WasPressed(InputAction action) => WasPressedByKey(action) || WasPressedByPad(action);

    public bool WasPressedByKey(InputAction action)
    {
        var input = Scene.Input;
        var keys = Bindings.KeysOf(action);
        for (var i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            if (input.GetKeyDown(key) && m_bindings.Binds(action, key))
            {
                return true;
            }
        }

        return false;
    }

    public bool WasPressedByPad(InputAction action)
    {
        var input = Scene.Input;
        var buttons = KeyBindings.ButtonsOf(action);
        for (var i = 0; i < buttons.Count; i++)
        {
            var button = buttons[i];
            if (input.GetGamepadButtonDown(button))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The walking direction as a stick deflection: the walking keys and the D-pad give a unit vector
    /// (a diagonal is as fast as a straight line and as a full stick), else the left stick, at most 1 long.
    /// </summary>
    public Vector2 Walk()
    {
        var v = Vector2.Zero;
        if (IsHeld(InputAction.WalkLeft))
        {
            v.X -= 1f;
        }

        if (IsHeld(InputAction.WalkRight))
        {
            v.X += 1f;
        }

        if (IsHeld(InputAction.WalkUp))
        {
            v.Y += 1f;
        }

        if (IsHeld(InputAction.WalkDown))
        {
            v.Y -= 1f;
        }

        if (v != Vector2.Zero)
        {
            return Vector2.Normalize(v);
        }

        var stick = Scene.Input.GamepadLeftStick;
        return stick.Length() > m_stickDeadZone ? MathUtil.ClampMagnitude(stick, 1f) : Vector2.Zero;
    }

    /// <summary>Puts <paramref name="key"/> in a slot of a walking or acting action and keeps it in the store.</summary>
    public bool Rebind(InputAction action, int slot, Key key)
    {
        if (!Bindings.Rebind(action, slot, key))
        {
            return false;
        }

        Store();
        return true;
    }

    /// <summary>Back to the default keys, kept in the store.</summary>
    public void RestoreDefaults()
    {
        Bindings.RestoreDefaults();
        Store();
    }

    protected override void Start() => Load();

    protected override void Update()
    {
        var input = Scene.Input;
        var device = Device;
        if (input.AnyGamepadButtonDown || input.GamepadLeftStick.Length() > 0.5f)
        {
            device = InputDevice.Gamepad;
        }
        else if (input.AnyKeyDown)
        {
            device = InputDevice.Keyboard;
        }
        else if (input.MouseUsed || input.TouchCount > 0)
        {
            device = InputDevice.Mouse;
        }

        if (device != Device)
        {
            Device = device;
            OnDeviceChanged?.Invoke(device);
        }
    }

    private void Load()
    {
        if (m_loaded)
        {
            return;
        }

        m_loaded = true;
        if (SaveManager.In(Scene) is not { } save)
        {
            return;
        }

        var text = save.GetString(c_storeKey, m_bindings.Format());
        var faults = new List<string>();
        m_bindings.Parse(text, faults);
        if (faults.Count > 0)
        {
            Scene.Log.Warning("The saved key bindings '" + c_storeKey + "' hold rows that cannot be used (" + string.Join(", ", faults) + "); those keep their default keys");
        }
    }

    private void Store()
    {
        SaveManager.In(Scene)?.SetString(c_storeKey, m_bindings.Format());
        SaveManager.In(Scene)?.ForceSave();
        OnBindingsChanged?.Invoke();
    }
}
