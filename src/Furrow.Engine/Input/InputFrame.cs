using System.Numerics;

namespace Furrow.Engine.Input;

/// <summary>
/// Everything the player's keyboard, mouse and gamepad did in one frame, as a plain value: copying it
/// copies the frame (a recorder keeps one per frame, a replay writes them back). Held sets are the
/// state when the frame began; the pressed and released sets also hold the presses and releases that
/// came and went between two frames, so a press and release inside one frame is both pressed and
/// released while never held. Touches are not part of it (see <see cref="InputState"/>).
/// </summary>
public record struct InputFrame
{
    public KeySet KeysHeld;
    public KeySet KeysPressed;
    public KeySet KeysReleased;

    /// <summary>Mouse buttons as bits: 1 left, 2 right, 4 middle.</summary>
    public byte MouseHeld;
    public byte MousePressed;
    public byte MouseReleased;

    /// <summary>Pointer position in pixels, origin bottom left.</summary>
    public Vector2 MousePosition;

    /// <summary>Whether the pointer moved or a mouse button was used this frame (the player is on the mouse).</summary>
    public bool MouseUsed;

    public Vector2 ScreenSize;

    public bool GamepadConnected;

    /// <summary>Left stick of the first gamepad, each axis in [-1, 1], +Y up.</summary>
    public Vector2 GamepadLeftStick;

    /// <summary>Gamepad buttons as bits, one per <see cref="GamepadButton"/>.</summary>
    public ushort GamepadHeld;
    public ushort GamepadPressed;
    public ushort GamepadReleased;
}
