using Furrow.Engine.Input;

namespace Nerva.Inputs;

/// <summary>The short names the interface prints on key caps and in the controls list.</summary>
public static class KeyLabels
{
    public static string Of(Key key) => key switch
    {
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + (char)('0' + (key - Key.Keypad0)),
        Key.Escape => "Esc",
        Key.Backspace => "Back",
        Key.LeftShift => "L Shift",
        Key.RightShift => "R Shift",
        Key.LeftControl => "L Ctrl",
        Key.RightControl => "R Ctrl",
        Key.LeftAlt => "L Alt",
        Key.RightAlt => "R Alt",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Grave => "`",
        Key.PageUp => "Pg Up",
        Key.PageDown => "Pg Dn",
        Key.KeypadEnter => "Num Enter",
        Key.Delete => "Del",
        Key.Insert => "Ins",
        _ => key.ToString(),
    };

    /// <summary>Pad buttons by the letters most pads print on them.</summary>
    public static string Of(GamepadButton button) => button switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.DPadUp => "D-pad up",
        GamepadButton.DPadDown => "D-pad down",
        GamepadButton.DPadLeft => "D-pad left",
        GamepadButton.DPadRight => "D-pad right",
        _ => button.ToString(),
    };

    /// <summary>
    /// What a cap of <paramref name="action"/> names for the device in use, as a number that is cheap to
    /// compare from frame to frame: a key (its value), a pad button (1000 + its value), or −1 for none.
    /// On the keyboard <paramref name="preferred"/> is named when it is one of the action's keys.
    /// </summary>
    public static int Pick(InputBindings? bindings, InputAction action, InputDevice device, Key preferred = Key.None)
    {
        if (device == InputDevice.Gamepad)
        {
            var buttons = KeyBindings.ButtonsOf(action);
            return buttons.Count > 0 ? 1000 + (int)buttons[0] : -1;
        }

        if (bindings is null)
        {
            return -1;
        }

        var keys = bindings.Bindings.KeysOf(action);
        if (preferred != Key.None && bindings.Bindings.Binds(action, preferred))
        {
            return (int)preferred;
        }

        for (var i = 0; i < keys.Count; i++)
        {
            if (bindings.Bindings.Binds(action, keys[i]))
            {
                return (int)keys[i];
            }
        }

        return -1;
    }

    /// <summary>The name of a <see cref="Pick"/>.</summary>
    public static string OfPick(int pick) => pick < 0 ? string.Empty : pick >= 1000 ? Of((GamepadButton)(pick - 1000)) : Of((Key)pick);
}
