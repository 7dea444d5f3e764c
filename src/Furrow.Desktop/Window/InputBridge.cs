/*
 * Polls raylib on each call of Feed and writes the held state of the mouse, the mapped keys and
 * gamepad 0 into the InputState it is given. The key pairs are built once, when the type is
 * initialised, and walked on every call; nothing else is kept between frames.
 */
using System.Numerics;
using Furrow.Engine.Input;
using Raylib_cs;

namespace Furrow.Desktop.Window;

/// <summary>Copies the window's mouse, keyboard, touches and first gamepad into the engine's input, once per frame.</summary>
public static class InputBridge
{
    private static readonly (Key Key, KeyboardKey Raylib)[] s_keys = BuildKeys();

    public static void Feed(InputState input, int width, int height)
    {
        input.SetScreenSize(new Vector2(width, height));
        var mouse = Raylib.GetMousePosition();
        // raylib measures the mouse from the top edge, the engine from the bottom, so Y is
        // flipped: in a window 720 high, 700 becomes 20.
        input.SetMouse(
            new Vector2(mouse.X, height - mouse.Y),
            Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonDown(MouseButton.Right),
            Raylib.IsMouseButtonDown(MouseButton.Middle));

        foreach (var (key, raylib) in s_keys)
        {
            input.SetKey(key, Raylib.IsKeyDown(raylib));
        }

        if (Raylib.IsGamepadAvailable(0))
        {
            // Gamepads report +Y down; the engine's stick is +Y up like the screen.
            input.SetGamepadLeftStick(new Vector2(
                Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX),
                -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
        }
        else
        {
            // With no pad the stick is centred explicitly, or one unplugged mid-push would leave
            // its last tilt behind.
            input.SetGamepadLeftStick(Vector2.Zero);
        }
    }

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var keys = new List<(Key, KeyboardKey)>();
        // Needs the letters to run without gaps in both enums: Key.C is 2 past Key.A, so it pairs
        // with KeyboardKey.A + 2. The digit and F-key loops rest on the same rule.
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

        keys.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        ]);
        return [.. keys];
    }
}
