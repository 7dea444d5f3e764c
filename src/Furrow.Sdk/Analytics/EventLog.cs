using System.Text;
using System.Text.Json;
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Time;

namespace Furrow.Sdk.Analytics;

/// <summary>
/// One service's local event log: one JSON object a line in its own file, appended as events arrive.
/// When the file would pass its size cap it is moved aside (one older file is kept, "name.old.jsonl")
/// and a new one begun, so the logs never grow without bound. Without a folder (tests, benches) the
/// lines are only kept in memory. Nothing is sent anywhere.
/// </summary>
public sealed class EventLog
{
    public const string Extension = ".jsonl";
    public const string OldSuffix = ".old";

    /// <summary>Lines kept in memory for <see cref="Recent"/>, whatever the file holds.</summary>
    public const int MemoryLines = 500;

    private readonly Queue<string> m_recent = new();
    private readonly Log m_log;
    private readonly Func<DateTime> m_utcNow;
    private readonly Func<float> m_realTime;
    private bool m_warned;

    public EventLog(string name, string? folder, long maxBytes, Log log, Func<float> realTime, Func<DateTime>? utcNow = null)
    {
        Name = name;
        FilePath = folder is null ? null : Path.Combine(folder, name + Extension);
        MaxBytes = maxBytes;
        m_log = log;
        m_realTime = realTime;
        m_utcNow = utcNow ?? (() => WallClock.UtcNow);
    }

    public string Name { get; }

    /// <summary>The file the lines go to; none when the log is kept in memory only.</summary>
    public string? FilePath { get; }

    public long MaxBytes { get; }

    /// <summary>The last lines written in this run, oldest first.</summary>
    public IReadOnlyCollection<string> Recent => m_recent;

    /// <summary>Appends one event: its name and its fields (written by <paramref name="fields"/> into the object).</summary>
    public void Append(string eventName, Action<Utf8JsonWriter>? fields = null)
    {
        var line = Format(eventName, fields);
        m_recent.Enqueue(line);
        while (m_recent.Count > MemoryLines)
        {
            m_recent.Dequeue();
        }

        if (FilePath is null)
        {
            return;
        }

        try
        {
            var bytes = Encoding.UTF8.GetByteCount(line) + 1;
            var info = new FileInfo(FilePath);
            if (info.Exists && info.Length + bytes > MaxBytes)
            {
                File.Move(FilePath, OldPath(FilePath), overwrite: true);
            }

            File.AppendAllText(FilePath, line + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A log that cannot be written must not stop the game; say so once.
            if (!m_warned)
            {
                m_warned = true;
                m_log.Warning($"Event log {FilePath} cannot be written ({ex.Message}); its events are kept in memory only");
            }
        }
    }

    /// <summary>The older file a full log is moved to.</summary>
    public static string OldPath(string file) =>
        Path.Combine(Path.GetDirectoryName(file) ?? string.Empty, Path.GetFileNameWithoutExtension(file) + OldSuffix + Extension);

    private string Format(string eventName, Action<Utf8JsonWriter>? fields)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("utc", m_utcNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            writer.WriteNumber("realtime", Math.Round(m_realTime(), 3));
            writer.WriteString("service", Name);
            writer.WriteString("event", eventName);
            fields?.Invoke(writer);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
