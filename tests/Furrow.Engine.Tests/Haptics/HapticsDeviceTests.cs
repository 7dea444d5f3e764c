/*
 * Checks the request log of the haptics device: a bounded list of the latest requests as text,
 * next to a count of all that were made. The tests call the device directly and read Requests and
 * RequestCount, with no scene or frames involved.
 */
using Furrow.Engine.Haptics;

namespace Furrow.Engine.Tests.Haptics;

public class HapticsDeviceTests
{
    [Fact]
    public void Hours_of_requests_keep_only_the_latest_in_memory_and_count_them_all()
    {
        // Every action a worker ends stops the continuous haptic: a long session asks this many times.
        var device = new HapticsDevice();
        const int requests = 200_000;
        for (var i = 0; i < requests; i++)
        {
            device.StopContinuous();
        }

        device.Transient(HapticKind.MediumImpact);
        Assert.Equal(requests + 1, device.RequestCount);
        // The list may be trimmed to any size up to KeptRequests, but the newest entries must
        // survive in order at its end.
        Assert.InRange(device.Requests.Count, 1, HapticsDevice.KeptRequests);
        Assert.Equal("Transient MediumImpact", device.Requests[^1]);
        Assert.Equal("StopContinuous", device.Requests[^2]);
    }

    [Fact]
    public void A_switched_off_device_neither_keeps_nor_counts_requests()
    {
        // Requests made while the device is off are dropped, not held back: after switching on,
        // only the new one is listed.
        var device = new HapticsDevice { Active = false };
        device.Vibrate();
        device.Transient(HapticKind.LightImpact);
        Assert.Empty(device.Requests);
        Assert.Equal(0, device.RequestCount);
        device.Active = true;
        device.Transient(HapticKind.LightImpact);
        Assert.Equal(["Transient LightImpact"], device.Requests);
    }
}
