/*
 * Passes the game's vibration requests to the scene's haptics device. Two switches apply:
 * m_canVibrate records at Start whether the device supports vibration and gates the preset kinds
 * and Vibrate, while the player's saved setting is written to the device's Active flag shortly
 * afterwards. Continuous effects come either from the device itself or from a repeating schedule
 * of light impacts, and StopContinuousHaptic ends both.
 */
using Furrow.Engine.Haptics;
using Nerva.Core;

/// <summary>The game's one entry to the device's vibration, following the player's haptics setting.</summary>
public class HapticManager : SingletonMB<HapticManager>
{
    public bool m_verbose;

    private bool m_canVibrate = true;

    private HapticsDevice Device => Scene.Haptics;

    protected override void Start()
    {
        m_canVibrate = Device.SupportsVibration;
        LogMessage("no Iphone device. Haptic vibration desactivated.");
        LogMessage("Haptics status on current device : " + (m_canVibrate ? "True" : "False"));
        // The saved setting is applied 0.15 seconds after Start, not at once.
        Schedule("SyncHaptics", SyncHaptics, 0.15f);
    }

    public void HapticSelection() => CallVibration(HapticKind.Selection);

    public void HapticSuccess() => CallVibration(HapticKind.Success);

    public void HapticWarning() => CallVibration(HapticKind.Warning);

    public void HapticFailure() => CallVibration(HapticKind.Failure);

    public void HapticLightImpact() => CallVibration(HapticKind.LightImpact);

    public void HapticMediumImpact() => CallVibration(HapticKind.MediumImpact);

    public void HapticHeavyImpact() => CallVibration(HapticKind.HeavyImpact);

    /// <summary>A train of light impacts: one at once, then one every <paramref name="interval"/> seconds.</summary>
    public void StartCustomContinuousHaptic(float interval)
    {
        HapticLightImpact();
        // The first delay equals the interval because one impact has just been played: with 0.2,
        // impacts fall at 0, 0.2 and 0.4 seconds. The name is the key that StopContinuousHaptic
        // cancels by, so the two must match.
        ScheduleRepeating("HapticLightImpact", HapticLightImpact, interval, interval);
    }

    public void StopContinuousHaptic()
    {
        CancelScheduled("HapticLightImpact");
        Device.StopContinuous();
    }

    public void SetHapticsActive(bool active) => Device.Active = active;

    public void Vibrate()
    {
        if (m_canVibrate)
        {
            Device.Vibrate();
        }

        LogMessage("Standard vibration");
    }

    public void StartContinuousHaptic(float intensity, float sharpness, float duration) => Device.Continuous(intensity, sharpness, duration);

    public void TransientHaptic(float intensity, float sharpness) => Device.Transient(intensity, sharpness);

    public void CancelVibration() => Device.StopContinuous();

    /// <summary>
    /// Haptics default to on when the scene has no save manager.
    /// </summary>
    private void SyncHaptics() => SetHapticsActive(SaveManager.In(Scene)?.GetHapticsEnabled() ?? true);

    private void CallVibration(HapticKind kind)
    {
        if (m_canVibrate)
        {
            Device.Transient(kind);
        }

        // Logged even when the device can't vibrate, so verbose mode shows requests on such
        // devices too.
        LogMessage("Haptic vibration : " + kind);
    }

    private void LogMessage(string message)
    {
        if (m_verbose)
        {
            Scene.Log.Debug("[Haptic Manager] " + message);
        }
    }
}
