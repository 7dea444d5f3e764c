namespace Furrow.Engine.Diagnostics;

/// <summary>
/// The debug log of one scene. Lines go to every attached sink in attach order; with no sink attached
/// they are dropped. The texts the game writes are behaviour: tests read them through
/// <see cref="CaptureSink"/>.
/// </summary>
public sealed class Log
{
    private ILogSink[] m_sinks = [];

    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        m_sinks = [.. m_sinks, sink];
    }

    public void RemoveSink(ILogSink sink) => m_sinks = Array.FindAll(m_sinks, s => !ReferenceEquals(s, sink));

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        foreach (var sink in m_sinks)
        {
            sink.Write(in entry);
        }
    }
}
