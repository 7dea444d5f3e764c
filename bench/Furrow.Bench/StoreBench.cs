/*
 * Times a preference store in two stages that share one store instance in a temporary folder. The
 * flush stage rewrites a fixed set of keys and times each flush. The read stage then looks up
 * those same keys, so it has to run second. Each kind of read is a small struct passed to one
 * generic timing loop, which is warmed up, run for several rounds and summarised as a median, a
 * best time and a largest allocation. Results go to the console, and a flush that reports failure
 * ends the run with an exception.
 */
using System.Diagnostics;
using System.Globalization;
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Storage;

namespace Furrow.Bench;

/// <summary>
/// "store": the SQLite save's flush of 500 changed keys (median of 50) and in-memory reads of existing
/// keys (ns per read, bytes allocated). Goals: flush under 10 ms, reads under 100 ns with 0 bytes.
/// </summary>
public static class StoreBench
{
    private const int KeyCount = 500;
    private const int FlushRuns = 50;
    private const int Reads = 100_000;
    /// <summary>
    /// Odd, so index 7 / 2 = 3 of the sorted rounds is the true middle value.
    /// </summary>
    private const int ReadRounds = 7;

    public static int Run(string[] args)
    {
        _ = args;
        // The GUID gives each run its own folder, so no keys from an earlier run are present and
        // the first flush really inserts new ones.
        var folder = Path.Combine(Path.GetTempPath(), "furrow-bench-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var log = new Log();
            log.AddSink(new TextWriterSink(Console.Out));
            // Scoped to the try block, so the store is disposed before the finally block deletes
            // the folder that holds its file.
            using var store = SqlitePreferenceStore.Open(folder, log);
            Console.WriteLine($"store bench: {store.FilePath}");
            BenchFlush(store);
            BenchReads(store);
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void BenchFlush(SqlitePreferenceStore store)
    {
        var keys = Enumerable.Range(0, KeyCount).Select(i => "bench_key_" + i).ToArray();
        var texts = Enumerable.Range(0, 64).Select(i => "0:0:coin:" + i + ";" + new string('x', 40)).ToArray();

        // Run 0 creates the keys. The timed loop below starts at run 1, so it measures changes to
        // existing keys rather than inserts.
        Write(store, keys, texts, 0);
        var first = Stopwatch.StartNew();
        store.Flush();
        first.Stop();
        Console.WriteLine($"first flush, {KeyCount} new keys (cold: includes the first run of the flush code): {first.Elapsed.TotalMilliseconds:F2} ms");

        var times = new double[FlushRuns];
        for (var run = 0; run < FlushRuns; run++)
        {
            // Done before the stopwatch starts, so setting the values is not counted as flush
            // time.
            Write(store, keys, texts, run + 1);
            var watch = Stopwatch.StartNew();
            if (!store.Flush())
            {
                throw new InvalidOperationException("flush failed");
            }
            watch.Stop();
            times[run] = watch.Elapsed.TotalMilliseconds;
        }
        // Sorting turns positions into percentiles: with 50 runs the median is index 25 (the upper
        // of the two middle values) and p90 is index 45.
        Array.Sort(times);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"flush, {KeyCount} changed keys, {FlushRuns} runs: median {times[FlushRuns / 2]:F2} ms, min {times[0]:F2} ms, p90 {times[FlushRuns * 9 / 10]:F2} ms, max {times[^1]:F2} ms (goal < 10 ms)"));
    }

    // A third each of ints, floats and strings, all changed on every run.
    private static void Write(SqlitePreferenceStore store, string[] keys, string[] texts, int run)
    {
        for (var i = 0; i < keys.Length; i++)
        {
            switch (i % 3)
            {
                case 0:
                    // Keys stay below 1000, so a new run always gives a new value: key 3 holds
                    // 1003 in run 1 and 2003 in run 2.
                    store.SetInt(keys[i], run * 1000 + i);
                    break;
                case 1:
                    store.SetFloat(keys[i], run + i * 0.5f);
                    break;
                default:
                    // Moving one text along per run changes the value each time: key 2 takes text
                    // 3 in run 1 and text 4 in run 2, wrapping after 64.
                    store.SetString(keys[i], texts[(run + i) % texts.Length]);
                    break;
            }
        }
    }

    private static void BenchReads(SqlitePreferenceStore store)
    {
        var intKeys = KeysOfKind(0);
        var floatKeys = KeysOfKind(1);
        var stringKeys = KeysOfKind(2);

        Report("GetInt", intKeys, new IntRead(store));
        Report("GetFloat", floatKeys, new FloatRead(store));
        Report("GetString", stringKeys, new StringRead(store));
        Report("HasKey", intKeys, new HasKeyRead(store));
        Report("GetInt of a string key (default returned)", stringKeys, new IntRead(store));
        // The same loop over a bare dictionary: what this machine gives for a string-keyed lookup at all.
        Report("baseline: bare Dictionary<string, int>.TryGetValue", intKeys, new BareRead(intKeys.ToDictionary(k => k, k => 1, StringComparer.Ordinal)));
    }

    /// <summary>
    /// Must use the same prefix and the same remainder by 3 as the writing code, or the reads would
    /// ask for keys that are missing or of another type. Kinds 0 and 1 give 167 keys, kind 2 gives
    /// 166.
    /// </summary>
    private static string[] KeysOfKind(int kind) =>
        Enumerable.Range(0, KeyCount).Where(i => i % 3 == kind).Select(i => "bench_key_" + i).ToArray();

    private static void Report<TRead>(string name, string[] keys, TRead read)
        where TRead : struct, IRead
    {
        WarmUp(keys, read);
        var ns = new double[ReadRounds];
        long allocated = 0;
        for (var round = 0; round < ReadRounds; round++)
        {
            ns[round] = Measure(keys, read, out var bytes);
            // Keeps the worst round, so an allocation in a single round still shows although the
            // times are reduced to a median.
            allocated = Math.Max(allocated, bytes);
        }
        Array.Sort(ns);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}, {Reads} reads of existing keys: median {ns[ReadRounds / 2]:F1} ns/read, best {ns[0]:F1} ns/read, allocated {allocated} bytes (goal < 100 ns, 0 bytes)"));
    }

    // Runs the reads for a while with pauses, so that the tiered JIT has promoted the store's methods
    // to optimised code (it waits for a quiet spell before doing so) before anything is timed.
    private static void WarmUp<TRead>(string[] keys, TRead read)
        where TRead : struct, IRead
    {
        var start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start).TotalMilliseconds < 600)
        {
            Measure(keys, read, out _);
            Thread.Sleep(20);
        }
    }

    // Generic over a struct so that the JIT specialises and inlines each read: no delegate call is timed.
    private static double Measure<TRead>(string[] keys, TRead read, out long allocated)
        where TRead : struct, IRead
    {
        var sum = 0;
        var j = 0;
        // Read outside the timed span, as is the matching call after the loop, so the cost of the
        // counter itself stays out of the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < Reads; i++)
        {
            sum += read.Read(keys[j]);
            // Cycles through the keys without a division in the timed loop. The array must not be
            // empty, since the first read uses index 0.
            if (++j == keys.Length)
            {
                j = 0;
            }
        }
        var elapsed = Stopwatch.GetElapsedTime(start);
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Uses the sum so that the JIT cannot drop the reads as dead code. Passing an int here
        // boxes it, which is why the allocation count is taken first. The sum may wrap around; its
        // value is not used.
        GC.KeepAlive(sum);
        return elapsed.TotalNanoseconds / Reads;
    }

    private interface IRead
    {
        /// <summary>
        /// Returns an int whatever the stored type, so that one loop can add up the results of all
        /// the readers.
        /// </summary>
        int Read(string key);
    }

    private readonly struct IntRead(SqlitePreferenceStore store) : IRead
    {
        public int Read(string key) => store.GetInt(key, 7);
    }

    private readonly struct FloatRead(SqlitePreferenceStore store) : IRead
    {
        public int Read(string key) => (int)store.GetFloat(key);
    }

    private readonly struct StringRead(SqlitePreferenceStore store) : IRead
    {
        public int Read(string key) => store.GetString(key).Length;
    }

    private readonly struct HasKeyRead(SqlitePreferenceStore store) : IRead
    {
        public int Read(string key) => store.HasKey(key) ? 1 : 0;
    }

    private readonly struct BareRead(Dictionary<string, int> values) : IRead
    {
        public int Read(string key) => values.TryGetValue(key, out var value) ? value : 0;
    }
}
