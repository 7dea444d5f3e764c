namespace Furrow.Engine.Storage;

/// <summary>
/// The in-memory half shared by every store: values live in one dictionary, and the keys changed since
/// the last flush are remembered so that a flush writes only those. Subclasses decide where a flush goes.
/// </summary>
public abstract class PreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, StoredValue> m_values = new(StringComparer.Ordinal);

    // Keys set or deleted since the last successful flush; whether each one is a write or a delete is
    // read from m_values at flush time.
    private readonly HashSet<string> m_changed = new(StringComparer.Ordinal);

    // Keys whose saved value could not be read at load time; they read as missing.
    private readonly HashSet<string> m_unreadable = new(StringComparer.Ordinal);

    private bool m_deleteAllPending;

    private protected PreferenceStore()
    {
    }

    /// <summary>Whether some write or delete has not been flushed yet.</summary>
    public bool HasUnflushedChanges => m_deleteAllPending || m_changed.Count > 0;

    /// <inheritdoc />
    public string? LastError { get; private protected set; }

    /// <summary>How many keys hold a value.</summary>
    public int Count => m_values.Count;

    /// <inheritdoc />
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return m_values.ContainsKey(key);
    }

    /// <inheritdoc />
    public bool IsUnreadable(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return m_unreadable.Contains(key);
    }

    /// <inheritdoc />
    public bool TryGetKind(string key, out PreferenceKind kind)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (m_values.TryGetValue(key, out var value))
        {
            kind = value.Kind;
            return true;
        }

        kind = default;
        return false;
    }

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return m_values.TryGetValue(key, out var value) && value.Kind == PreferenceKind.Whole ? value.Int : defaultValue;
    }

    /// <inheritdoc />
    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        return m_values.TryGetValue(key, out var value) && value.Kind == PreferenceKind.Real ? value.Float : defaultValue;
    }

    /// <inheritdoc />
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return m_values.TryGetValue(key, out var value) && value.Kind == PreferenceKind.Text ? value.String! : defaultValue;
    }

    /// <inheritdoc />
    public void SetInt(string key, int value) => Set(key, StoredValue.OfInt(value));

    /// <inheritdoc />
    public void SetFloat(string key, float value) => Set(key, StoredValue.OfFloat(value));

    /// <inheritdoc />
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, StoredValue.OfString(value));
    }

    /// <inheritdoc />
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        m_unreadable.Remove(key);
        if (m_values.Remove(key))
        {
            m_changed.Add(key);
        }
    }

    /// <inheritdoc />
    public void DeleteAll()
    {
        m_values.Clear();
        m_unreadable.Clear();
        m_changed.Clear();
        m_deleteAllPending = true;
    }

    /// <inheritdoc />
    public bool Flush()
    {
        if (!WriteChanges())
        {
            return false;
        }
        m_changed.Clear();
        m_deleteAllPending = false;
        LastError = null;
        return true;
    }

    /// <inheritdoc />
    public IReadOnlyList<PreferenceEntry> GetEntries()
    {
        var entries = new List<PreferenceEntry>(m_values.Count);
        foreach (var (key, value) in m_values)
        {
            entries.Add(new PreferenceEntry(key, value.Kind, value.Boxed()));
        }
        entries.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return entries;
    }

    /// <summary>Whether a <see cref="DeleteAll"/> happened since the last flush: every stored row must go
    /// before <see cref="ChangedKeys"/> are written.</summary>
    private protected bool DeleteAllPending => m_deleteAllPending;

    /// <summary>Keys written or deleted since the last flush (after any pending delete-all).</summary>
    private protected IReadOnlyCollection<string> ChangedKeys => m_changed;

    /// <summary>Writes the pending changes durably, all or nothing; false when they could not be written.
    /// Tracking is cleared only after it returns true.</summary>
    private protected abstract bool WriteChanges();

    /// <summary>The current value of a changed key; false when the change is a delete.</summary>
    private protected bool TryGetStored(string key, out StoredValue value) => m_values.TryGetValue(key, out value);

    /// <summary>Fills memory from durable storage while opening, without marking anything changed.</summary>
    private protected void LoadStored(string key, StoredValue value) => m_values[key] = value;

    /// <summary>Notes while opening that the saved value of <paramref name="key"/> could not be read.</summary>
    private protected void LoadUnreadable(string key) => m_unreadable.Add(key);

    private void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        m_values[key] = value;
        m_unreadable.Remove(key);
        m_changed.Add(key);
    }
}
