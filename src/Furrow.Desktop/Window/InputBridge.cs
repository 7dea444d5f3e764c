/*
 * Polls Raylib once per frame and writes the result into the engine's InputState. Feed does the
 * work in a fixed sequence: screen size and mouse, then keys, then the gamepad. The key tables are
 * built once, when the type is initialised, and translate between the two libraries' key codes in
 * both directions. Feed consumes what it reads, both the hook's click counts and Raylib's key
 * queue, so a second call in the same frame would no longer see those presses.
 */
using System.Numerics;
using Furrow.Engine.Input;
using Raylib_cs;
using EngineButton = Furrow.Engine.Input.GamepadButton;
using RaylibButton = Raylib_cs.GamepadButton;

namespace Furrow.Desktop.Window;

/// <summary>
/// Copies the window's mouse, keyboard and first gamepad into the engine's input, once per frame, with
/// the presses and releases that came between two frames: keys from Raylib's queue of pressed keys,
/// mouse buttons from <see cref="MouseButtonHook"/> when it is in place. Touches are not copied: the
/// game reads the mouse as its pointer when there is no touch. The mouse's Y is flipped, since the
/// window counts pixels from its top and the engine's screen from its bottom.
/// </summary>
public static class InputBridge
{
    /// <summary>
    /// Must stay above s_byRaylib: static fields initialise in textual order, and BuildReverse
    /// walks this array.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Raylib)[] s_keys = BuildKeys();
    /// <summary>
    /// Indexed by Raylib's key code; codes without an engine key keep the default value, which Feed
    /// tests as Key.None.
    /// </summary>
    private static readonly Key[] s_byRaylib = BuildReverse();
    /// <summary>
    /// Indexed by engine key and reused each frame to avoid an allocation; it means something only
    /// within one Feed call.
    /// </summary>
    private static readonly bool[] s_queued = new bool[KeySet.Capacity];

    private static readonly (EngineButton Engine, RaylibButton Raylib)[] s_buttons =
    [
        (EngineButton.South, RaylibButton.RightFaceDown), (EngineButton.East, RaylibButton.RightFaceRight),
        (EngineButton.West, RaylibButton.RightFaceLeft), (EngineButton.North, RaylibButton.RightFaceUp),
        (EngineButton.DPadUp, RaylibButton.LeftFaceUp), (EngineButton.DPadDown, RaylibButton.LeftFaceDown),
        (EngineButton.DPadLeft, RaylibButton.LeftFaceLeft), (EngineButton.DPadRight, RaylibButton.LeftFaceRight),
        (EngineButton.LeftShoulder, RaylibButton.LeftTrigger1), (EngineButton.RightShoulder, RaylibButton.RightTrigger1),
        (EngineButton.Select, RaylibButton.MiddleLeft), (EngineButton.Start, RaylibButton.MiddleRight),
    ];

    /// <summary>
    /// The position here is the button number given to the engine and to the hook, which counts by
    /// GLFW's numbers (left 0, right 1, middle 2), so the order matters.
    /// </summary>
    private static readonly MouseButton[] s_mouseButtons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    /// <summary>
    /// The height must be in the same units as Raylib's mouse position, or the flipped Y is off.
    /// </summary>
    public static void Feed(InputState input, int width, int height)
    {
        input.SetScreenSize(new Vector2(width, height));
        var mouse = Raylib.GetMousePosition();
        // With a height of 720, a mouse 20 pixels below the top becomes Y = 700.
        input.SetMousePosition(new Vector2(mouse.X, height - mouse.Y));
        for (var b = 0; b < s_mouseButtons.Length; b++)
        {
            // The state at the end of the poll: a click that began and ended between frames reads
            // as not held here, and only the hook's counts reveal it.
            var held = Raylib.IsMouseButtonDown(s_mouseButtons[b]);
            if (MouseButtonHook.Installed)
            {
                // Take also resets the counts, so each press is reported in one frame only.
                var (presses, releases) = MouseButtonHook.Take(b);
                input.SetMouseButton(b, held, presses > 0, releases > 0);
            }
            else
            {
                input.SetMouseButton(b, held);
            }
        }

        // Every key pressed since the last frame, also those already let go again.
        Array.Clear(s_queued);
        // Raylib returns 0 once the queue is empty, which ends the loop.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            // The unsigned comparison rejects negative codes and those past the table in one test.
            if ((uint)code < (uint)s_byRaylib.Length && s_byRaylib[code] != Key.None)
            {
                s_queued[(int)s_byRaylib[code]] = true;
            }
        }

        // Goes through the whole table, not just the queued keys, so that a key let go is reported
        // as up.
        foreach (var (key, raylib) in s_keys)
        {
            input.SetKey(key, Raylib.IsKeyDown(raylib), s_queued[(int)key]);
        }

        var pad = Raylib.IsGamepadAvailable(0);
        input.SetGamepadConnected(pad);
        foreach (var (engine, raylib) in s_buttons)
        {
            // Without a pad each button is written as up, so one held while the pad is unplugged
            // doesn't stay down.
            input.SetGamepadButton(engine, pad && Raylib.IsGamepadButtonDown(0, raylib));
        }

        if (pad)
        {
            // Gamepads report +Y down; the engine's stick is +Y up like the screen.
            input.SetGamepadLeftStick(new Vector2(
                Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX),
                -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
        }
        else
        {
            // Centred for the same reason: the last tilt would otherwise outlive the pad.
            input.SetGamepadLeftStick(Vector2.Zero);
        }
    }

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var keys = new List<(Key, KeyboardKey)>();
        // The offset from the first key carries over, C being A + 2 in both enums; this and the
        // next three loops need both enums to list the run in the same order without gaps.
        for (var k = Key.A; k <= Key.Z; k++)
        {
            keys.Add((k, KeyboardKey.A + (k - Key.A)));
        }

        for (var k = Key.Alpha0; k <= Key.Alpha9; k++)
        {
            keys.Add((k, KeyboardKey.Zero + (k - Key.Alpha0)));
        }

        for (var k = Key.F1; k <= Key.F12; k++)
        {
            keys.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        }

        for (var k = Key.Keypad0; k <= Key.Keypad9; k++)
        {
            keys.Add((k, KeyboardKey.Kp0 + (k - Key.Keypad0)));
        }

        // These keys have no shared run to count along, so they are paired by hand; a key missing
        // from the table never reaches the engine.
        keys.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash), (Key.Grave, KeyboardKey.Grave),
            (Key.Insert, KeyboardKey.Insert), (Key.Delete, KeyboardKey.Delete), (Key.Home, KeyboardKey.Home),
            (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt), (Key.KeypadEnter, KeyboardKey.KpEnter),
        ]);
        return [.. keys];
    }

    private static Key[] BuildReverse()
    {
        // Needs to be larger than the highest Raylib code in s_keys: a code of 512 or more would
        // throw while the type initialises.
        var reverse = new Key[512];
        foreach (var (key, raylib) in s_keys)
        {
            // Were two engine keys paired with one Raylib key, the later pair would win and alone
            // receive queued presses.
            reverse[(int)raylib] = key;
        }

        return reverse;
    }
}
