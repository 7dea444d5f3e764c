namespace Furrow.Engine.Scenes;

/// <summary>What the frame loop does with an exception thrown by game code.</summary>
public enum ExceptionPolicy
{
    /// <summary>Log it as an error and carry on with the next call (a player's run).</summary>
    Log,

    /// <summary>Let it escape the frame (tests, so that a fault fails the test).</summary>
    Rethrow,
}
