namespace Furrow.Engine.Input;

/// <summary>Buttons of a gamepad by their place, whatever the pad prints on them (south is A on most pads, cross on some).</summary>
public enum GamepadButton
{
    South = 0,
    East,
    West,
    North,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    LeftShoulder,
    RightShoulder,
    Select,
    Start,
}
