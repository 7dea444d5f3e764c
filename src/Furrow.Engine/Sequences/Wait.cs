namespace Furrow.Engine.Sequences;

/// <summary>
/// What a timed sequence yields to wait. Yielding null (or any other value) waits for the next frame;
/// yielding another <see cref="System.Collections.IEnumerator"/> runs it to its end first; yielding a
/// <see cref="Sequence"/> waits until that sequence ends. Wait objects hold no progress, so one instance
/// can be cached and yielded again and again.
/// </summary>
public abstract class Wait
{
    private protected Wait()
    {
    }

    /// <summary>Resumes at the end of the frame, after drawing.</summary>
    public static Wait EndOfFrame { get; } = new EndOfFrameWait();

    /// <summary>Resumes on the first frame at which <paramref name="seconds"/> of game time have passed; never while time is stopped.</summary>
    public static Wait Seconds(float seconds) => new GameTimeWait(seconds);

    /// <summary>Resumes after <paramref name="seconds"/> of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new RealTimeWait(seconds);

    /// <summary>Checked every frame after the per-frame calls; resumes on the first frame it is true.</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition ?? throw new ArgumentNullException(nameof(condition)), true);

    /// <summary>Resumes on the first frame the condition is false.</summary>
    public static Wait While(Func<bool> condition) => new ConditionWait(condition ?? throw new ArgumentNullException(nameof(condition)), false);
}

internal sealed class EndOfFrameWait : Wait;

internal sealed class GameTimeWait(float seconds) : Wait
{
    public float Duration { get; } = seconds;
}

internal sealed class RealTimeWait(float seconds) : Wait
{
    public float Duration { get; } = seconds;
}

internal sealed class ConditionWait(Func<bool> condition, bool resumeWhen) : Wait
{
    public bool Done() => condition() == resumeWhen;
}
