namespace Furrow.Engine.Diagnostics;

/// <summary>
/// Writes lines to a text writer (the console, a log file) as "[level] message", flushing after
/// errors so that a crash right after one still leaves it on disk. A writer that fails (a full disk,
/// a closed pipe) never stops the game: the sink goes quiet and reports the failure once.
/// </summary>
public sealed class TextWriterSink(TextWriter writer, bool ownsWriter = false, Action<Exception>? onFailure = null) : ILogSink, IDisposable
{
    private readonly Lock m_lock = new();
    private bool m_failed;

    /// <summary>Whether a write failed; nothing is written after that.</summary>
    public bool Failed => m_failed;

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
            if (m_failed)
            {
                return;
            }

            try
            {
                writer.Write(prefix);
                writer.WriteLine(entry.Message);
                if (entry.Level == LogLevel.Error)
                {
                    writer.Flush();
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                Fail(e);
            }
        }
    }

    public void Dispose()
    {
        lock (m_lock)
        {
            try
            {
                if (!m_failed)
                {
                    writer.Flush();
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                Fail(e);
            }
            finally
            {
                if (ownsWriter)
                {
                    DisposeQuietly();
                }
            }
        }
    }

    private void Fail(Exception e)
    {
        m_failed = true;
        onFailure?.Invoke(e);
    }

    // A writer that could not flush throws again when disposed, with the same buffered text.
    private void DisposeQuietly()
    {
        try
        {
            writer.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            if (!m_failed)
            {
                Fail(e);
            }
        }
    }
}
