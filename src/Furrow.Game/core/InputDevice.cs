namespace Nerva.Inputs;

/// <summary>The device the player used last: the interface's hints follow it.</summary>
public enum InputDevice
{
    Mouse = 0,
    Keyboard,
    Gamepad,
}
