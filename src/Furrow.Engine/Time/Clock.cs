namespace Furrow.Engine.Time;

/// <summary>
/// Game time and real time of one scene. The host (or a test) advances it once per frame with the real
/// seconds that passed; game time advances by that times <see cref="TimeScale"/>, real time does not stop
/// at time scale 0. During fixed steps <see cref="DeltaTime"/> reads the fixed step.
/// </summary>
public sealed class Clock
{
    private float m_frameDelta;
    private bool m_inFixedStep;

    /// <summary>Seconds of game time since the scene started.</summary>
    public float Time { get; private set; }

    /// <summary>Game seconds of the current frame (the fixed step inside fixed-step work).</summary>
    public float DeltaTime => m_inFixedStep ? FixedDeltaTime : m_frameDelta;

    /// <summary>Seconds of real time since the scene started, whatever the time scale.</summary>
    public float RealTime { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float RealDeltaTime { get; private set; }

    public float TimeScale
    {
        get;
        set => field = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale cannot be negative");
    } = 1f;

    /// <summary>Frames started so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    public float FixedDeltaTime
    {
        get;
        set => field = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Fixed step must be positive");
    } = 0.02f;

    /// <summary>Game time reached by the fixed steps.</summary>
    public float FixedTime { get; private set; }

    /// <summary>Longest frame the game sees, so a hitch does not teleport everything.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    internal void BeginFrame(float realSeconds)
    {
        if (realSeconds < 0f || float.IsNaN(realSeconds))
        {
            realSeconds = 0f;
        }

        FrameCount++;
        RealDeltaTime = realSeconds;
        RealTime += realSeconds;
        m_frameDelta = MathF.Min(realSeconds, MaximumDeltaTime) * TimeScale;
        Time += m_frameDelta;
    }

    /// <summary>True while another fixed step is due; advances the fixed time by one step.</summary>
    internal bool TryBeginFixedStep()
    {
        // A small tolerance keeps 1/60 s frames at 0.02 s steps from drifting on float rounding.
        if (FixedTime + FixedDeltaTime > Time + 1E-5f)
        {
            return false;
        }

        FixedTime += FixedDeltaTime;
        m_inFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => m_inFixedStep = false;
}
