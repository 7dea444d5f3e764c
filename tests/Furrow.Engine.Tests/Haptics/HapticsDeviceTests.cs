/*
 * Checks the request log of HapticsDevice: a bounded list of the latest requests as text, beside a
 * counter of all accepted requests. The tests send more requests than the list holds, exactly as
 * many as it holds, and some while the device is switched off.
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
        // The counter goes on past the bound: 200,000 stops and one impact make 200,001, while the
        // list stays at KeptRequests.
        Assert.Equal(requests + 1, device.RequestCount);
        Assert.Equal(HapticsDevice.KeptRequests, device.Requests.Count);
        Assert.Equal("Transient MediumImpact", device.Requests[^1]);
        Assert.Equal("StopContinuous", device.Requests[^2]);
    }

    [Fact]
    public void The_kept_requests_are_exactly_the_latest_ones_oldest_first()
    {
        var device = new HapticsDevice();
        const int requests = 1000;
        for (var i = 0; i < requests; i++)
        {
            device.Transient(i, 0f);
        }

        // The oldest kept entry is number 1000 - KeptRequests and the last is 999, so this needs a
        // bound of at most 1000. Invariant formatting keeps the expected text independent of the
        // machine's culture.
        var expected = Enumerable.Range(requests - HapticsDevice.KeptRequests, HapticsDevice.KeptRequests)
            .Select(i => FormattableString.Invariant($"Transient {i} 0"));
        Assert.Equal(expected, device.Requests);

        // Below the bound nothing is dropped.
        var fresh = new HapticsDevice();
        for (var i = 0; i < HapticsDevice.KeptRequests; i++)
        {
            fresh.Vibrate();
        }

        Assert.Equal(HapticsDevice.KeptRequests, fresh.Requests.Count);
        Assert.Equal(HapticsDevice.KeptRequests, fresh.RequestCount);
    }

    [Fact]
    public void A_switched_off_device_neither_keeps_nor_counts_requests()
    {
        var device = new HapticsDevice { Active = false };
        device.Vibrate();
        device.Transient(HapticKind.LightImpact);
        // Calls to an inactive device are ignored without an exception.
        Assert.Empty(device.Requests);
        Assert.Equal(0, device.RequestCount);
        device.Active = true;
        device.Transient(HapticKind.LightImpact);
        // Switching on does not bring back the earlier requests; only the new one is listed.
        Assert.Equal(["Transient LightImpact"], device.Requests);
    }
}
