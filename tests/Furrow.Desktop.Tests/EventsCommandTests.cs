/*
 * Tests the listing of the event logs kept in the `events` folder of a data folder. Most tests
 * call EventsCommand.Print in this process through the Events helper, which captures both outputs
 * as text; the last one runs the built program, because the refusal of bad options is tested on
 * the real command line. The logs come either from a short headless session or from files written
 * by hand, and each test that needs a data folder makes its own and deletes it at the end.
 */
using Furrow.Desktop.Commands;
using Furrow.Engine.Hosting;
using Furrow.Sdk;

namespace Furrow.Desktop.Tests;

public class EventsCommandTests
{
    /// <summary>
    /// The arguments are positional: first the count, then the service, so a service can't be given
    /// without a count. With no arguments the default count applies and the service is null, which
    /// lists the events of more than one log together.
    /// </summary>
    private static (int Code, string Out, string Err) Events(string data, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var console = new CommandConsole(output, error, new StringReader(string.Empty), false);
        var count = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : EventsCommand.DefaultCount;
        var service = args.Length > 1 ? args[1] : null;
        return (EventsCommand.Print(data, count, service, console), output.ToString(), error.ToString());
    }

    [Fact]
    public void After_a_short_play_the_latest_events_of_every_log_are_listed_oldest_first()
    {
        var data = FurrowProcess.TempFolder();
        try
        {
            // The session is disposed at the end of this block, before the logs are read, so the
            // checks see the files as a finished run leaves them.
            using (var session = GameSession.Start(new GameOptions { Headless = true, DataDir = data }, TextWriter.Null))
            {
                var host = new HeadlessHost(session.Scene);
                // The play below starts from the menu; if that state isn't reached within the
                // limit, the test stops here and not at a missing event later.
                Assert.True(host.RunUntil(() => session.Game.States.CurrentState == "menu", 600));
                session.Game.States.ChangeState("game");
                session.Game.Inventory.AddCurrency("bloc", 1);
                session.Game.Game.TrackElementUnlocked("merchant");
                host.Step(2);
            }

            var folder = Path.Combine(data, LocalServices.EventsFolderName);
            // Exactly one file for each log name and nothing else. Both sides are sorted because
            // GetFiles promises no order.
            Assert.Equal(LocalServices.LogNames.Select(n => n + ".jsonl").Order(), Directory.GetFiles(folder).Select(Path.GetFileName).Order());

            var (code, output, err) = Events(data);
            Assert.True(code == 0, err);
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // The two leading spaces are the column separator and matter: without them
            // `event-analytics` would also be found inside `app-event-analytics`.
            Assert.Contains(lines, l => l.Contains("  attribution  session_start", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.Contains("  app-event-analytics  level_start  {\"parameters\":{\"fb_level\":1}}", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.Contains("  event-analytics  tile_unlocked  {\"parameters\":{\"count\":1}}", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.Contains("  progression-analytics  design  {\"id\":\"merchant_unlocked\"", StringComparison.Ordinal));
            // The text before the first space is the UTC time. The times share one fixed-width
            // format, so ordinal text order is time order, and equality with the sorted list
            // proves the logs are merged by time and not listed one after another.
            var times = lines.Select(l => l[..l.IndexOf(' ', StringComparison.Ordinal)]).ToList();
            Assert.Equal(times.Order(StringComparer.Ordinal), times);

            // The latest two only, of one log.
            var (_, one, _) = Events(data, "2", "app-event-analytics");
            Assert.Equal(2, one.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
            Assert.Contains("merchant_unlocked", one, StringComparison.Ordinal);

            // The keys stay out of every log.
            var config = Sdk.Config.ServicesConfig.Load(Sdk.Config.ServicesConfig.PathIn(Engine.Assets.AssetStore.DefaultContentRoot));
            // Joins the text of every event log with the session's own log file, so that one
            // search for each key covers them all.
            var everything = string.Concat(Directory.GetFiles(folder).Select(File.ReadAllText)) + File.ReadAllText(Path.Combine(data, GameSession.LogFileName));
            Assert.DoesNotContain(config.Ads.SdkKey, everything, StringComparison.Ordinal);
            Assert.DoesNotContain(config.Analytics.ProgressionSecretKey, everything, StringComparison.Ordinal);
            Assert.DoesNotContain(config.Attribution.Secret, everything, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void Without_logs_it_says_where_they_would_be_and_lines_that_are_not_events_are_left_out()
    {
        var data = FurrowProcess.TempFolder();
        try
        {
            // The data folder is still empty here: a missing `events` folder is a success with
            // nothing on the standard output, and the explanation goes to the error output.
            var (code, output, err) = Events(data);
            Assert.Equal((0, string.Empty), (code, output));
            Assert.Contains(Path.Combine(data, "events"), err, StringComparison.Ordinal);
            Assert.Contains("sends nothing anywhere", err, StringComparison.Ordinal);

            var folder = Directory.CreateDirectory(Path.Combine(data, "events")).FullName;
            // One event and two lines that don't count as events: `not json` can't be parsed,
            // while `[1]` is valid JSON but an array and not an object. Hence the 2 reported
            // below.
            File.WriteAllText(Path.Combine(folder, "attribution.jsonl"), "{\"utc\":\"2026-01-01T00:00:00.000Z\",\"service\":\"attribution\",\"event\":\"session_start\"}\nnot json\n[1]\n");
            (code, output, err) = Events(data);
            Assert.Equal(0, code);
            Assert.Equal("2026-01-01T00:00:00.000Z  attribution  session_start", output.Trim());
            Assert.Contains("2 line(s)", err, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// One log line with its line break, ready to be joined to others. The number is also the
    /// second of the time, so a higher one is later; it must be a single digit, since 10 would give
    /// the seconds `010`.
    /// </summary>
    private static string Event(int i) => $"{{\"utc\":\"2026-01-01T00:00:0{i}.000Z\",\"service\":\"attribution\",\"event\":\"e{i}\"}}\n";

    [Fact]
    public void A_line_longer_than_the_bound_is_skipped_and_counted_and_the_events_around_it_are_listed()
    {
        var data = FurrowProcess.TempFolder();
        try
        {
            var folder = Directory.CreateDirectory(Path.Combine(data, "events")).FullName;
            // The x's alone fill the bound, so the JSON around them takes the line over it. It is
            // otherwise a well-formed event, so only its length can keep it out of the list.
            var longLine = "{\"utc\":\"2026-01-01T00:00:05.000Z\",\"service\":\"attribution\",\"event\":\"" + new string('x', LogTail.MaxLineBytes) + "\"}\n";
            // Two lines are too long, the second by several times the bound, and one is not JSON,
            // which gives the separate counts of 2 and 1 below. The last event has no line break
            // and must still be listed.
            File.WriteAllText(Path.Combine(folder, "attribution.jsonl"), Event(1) + longLine + new string('y', 3 * LogTail.MaxLineBytes) + "\n" + Event(2) + "not json\n" + Event(3).TrimEnd('\n'));

            var (code, output, err) = Events(data);
            Assert.True(code == 0, err);
            // Columns are separated by two spaces: time, service, event, so index 2 is the event's
            // name.
            Assert.Equal(["e1", "e2", "e3"], output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split("  ")[2]));
            Assert.Contains("2 line(s)", err, StringComparison.Ordinal);
            Assert.Contains("longer than 64 KiB", err, StringComparison.Ordinal);
            Assert.Contains("1 line(s)", err, StringComparison.Ordinal);

            // Only the latest are kept, across both files of a log.
            File.WriteAllText(Path.Combine(folder, "attribution.old.jsonl"), Event(0));
            (_, output, _) = Events(data, "2");
            Assert.Equal(["e2", "e3"], output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split("  ")[2]));
            (_, output, _) = Events(data, "9");
            // A count above the number of events lists them all, and e0 comes first although it is
            // in the other file.
            Assert.Equal(["e0", "e1", "e2", "e3"], output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split("  ")[2]));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void A_sparse_log_of_gigabytes_and_a_log_linked_to_an_endless_device_are_read_within_bounds()
    {
        var data = FurrowProcess.TempFolder();
        try
        {
            var folder = Directory.CreateDirectory(Path.Combine(data, "events")).FullName;

            // 3 GiB of zeros (a hole on disk) with one event at its end, after a line break.
            var sparse = Path.Combine(folder, "attribution.jsonl");
            // The leading line break ends the line of zeros, so that the event starts a line of
            // its own.
            var tail = "\n" + Event(7);
            using (var stream = new FileStream(sparse, FileMode.CreateNew))
            {
                stream.SetLength(3L * 1024 * 1024 * 1024);
                // The tail is plain ASCII, so its length in characters is its length in bytes; the
                // write ends exactly at the end of the file and the size stays 3 x 1024 x 1024 x
                // 1024 = 3221225472, the number expected in the message below.
                stream.Seek(-tail.Length, SeekOrigin.End);
                stream.Write(System.Text.Encoding.UTF8.GetBytes(tail));
            }

            // Reads from either device give zero bytes without end, so a reader that waited for
            // the end of the file would never return.
            File.CreateSymbolicLink(Path.Combine(folder, "event-analytics.jsonl"), "/dev/full");
            File.CreateSymbolicLink(Path.Combine(folder, "event-analytics.old.jsonl"), "/dev/zero");

            // The counter only grows and covers this thread alone, so the difference is what the
            // call allocated here in total, including memory already collected. The limit below is
            // a twelfth of the sparse file's size.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var (code, output, err) = Events(data);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.True(code == 0, err);
            Assert.Equal("2026-01-01T00:00:07.000Z  attribution  e7", output.Trim());
            Assert.Contains(sparse + " is 3221225472 bytes long", err, StringComparison.Ordinal);
            Assert.Contains("1 line(s)", err, StringComparison.Ordinal); // the zeros before the event, read as far as the bound
            Assert.DoesNotContain("cannot be read", err, StringComparison.Ordinal);

            // What was read is at most the window: nothing near the file's size was ever held.
            Assert.True(allocated < 256L * 1024 * 1024, $"{allocated} bytes allocated");
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// Runs the real program because the Events helper hands its count and service straight to
    /// Print, past the parsing of options. Each refusal needs both a non-zero exit code and a
    /// message that names the option.
    /// </summary>
    [Fact]
    public void The_command_line_refuses_an_unknown_log_and_a_count_below_one()
    {
        var (code, _, err) = FurrowProcess.Run(null, "events", "--service", "nowhere");
        Assert.NotEqual(0, code);
        Assert.Contains("--service takes one of", err, StringComparison.Ordinal);
        (code, _, err) = FurrowProcess.Run(null, "events", "--count", "0");
        Assert.NotEqual(0, code);
        Assert.Contains("--count must be at least 1", err, StringComparison.Ordinal);
    }
}
