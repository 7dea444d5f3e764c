/*
 * Merges the local event logs into one listing of the latest events, oldest first. Create checks
 * the options and passes them to Print, which walks each chosen log, the rotated file before the
 * current one. ReadLines streams a file through a shared LogTail, Format turns each line into a
 * time and a printable text, and a bounded priority queue keeps the newest ones. Events go to
 * standard output, while errors and notes about skipped lines go to standard error, so piped
 * output holds events only.
 */
using System.CommandLine;
using System.Text.Json;
using Furrow.Engine.Storage;
using Furrow.Sdk;
using Furrow.Sdk.Analytics;

namespace Furrow.Desktop.Commands;

/// <summary>
/// "furrow events": prints the most recent events of the local event logs (the three analytics services
/// and the attribution service) in the data folder the game would use, oldest first. The logs are only
/// read; nothing in them was ever sent anywhere.
/// </summary>
public static class EventsCommand
{
    public const int Ok = 0;

    /// <summary>The data folder cannot be used, or the options are wrong.</summary>
    public const int Unusable = 2;

    public const int DefaultCount = 30;

    public static Command Create(Option<string?> dataDir, CommandConsole console)
    {
        var count = new Option<int>("--count", "-n") { Description = "How many of the latest events to print (default 30)", DefaultValueFactory = _ => DefaultCount };
        // Print does not check the count itself: with 0 the queue would stay empty and the logs
        // would be reported as having no events.
        count.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int>() < 1)
            {
                r.AddError("--count must be at least 1");
            }
        });
        var service = new Option<string?>("--service") { Description = "Only this log: " + string.Join(", ", LocalServices.LogNames) };
        // No --service means no filter, so null passes. Names are compared by exact case, as in
        // Print.
        service.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } name && !LocalServices.LogNames.Contains(name, StringComparer.Ordinal))
            {
                r.AddError($"--service takes one of {string.Join(", ", LocalServices.LogNames)} (got '{name}')");
            }
        });
        var command = new Command("events", "Print the latest events of the local event logs (nothing is sent anywhere)") { count, service };
        command.SetAction(parse => Print(parse.GetValue(dataDir), parse.GetValue(count), parse.GetValue(service), console));
        return command;
    }

    /// <summary>Prints "time  log  event  fields" for the latest <paramref name="count"/> events, oldest first.</summary>
    public static int Print(string? dataDir, int count, string? service, CommandConsole console)
    {
        string folder;
        try
        {
            folder = Path.Combine(DataFolder.Resolve(dataDir, GameVersion.ProductName), LocalServices.EventsFolderName);
        }
        catch (DataFolderException ex)
        {
            console.Error.WriteLine("furrow: " + ex.Message);
            return Unusable;
        }

        // Only the latest events are kept while reading, so memory stays bounded by the count asked for
        // whatever the logs hold: the queue's head is the oldest event kept.
        var latest = new PriorityQueue<(string Utc, long Order, string Line), (string Utc, long Order)>(s_oldestFirst);
        // One reader serves all the files, so its LongLines adds up to a total for the closing
        // note.
        var tail = new LogTail();
        var unreadable = 0L;
        // Numbers the readable events in reading order, across files, to break ties between equal
        // times.
        var order = 0L;
        foreach (var name in LocalServices.LogNames)
        {
            if (service is not null && !string.Equals(service, name, StringComparison.Ordinal))
            {
                continue;
            }

            var file = Path.Combine(folder, name + EventLog.Extension);
            // The old file comes first so that events with equal times get their order numbers in
            // the sequence they were logged.
            foreach (var path in new[] { EventLog.OldPath(file), file })
            {
                ReadLines(path, tail, console, line =>
                {
                    // Blank lines, broken JSON and objects without the needed fields all end up
                    // here and are counted together.
                    if (Format(line) is not { } formatted)
                    {
                        unreadable++;
                        return;
                    }

                    var e = (formatted.Utc, order++, formatted.Text);
                    if (latest.Count < count)
                    {
                        latest.Enqueue(e, (e.Utc, e.Item2));
                    }
                    else
                    {
                        // Adds the event, then removes the oldest, so the size stays at count.
                        // With count 2 and 10:00 and 10:05 held, an event at 10:03 pushes out
                        // 10:00, while one at 09:00 comes straight back out.
                        latest.EnqueueDequeue(e, (e.Utc, e.Item2));
                    }
                });
            }
        }

        // The count is at least 1, so an empty queue means no readable event was found. That is
        // still a success, and the skipped lines are reported because they may explain it.
        if (latest.Count == 0)
        {
            console.Error.WriteLine($"No events are logged in {folder}: the game writes them there as it is played, and sends nothing anywhere.");
            WriteSkipped(folder, unreadable, tail.LongLines, console);
            return Ok;
        }

        // Each log is in time order; across logs the recorded time decides, then the file order.
        var events = new List<string>(latest.Count);
        // Dequeuing yields the smallest key first, which gives the oldest-first order without
        // another sort.
        while (latest.TryDequeue(out var e, out _))
        {
            events.Add(e.Line);
        }

        foreach (var e in events)
        {
            console.Out.WriteLine(e);
        }

        WriteSkipped(folder, unreadable, tail.LongLines, console);
        return Ok;
    }

    /// <summary>
    /// Times are compared as text, which matches time order only while the logs write utc in one
    /// fixed-width format. PriorityQueue promises no order among equal priorities, so the running
    /// number makes each key unique.
    /// </summary>
    private static readonly Comparer<(string Utc, long Order)> s_oldestFirst =
        Comparer<(string Utc, long Order)>.Create(static (a, b) => string.CompareOrdinal(a.Utc, b.Utc) is var c && c != 0 ? c : a.Order.CompareTo(b.Order));

    private static void WriteSkipped(string folder, long unreadable, int longLines, CommandConsole console)
    {
        if (unreadable > 0)
        {
            console.Error.WriteLine($"{unreadable} line(s) in {folder} are not events and were left out.");
        }

        if (longLines > 0)
        {
            console.Error.WriteLine($"{longLines} line(s) in {folder} are longer than {LogTail.MaxLineBytes / 1024} KiB, so no events, and were left out.");
        }
    }

    /// <summary>
    /// Passes a file's lines to the callback. A missing file is passed over silently, since a log
    /// may not exist yet or may have no old file.
    /// </summary>
    private static void ReadLines(string path, LogTail tail, CommandConsole console, Action<string> line)
    {
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            // The sharing flags let another process keep writing, renaming or deleting the log
            // meanwhile. Buffer size 1 turns off FileStream's own buffer, as LogTail already reads
            // in large chunks.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
            var unread = tail.Read(stream, line);
            if (unread > 0)
            {
                console.Error.WriteLine($"furrow: {path} is {stream.Length} bytes long, far more than the game writes; only its last {LogTail.WindowBytes / (1024 * 1024)} MiB were read.");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Lines handed over before the failure stay in the queue, and reading goes on with the
            // next file.
            console.Error.WriteLine($"furrow: {path} cannot be read ({ex.Message})");
        }
    }

    /// <summary>"utc  service  event  {other fields}", or none for a line that is not an event object.</summary>
    private static (string Utc, string Text)? Format(string line)
    {
        if (string.IsNullOrWhiteSpace(line))
        {
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            // The kind of root is tested first because TryGetProperty throws on anything but an
            // object.
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("utc", out var utc) || utc.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("service", out var svc) || svc.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("event", out var ev) || ev.ValueKind != JsonValueKind.String)
            {
                return null;
            }

            var rest = new List<string>();
            foreach (var p in root.EnumerateObject())
            {
                // The three required fields are printed in front of the braces; realtime is left
                // out altogether.
                if (p.Name is not ("utc" or "realtime" or "service" or "event"))
                {
                    // The value's raw text keeps numbers and nested objects as logged. For
                    // example, {"utc":"T","service":"s","event":"e","n":3} prints as T, s and e
                    // followed by {"n":3}.
                    rest.Add(JsonSerializer.Serialize(p.Name) + ":" + p.Value.GetRawText());
                }
            }

            var fields = rest.Count == 0 ? string.Empty : "  {" + string.Join(",", rest) + "}";
            return (utc.GetString()!, $"{utc.GetString()}  {svc.GetString()}  {ev.GetString()}{fields}");
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
