using Furrow.Engine.Diagnostics;
using Furrow.Engine.Scenes;
using Furrow.Engine.Sequences;

namespace Furrow.Bench;

/// <summary>
/// With FURROW_BENCH_ALLOCATIONS=1, the scene's calls that allocated in the measured frames, exactly
/// (the thread's allocated bytes around each call, see <see cref="IAllocationProbe"/>): a behaviour's
/// type and phase, a sequence by its owner and name, a system's phase. What a frame allocated outside
/// the scene's calls (the host, the renderer) is printed as the rest.
/// </summary>
internal sealed class AllocationSites : IAllocationProbe
{
    // Keyed by the names as they come (no text is made per call), so the probe adds as little as it can
    // to what it measures; a sequence's key carries its name.
    private readonly Dictionary<(Type, string?, string), (int Calls, long Bytes, long Most)> m_sites = new(64);
    private long m_total;

    public void Allocated(object target, string phase, long bytes)
    {
        var key = target switch
        {
            Sequence s => (s.Owner.GetType(), s.Name, phase),
            _ => (target.GetType(), (string?)null, phase),
        };
        ref var seen = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(m_sites, key, out _);
        seen = (seen.Calls + 1, seen.Bytes + bytes, Math.Max(seen.Most, bytes));
        m_total += bytes;
    }

    /// <summary>Prints the sites, most bytes first, against the <paramref name="frameBytes"/> the frames allocated in all.</summary>
    public void Print(long frameBytes, int frames)
    {
        Console.WriteLine(m_sites.Count == 0 ? "  allocating calls: none" : $"  allocating calls over {frames} frames (calls that allocated, bytes in all, most in one call):");
        foreach (var ((type, what, phase), (calls, bytes, most)) in m_sites.OrderByDescending(p => p.Value.Bytes))
        {
            Console.WriteLine($"    {bytes,10} B {calls,6}× (≤ {most} B)  {type.Name}{(what is not null ? " sequence '" + what + "'" : string.Empty)}.{phase}");
        }

        // The probe's own bookkeeping allocates between the calls, so the rest is at best an upper bound.
        Console.WriteLine($"  outside the scene's calls (host, renderer, this probe): at most {Math.Max(0, frameBytes - m_total)} B");
    }

    public static AllocationSites? For(Scene? scene)
    {
        if (scene is null || !AllocationTypes.Wanted)
        {
            return null;
        }

        var sites = new AllocationSites();
        scene.AllocationProbe = sites;
        return sites;
    }
}
