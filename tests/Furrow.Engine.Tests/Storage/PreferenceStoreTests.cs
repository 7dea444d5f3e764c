/*
 * Runs the same in-memory expectations against both stores, and checks the flush counter of the
 * memory store on its own. The theories receive a kind name and get their store from Create, which
 * also records SQLite stores so that Dispose can close them before the folder is removed.
 */
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Storage;

namespace Furrow.Engine.Tests.Storage;

/// <summary>What every store does in memory, checked on both the memory store and the SQLite store.</summary>
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder m_folder = new();
    private readonly List<IDisposable> m_open = [];

    public void Dispose()
    {
        // Stores close first, because an open database file can block the deletion of its folder
        // on some systems.
        foreach (var open in m_open)
        {
            open.Dispose();
        }
        m_folder.Dispose();
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void Writes_are_visible_at_once_and_reads_of_another_kind_give_the_default(string kind)
    {
        var store = Create(kind);
        store.SetInt("i", 42);
        store.SetFloat("f", 2.5f);
        store.SetString("s", "text");

        Assert.True(store.HasKey("i"));
        Assert.Equal(42, store.GetInt("i"));
        Assert.Equal(2.5f, store.GetFloat("f"));
        Assert.Equal("text", store.GetString("s"));

        // No conversion between kinds takes place: the stored 2.5 gives the caller's 7, not 2.
        Assert.Equal(7, store.GetInt("f", 7));
        Assert.Equal(7, store.GetInt("s", 7));
        Assert.Equal(-1f, store.GetFloat("i", -1f));
        Assert.Equal("none", store.GetString("i", "none"));
        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal("", store.GetString("missing"));
        Assert.False(store.HasKey("missing"));

        // Reads never create keys, whatever the default.
        Assert.False(store.HasKey("missing"));
        Assert.Equal(3, store.GetEntries().Count);

        // A write of another kind replaces the value and its kind.
        store.SetString("i", "now text");
        Assert.Equal("now text", store.GetString("i"));
        // The old 42 must not reappear once the key holds text.
        Assert.Equal(5, store.GetInt("i", 5));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void Deletes_remove_keys_and_entries_list_everything_by_key(string kind)
    {
        var store = Create(kind);
        store.SetInt("b", 2);
        store.SetString("a", "x");
        store.SetFloat("c", 0.5f);
        store.DeleteKey("b");
        // Deleting an unknown key is allowed and changes nothing.
        store.DeleteKey("never there");

        Assert.False(store.HasKey("b"));
        // "b" and "a" were set in that order, so this also checks that entries are sorted by key
        // and not by time of writing.
        Assert.Equal(
            [new PreferenceEntry("a", PreferenceKind.Text, "x"), new PreferenceEntry("c", PreferenceKind.Real, 0.5f)],
            store.GetEntries());

        store.DeleteAll();
        Assert.Empty(store.GetEntries());
        store.SetInt("after", 1);
        Assert.Equal(1, store.GetInt("after"));
    }

    [Fact]
    public void Memory_store_counts_every_flush()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("k", 1);
        Assert.True(store.HasUnflushedChanges);
        Assert.True(store.Flush());
        // Nothing has changed since the first flush, yet this one succeeds and is counted too.
        Assert.True(store.Flush());
        Assert.Equal(2, store.FlushCount);
        Assert.False(store.HasUnflushedChanges);
        Assert.Equal(1, store.GetInt("k"));
    }

    /// <summary>
    /// Callers must not dispose the result: a SQLite store is kept in m_open and closed after the
    /// test. The memory store needs no closing.
    /// </summary>
    private PreferenceStore Create(string kind)
    {
        if (kind == "memory")
        {
            return new MemoryPreferenceStore();
        }
        var store = SqlitePreferenceStore.Open(m_folder.Path, new Log());
        m_open.Add(store);
        return store;
    }
}
