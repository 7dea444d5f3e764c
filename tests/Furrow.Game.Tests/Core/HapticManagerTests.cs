/*
 * Checks that the haptic manager obeys the stored setting, logs its pulses and keeps a pulse train
 * in time. Build wires a scene with a fake device, a log sink, a save manager and the haptic
 * manager, with frames of 0.05 s. The tests then read the device's Active flag and its list of
 * requests, or the captured log.
 */
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Hosting;
using Furrow.Engine.Scenes;
using Nerva.Core;

namespace Furrow.Game.Tests.Core;

public class HapticManagerTests
{
    private static (Scene Scene, HeadlessHost Host, HapticManager Haptics, CaptureSink Log) Build(bool stored, bool vibrates)
    {
        var scene = new Scene("haptics") { ExceptionPolicy = ExceptionPolicy.Rethrow, Haptics = new VibratingDevice(vibrates) };
        var log = new CaptureSink();
        scene.Log.AddSink(log);
        var save = scene.CreateObject("save").AddComponent<SaveManager>();
        // Stored before the haptic manager exists, so it finds the setting when it starts.
        save.SetHapticsEnabled(stored);
        var haptics = scene.CreateObject("haptics").AddComponent<HapticManager>();
        haptics.m_verbose = true;
        return (scene, new HeadlessHost(scene, 0.05f), haptics, log);
    }

    [Fact]
    public void The_stored_setting_switches_the_device_off_after_start()
    {
        var (scene, host, haptics, _) = Build(stored: false, vibrates: true);
        host.Step();
        // The device is still on after the first frame; the setting takes hold within the next 0.2
        // s.
        Assert.True(scene.Haptics.Active);
        host.RunFor(0.2f);
        Assert.False(scene.Haptics.Active);
        haptics.HapticMediumImpact();
        Assert.Empty(scene.Haptics.Requests);
    }

    [Fact]
    public void A_verbose_manager_logs_every_pulse_even_without_vibration()
    {
        var (scene, host, haptics, log) = Build(stored: true, vibrates: false);
        host.Step();
        haptics.HapticLightImpact();
        Assert.Contains("[Haptic Manager] Haptics status on current device : False", log.Messages);
        Assert.Contains("[Haptic Manager] Haptic vibration : LightImpact", log.Messages);
        // The log records the call itself, while a device that cannot vibrate receives no request.
        Assert.Empty(scene.Haptics.Requests);
    }

    [Fact]
    public void A_pulse_train_gives_a_light_impact_at_once_and_every_interval_until_stopped()
    {
        var (scene, host, haptics, _) = Build(stored: true, vibrates: true);
        host.Step();
        haptics.StartCustomContinuousHaptic(0.15f);
        Assert.Single(scene.Haptics.Requests);
        host.RunFor(0.5f); // due at 0.15, 0.30, 0.45
        // One pulse at once and three in the half second make 4; the next is due at 0.60.
        Assert.Equal(4, scene.Haptics.Requests.Count(r => r == "Transient LightImpact"));
        haptics.StopContinuousHaptic();
        host.RunFor(0.5f);
        // Left running, the train would have added pulses at 0.60, 0.75 and 0.90.
        Assert.Equal(4, scene.Haptics.Requests.Count(r => r == "Transient LightImpact"));
    }

    private sealed class VibratingDevice(bool vibrates) : Furrow.Engine.Haptics.HapticsDevice
    {
        public override bool SupportsVibration => vibrates;
    }
}
