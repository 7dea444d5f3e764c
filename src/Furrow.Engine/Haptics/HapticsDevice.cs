namespace Furrow.Engine.Haptics;

/// <summary>
/// The device's vibration. The desktop has none: <see cref="SupportsVibration"/> is false and every
/// request is only counted, so tests can see what the game asked for.
/// </summary>
public class HapticsDevice
{
    private readonly List<string> m_requests = [];

    /// <summary>Whether the hardware can vibrate.</summary>
    public virtual bool SupportsVibration => false;

    /// <summary>The global switch; while off, requests are dropped.</summary>
    public bool Active { get; set; } = true;

    /// <summary>Requests that reached the device while it was active, as "Transient LightImpact", "Vibrate"...</summary>
    public IReadOnlyList<string> Requests => m_requests;

    public void Transient(HapticKind kind) => Record("Transient " + kind);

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

        m_requests.Add(request);
        Play(request);
    }
}
