using System.Diagnostics;
using System.Runtime;
using Furrow.Engine.Scenes;

namespace Furrow.Bench;

/// <summary>
/// Times a frame loop the same way for every bench: a warm-up that lasts until the code runs in its
/// optimised form, then the time and the bytes allocated on this thread of each measured frame.
/// <para>Warm-up: the tiered JIT first runs a method as quick, unoptimised code, promotes it once it has
/// been called often enough and the JIT has had a quiet spell (about 100 ms), and on-stack replacement
/// swaps long loops over. So frames run until no method has been compiled for
/// <see cref="QuietMilliseconds"/> and for at least <see cref="MinWarmupFrames"/> frames, and until the
/// bench's own condition holds (pools at their size, a cycle of the game run through). With the
/// environment variable DOTNET_TieredCompilation=0 every method is compiled optimised at once: the
/// figures of the two runs should match.</para>
/// </summary>
public static class FrameSampler
{
    public const int MinWarmupFrames = 300;
    public const double QuietMilliseconds = 500;
    public const double MaxWarmupSeconds = 60;

    /// <summary>How the JIT of this run compiles: the two modes to compare.</summary>
    public static string JitMode =>
        Environment.GetEnvironmentVariable("DOTNET_TieredCompilation") == "0" ? "tiered compilation off (optimised at once)"
        : Environment.GetEnvironmentVariable("DOTNET_TieredPGO") == "0" ? "tiered compilation on, PGO off" : "tiered compilation on";

    /// <summary>
    /// Warms <paramref name="frame"/> up (see the class), then runs and times it <paramref name="frames"/> times.
    /// <paramref name="settled"/>, checked after each warm-up frame, holds once the bench's steady state is reached;
    /// the pools of the frames' <paramref name="scene"/> then get their long-play size and a second warm-up runs
    /// until their instances have all been used (<see cref="SteadyState"/>).
    /// </summary>
    public static FrameStats Run(Action frame, int frames, Func<bool>? settled = null, Scene? scene = null)
    {
        var warmup = WarmUp(frame, settled);
        if (scene is not null)
        {
            var used = SteadyState.Reach(scene);
            warmup += WarmUp(frame, used);
        }

        return Measure(frame, frames, double.PositiveInfinity, warmup, scene);
    }

    /// <summary>
    /// Times <paramref name="frame"/> without a warm-up of its own (the caller has run <see cref="WarmUp"/>):
    /// <paramref name="frames"/> frames, or fewer when <paramref name="seconds"/> of wall time have passed first.
    /// With FURROW_BENCH_ALLOCATIONS=1 and the frames' <paramref name="scene"/>, also the calls that allocated
    /// (<see cref="AllocationSites"/>); their measuring then costs time, so read the times of another run.
    /// </summary>
    public static FrameStats Measure(Action frame, int frames, double seconds = double.PositiveInfinity, int warmup = 0, Scene? scene = null)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        var samples = new double[frames];
        var n = 0;
        var allocating = 0;
        var most = 0L;
        var gen0 = GC.CollectionCount(0);
        var gen2 = GC.CollectionCount(2);
        var paused = GC.GetTotalPauseDuration();
        using var types = AllocationTypes.Wanted ? new AllocationTypes() : null;
        types?.Start();
        var sites = AllocationSites.For(scene);
        var start = Stopwatch.GetTimestamp();
        var before = GC.GetAllocatedBytesForCurrentThread();
        while (n < frames && Stopwatch.GetElapsedTime(start).TotalSeconds < seconds)
        {
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            frame();
            samples[n++] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (bytes > 0)
            {
                allocating++;
                most = Math.Max(most, bytes);
            }
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        types?.Print();
        if (sites is not null)
        {
            scene!.AllocationProbe = null;
            sites.Print(allocated, n);
        }

        return FrameStats.From(
            samples[..n],
            allocated,
            allocating,
            most,
            warmup,
            GC.CollectionCount(0) - gen0,
            GC.CollectionCount(2) - gen2,
            (GC.GetTotalPauseDuration() - paused).TotalMilliseconds);
    }

    /// <summary>Runs frames until the JIT has been quiet for a while and the bench is settled; the frames run.</summary>
    public static int WarmUp(Action frame, Func<bool>? settled = null)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var start = Stopwatch.GetTimestamp();
        var compiled = JitInfo.GetCompiledMethodCount();
        var quietSince = start;
        var n = 0;
        while (true)
        {
            frame();
            n++;
            var now = Stopwatch.GetTimestamp();
            var count = JitInfo.GetCompiledMethodCount();
            if (count != compiled)
            {
                compiled = count;
                quietSince = now;
            }

            var quiet = Stopwatch.GetElapsedTime(quietSince, now).TotalMilliseconds >= QuietMilliseconds;
            if ((n >= MinWarmupFrames && quiet && (settled?.Invoke() ?? true))
                || Stopwatch.GetElapsedTime(start, now).TotalSeconds >= MaxWarmupSeconds)
            {
                return n;
            }
        }
    }
}
