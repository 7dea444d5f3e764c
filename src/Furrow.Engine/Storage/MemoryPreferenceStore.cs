namespace Furrow.Engine.Storage;

/// <summary>
/// A store that lives only in memory, for tests. <see cref="PreferenceStore.Flush"/> always succeeds and is
/// counted, so a test can check how often the game flushes.
/// </summary>
public sealed class MemoryPreferenceStore : PreferenceStore
{
    /// <summary>How many times <see cref="PreferenceStore.Flush"/> has been called, with or without changes.</summary>
    public int FlushCount { get; private set; }

    /// <summary>Makes <paramref name="key"/> read as a saved value that could not be read, as a file store does
    /// with an int outside the 32-bit range.</summary>
    public void MarkUnreadable(string key)
    {
        DeleteKey(key);
        LoadUnreadable(key);
    }

    /// <summary>While true every flush fails, as one does on a locked file or a full disk; the changes stay pending.</summary>
    public bool FailFlushes { get; set; }

    /// <summary>The cause a failing flush gives, as a file store gives its own.</summary>
    public string FailReason { get; set; } = "the flush was refused";

    private protected override bool WriteChanges()
    {
        FlushCount++;
        LastError = FailFlushes ? FailReason : null;
        return !FailFlushes;
    }
}
