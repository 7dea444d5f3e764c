namespace Furrow.Engine.Diagnostics;

/// <summary>Receives every line a <see cref="Log"/> writes, on the thread that wrote it.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
