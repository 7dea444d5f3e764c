namespace Furrow.Desktop;

/// <summary>What a run of the game carries besides the play itself: a recording, or a replay.</summary>
internal interface IRunExtras
{
    /// <summary>Called once the session is built, before its first frame; the tap is added to the run.</summary>
    /// <exception cref="IOException">What the extras need cannot be had (a file); the run stops with the message.</exception>
    ISessionTap? Begin(GameSession session, GameOptions options);

    /// <summary>Called once the session has quit and saved (or ended unsaved), before it is closed.</summary>
    void Ended(GameSession session, string reason);
}
