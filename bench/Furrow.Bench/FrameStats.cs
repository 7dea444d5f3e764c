using System.Globalization;

namespace Furrow.Bench;

/// <summary>The figures of a measured frame loop: times in microseconds, bytes allocated on the bench's thread.</summary>
public readonly record struct FrameStats(
    int Frames,
    int WarmupFrames,
    double Min,
    double Median,
    double P95,
    double Max,
    double BytesPerFrame,
    int AllocatingFrames,
    long MostBytesInAFrame,
    int Gen0Collections,
    int Gen2Collections,
    double GcPauseMs)
{
    public static FrameStats From(double[] samples, long allocated, int allocating, long most, int warmup, int gen0, int gen2, double pauseMs)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Array.Sort(samples);
        var n = samples.Length;
        return new FrameStats(n, warmup, samples[0], samples[n / 2], samples[Math.Max(0, (int)Math.Ceiling(n * 0.95) - 1)], samples[^1], allocated / (double)n, allocating, most, gen0, gen2, pauseMs);
    }

    /// <summary>One line: the times, the bytes per frame on average and how many frames allocated at all, the collections.</summary>
    public override string ToString() => Describe("frame", "frames");

    /// <summary>The same line for a timed operation other than a frame: ("bake", "bakes").</summary>
    public string Describe(string what, string whats) => string.Create(
        CultureInfo.InvariantCulture,
        $"min {Min:F1}, median {Median:F1}, p95 {P95:F1}, max {Max:F1} µs per {what}; {BytesPerFrame:F1} bytes allocated per {what} over {Frames} {whats} (after {WarmupFrames} warm-up {whats}), {AllocatingFrames} {whats} allocated anything (at most {MostBytesInAFrame} bytes); {Gen0Collections} gen0 / {Gen2Collections} gen2 collections, {GcPauseMs:F1} ms paused");
}
