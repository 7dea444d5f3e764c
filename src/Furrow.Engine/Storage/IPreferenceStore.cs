namespace Furrow.Engine.Storage;

/// <summary>
/// A persistent key-value store of 32-bit ints, 32-bit floats and strings. Reads and writes work on
/// memory: a write is visible to every later read at once and becomes durable only when
/// <see cref="Flush"/> succeeds. Main thread only.
/// </summary>
public interface IPreferenceStore
{
    /// <summary>Whether <paramref name="key"/> holds a value of any kind.</summary>
    bool HasKey(string key);

    /// <summary>
    /// Whether the save held a value under <paramref name="key"/> that could not be read (an int outside
    /// the 32-bit range, a value missing from its row, a kind this store does not know): the key reads as
    /// missing, yet it is not a key that was never written. False again once the key is written or deleted.
    /// </summary>
    bool IsUnreadable(string key);

    /// <summary>The kind of the value stored under <paramref name="key"/>; false when the key is absent.</summary>
    bool TryGetKind(string key, out PreferenceKind kind);

    /// <summary>The int stored under <paramref name="key"/>; <paramref name="defaultValue"/> when the key is
    /// absent or holds another kind. Never writes.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>The float stored under <paramref name="key"/>; <paramref name="defaultValue"/> when the key is
    /// absent or holds another kind. Never writes.</summary>
    float GetFloat(string key, float defaultValue = 0f);

    /// <summary>The string stored under <paramref name="key"/>; <paramref name="defaultValue"/> when the key is
    /// absent or holds another kind. Never writes.</summary>
    string GetString(string key, string defaultValue = "");

    /// <summary>Stores an int under <paramref name="key"/>, replacing a value of any kind.</summary>
    void SetInt(string key, int value);

    /// <summary>Stores a float under <paramref name="key"/>, replacing a value of any kind.</summary>
    void SetFloat(string key, float value);

    /// <summary>Stores a string under <paramref name="key"/>, replacing a value of any kind.</summary>
    void SetString(string key, string value);

    /// <summary>Removes <paramref name="key"/>; nothing happens when it is absent.</summary>
    void DeleteKey(string key);

    /// <summary>Removes every key.</summary>
    void DeleteAll();

    /// <summary>
    /// Makes every write and delete since the last successful flush durable, all or nothing. Returns
    /// false (after logging why) when the changes could not be written; they stay pending for the next
    /// flush.
    /// </summary>
    bool Flush();

    /// <summary>Why the last flush failed, in a few words ("the file is locked by another program"); null
    /// before the first failure and after a flush that succeeded.</summary>
    string? LastError { get; }

    /// <summary>A snapshot of every key, ordered by key (ordinal), for tools that list the save.</summary>
    IReadOnlyList<PreferenceEntry> GetEntries();
}
