namespace Furrow.Engine.Haptics;

/// <summary>
/// The device's vibration. The desktop has none: <see cref="SupportsVibration"/> is false and every
/// request is only counted, so tests can see what the game asked for. Only the latest requests are
/// kept: every action a character ends asks to stop the continuous haptic, and a session of hours
/// would otherwise hold every one of them.
/// </summary>
public class HapticsDevice
{
    /// <summary>How many of the latest requests <see cref="Requests"/> holds.</summary>
    public const int KeptRequests = 256;

    // One text per kind, made once: a pulse asks for no new string.
    private static readonly string[] s_transient = [.. Enum.GetNames<HapticKind>().Select(n => "Transient " + n)];

    private readonly List<string> m_requests = [];

    /// <summary>Whether the hardware can vibrate.</summary>
    public virtual bool SupportsVibration => false;

    /// <summary>The global switch; while off, requests are dropped.</summary>
    public bool Active { get; set; } = true;

    /// <summary>
    /// The latest requests (at most <see cref="KeptRequests"/>, oldest first) that reached the device while
    /// it was active, as "Transient LightImpact", "Vibrate"...
    /// </summary>
    public IReadOnlyList<string> Requests => m_requests;

    /// <summary>Every request that reached the device while it was active, kept or not.</summary>
    public long RequestCount { get; private set; }

    public void Transient(HapticKind kind) => Record((uint)kind < (uint)s_transient.Length ? s_transient[(int)kind] : "Transient " + kind);

    public void Transient(float intensity, float sharpness) => Record(FormattableString.Invariant($"Transient {intensity} {sharpness}"));

    public void Continuous(float intensity, float sharpness, float duration) =>
        Record(FormattableString.Invariant($"Continuous {intensity} {sharpness} {duration}"));

    public void StopContinuous() => Record("StopContinuous");

    public void Vibrate() => Record("Vibrate");

    protected virtual void Play(string request)
    {
    }

    private void Record(string request)
    {
        if (!Active)
        {
            return;
        }

        if (m_requests.Count >= KeptRequests)
        {
            m_requests.RemoveAt(0);
        }

        m_requests.Add(request);
        RequestCount++;
        Play(request);
    }
}
