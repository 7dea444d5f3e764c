/*
 * Tests the event log against real files in a temporary folder: the size limit with its one older
 * file, and the fallback to memory when writing fails. The time sources are passed in as fixed
 * functions, so the written times can be compared exactly.
 */
using System.Text.Json;
using Furrow.Engine.Diagnostics;
using Furrow.Sdk.Analytics;

namespace Furrow.Game.Tests.Analytics;

public sealed class EventLogTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own folder and Dispose deletes
    /// it afterwards.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "furrow-events-" + Guid.NewGuid().ToString("N"));

    public EventLogTests() => Directory.CreateDirectory(m_folder);

    public void Dispose() => Directory.Delete(m_folder, true);

    [Fact]
    public void Each_event_is_one_json_line_and_a_full_log_is_moved_aside_once()
    {
        var log = new EventLog("test", m_folder, 1024, new Log(), () => 1.5f, () => new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        // Forty events are more than one 1024-byte file holds, which forces the move to the old
        // file.
        for (var i = 0; i < 40; i++)
        {
            log.Append("tick", w => w.WriteNumber("i", i));
        }

        var file = log.FilePath!;
        var old = EventLog.OldPath(file);
        Assert.True(new FileInfo(file).Length <= 1024);
        Assert.True(new FileInfo(old).Length <= 1024);
        var lines = File.ReadAllLines(old).Concat(File.ReadAllLines(file)).ToList();
        var numbers = lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("i").GetInt32()).ToList();

        // What is kept is the newest part, in order, ending with the last event.
        Assert.Equal(39, numbers[^1]);
        // Counting up from the first number kept shows no gap and no duplicate where the two files
        // meet.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
        var first = JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal("2026-01-02T03:04:05.000Z", first.GetProperty("utc").GetString());
        Assert.Equal("test", first.GetProperty("service").GetString());
        Assert.Equal("tick", first.GetProperty("event").GetString());
    }

    [Fact]
    public void A_log_that_cannot_be_written_warns_once_and_keeps_its_events_in_memory()
    {
        var blocked = Path.Combine(m_folder, "blocked");
        // A file at the folder's path makes every write fail.
        File.WriteAllText(blocked, "a file where the folder should be");
        var sink = new CaptureSink();
        var engineLog = new Log();
        engineLog.AddSink(sink);
        var log = new EventLog("test", blocked, 4096, engineLog, () => 0f);
        log.Append("a");
        log.Append("b");
        Assert.Equal(2, log.Recent.Count);
        // Two appends fail but only the first may warn.
        Assert.Single(sink.Entries, e => e.Level == LogLevel.Warning);
    }
}
