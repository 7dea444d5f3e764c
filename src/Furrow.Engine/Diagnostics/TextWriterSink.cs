namespace Furrow.Engine.Diagnostics;

/// <summary>
/// Writes lines to a text writer (the console, a log file) as "[level] message", flushing after
/// errors so that a crash right after one still leaves it on disk.
/// </summary>
public sealed class TextWriterSink(TextWriter writer, bool ownsWriter = false) : ILogSink, IDisposable
{
    private readonly Lock m_lock = new();

    public void Write(in LogEntry entry)
    {
        var prefix = entry.Level switch
        {
            LogLevel.Warning => "[warning] ",
            LogLevel.Error => "[error] ",
            _ => string.Empty,
        };
        lock (m_lock)
        {
            writer.Write(prefix);
            writer.WriteLine(entry.Message);
            if (entry.Level == LogLevel.Error)
            {
                writer.Flush();
            }
        }
    }

    public void Dispose()
    {
        lock (m_lock)
        {
            writer.Flush();
            if (ownsWriter)
            {
                writer.Dispose();
            }
        }
    }
}
