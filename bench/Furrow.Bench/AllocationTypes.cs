using System.Diagnostics.Tracing;

namespace Furrow.Bench;

/// <summary>
/// With the environment variable FURROW_BENCH_ALLOCATIONS=1, the frame sampler prints which types the
/// measured frames allocated: the runtime's allocation ticks, one about every 100 KB allocated, so run
/// enough frames for a few ticks (a type named by no tick may still allocate).
/// </summary>
internal sealed class AllocationTypes : EventListener
{
    private const int AllocationTickEvent = 10;
    private readonly Dictionary<string, (int Ticks, long Bytes)> m_types = [];
    private volatile bool m_recording;

    public static bool Wanted => Environment.GetEnvironmentVariable("FURROW_BENCH_ALLOCATIONS") == "1";

    public void Start() => m_recording = true;

    public void Stop() => m_recording = false;

    public void Print()
    {
        Stop();
        lock (m_types)
        {
            Console.WriteLine(m_types.Count == 0 ? "  allocation ticks: none" : "  allocation ticks (about 100 KB each), by type:");
            foreach (var (type, (ticks, bytes)) in m_types.OrderByDescending(p => p.Value.Ticks))
            {
                Console.WriteLine($"    {ticks,5} {type} (last object {bytes} B)");
            }
        }
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(eventSource, EventLevel.Verbose, (EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (!m_recording || eventData.EventId != AllocationTickEvent || eventData.PayloadNames is null)
        {
            return;
        }

        var type = eventData.PayloadNames.IndexOf("TypeName") is var i and >= 0 ? eventData.Payload![i] as string ?? "?" : "?";
        var size = eventData.PayloadNames.IndexOf("ObjectSize") is var j and >= 0 ? Convert.ToInt64(eventData.Payload![j], System.Globalization.CultureInfo.InvariantCulture) : 0L;
        lock (m_types)
        {
            m_types[type] = (m_types.TryGetValue(type, out var seen) ? seen.Ticks + 1 : 1, size);
        }
    }
}
