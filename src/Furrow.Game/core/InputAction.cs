namespace Nerva.Inputs;

/// <summary>What the player can do with keys and pad buttons; <see cref="InputBindings"/> says which ones.</summary>
public enum InputAction
{
    WalkUp = 0,
    WalkDown,
    WalkLeft,
    WalkRight,

    /// <summary>Starts the menu's game, presses the HUD's offered action or the focused button of a pop-up.</summary>
    Act,

    /// <summary>Picks the other of the two offers on the HUD's action bar.</summary>
    SwitchOffer,

    /// <summary>Closes the pop-up that is open.</summary>
    Back,

    /// <summary>Opens the settings while playing (and closes them again).</summary>
    Pause,

    /// <summary>Silences the game and gives the sound back.</summary>
    Mute,
}
