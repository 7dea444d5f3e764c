/// <summary>Whether the in-game HUD shows a resource's counter.</summary>
public enum HudVisibility
{
    /// <summary>No counter.</summary>
    Hidden,

    /// <summary>A counter that shows while the player owns some.</summary>
    WhenOwned,

    /// <summary>A counter that always shows, even at 0.</summary>
    Always,
}
