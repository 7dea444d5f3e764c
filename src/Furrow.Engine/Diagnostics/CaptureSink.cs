namespace Furrow.Engine.Diagnostics;

/// <summary>Keeps every line in memory, for tests and for tools that report what happened.</summary>
public sealed class CaptureSink : ILogSink
{
    private readonly List<LogEntry> m_entries = [];

    public IReadOnlyList<LogEntry> Entries => m_entries;

    public IEnumerable<string> Messages => m_entries.Select(e => e.Message);

    public void Write(in LogEntry entry) => m_entries.Add(entry);

    public bool Contains(string message) => m_entries.Exists(e => e.Message == message);

    public void Clear() => m_entries.Clear();
}
