/*
 * Runs SqlitePreferenceStore against a real save.db in a temporary folder. Changes stay in memory
 * until Flush writes them, so most tests flush, close and open again to see what reached the file.
 * Execute, CountRows and separate SQLite connections act as an outside program that damages, locks
 * or counts rows, and MakeUnreadable prepares whole files that cannot be opened. Stores from the
 * Open helper log to m_sink, where tests count messages; a store whose messages should not count
 * gets a Log of its own.
 */
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Furrow.Engine.Tests.Storage;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    private readonly TempFolder m_folder = new();
    private readonly CaptureSink m_sink = new();
    private readonly Log m_log = new();

    /// <summary>
    /// The sink is attached before any store is opened, because opening can already log a warning
    /// or an error.
    /// </summary>
    public SqlitePreferenceStoreTests() => m_log.AddSink(m_sink);

    public void Dispose() => m_folder.Dispose();

    [Fact]
    public void Flushed_values_survive_a_reopen_with_their_kinds()
    {
        using (var store = Open())
        {
            store.SetInt("Level", 3);
            store.SetInt("min", int.MinValue);
            store.SetFloat("play_time", 123.456f);
            // SQLite has no stored NaN: a bound one turns into NULL. The store has to bring it
            // back as a float all the same, not as a missing key.
            store.SetFloat("nan", float.NaN);
            store.SetFloat("inf", float.NegativeInfinity);
            store.SetString("w_tiles", "0:0:coin:10\n1:0:coin:20");
            store.SetString("empty", "");
            store.SetString("unicode", "Été 🌾 \"quoted\"");
            Assert.True(store.Flush());
        }

        using var reopened = Open();
        Assert.Equal(3, reopened.GetInt("Level"));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        // SQLite keeps reals as 8-byte doubles, which hold each float exactly, so the comparison
        // needs no tolerance.
        Assert.Equal(123.456f, reopened.GetFloat("play_time"));
        // The default of 1 tells the cases apart: a lost key would give 1, not NaN.
        Assert.True(float.IsNaN(reopened.GetFloat("nan", 1f)));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("inf"));
        Assert.Equal("0:0:coin:10\n1:0:coin:20", reopened.GetString("w_tiles"));
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("", reopened.GetString("empty", "default"));
        Assert.Equal("Été 🌾 \"quoted\"", reopened.GetString("unicode"));
        // Asking with the getter of another kind gives the default, without conversion: the real
        // is not cut to 123, nor the int turned into text. Neither counts as a fault, as the empty
        // log below shows.
        Assert.Equal(-1, reopened.GetInt("play_time", -1));
        Assert.Equal("x", reopened.GetString("Level", "x"));
        Assert.Empty(m_sink.Entries);
    }

    [Fact]
    public void Deletes_and_delete_all_reach_the_file_with_the_flush()
    {
        using (var store = Open())
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.SetInt("c", 3);
            store.Flush();
            store.DeleteKey("b");
            store.Flush();
        }
        using (var store = Open())
        {
            // The deletion of "b" was flushed on its own, after the row had been written, so it
            // had to remove a row from the file.
            Assert.Equal(["a", "c"], store.GetEntries().Select(e => e.Key));
            // Delete-all then new writes in the same flush: only the new writes remain.
            store.DeleteAll();
            store.SetString("v", "1.0");
            store.Flush();
        }
        using (var store = Open())
        {
            Assert.Equal([new PreferenceEntry("v", PreferenceKind.Text, "1.0")], store.GetEntries());
        }
        // Counts rows in the file itself, so a leftover that the store hides when loading would
        // still show.
        Assert.Equal(1, CountRows());
    }

    [Fact]
    public void Unflushed_writes_are_lost_on_reopen_and_the_close_says_so()
    {
        using (var store = Open())
        {
            store.SetInt("kept", 1);
            store.Flush();
            store.SetInt("kept", 2);
            store.SetInt("lost", 3);
            // Four changes touch two keys. The close counts keys, not calls, hence "2 changed
            // keys" in the warning.
            store.DeleteKey("kept");
            store.SetInt("kept", 4);
        }

        var warning = Assert.Single(m_sink.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(m_folder.SaveFile, warning.Message, StringComparison.Ordinal);
        Assert.Contains("2 changed keys were not saved", warning.Message, StringComparison.Ordinal);

        using var reopened = Open();
        // The flushed value is back; neither the later writes nor the deletion reached the file.
        Assert.Equal(1, reopened.GetInt("kept"));
        Assert.False(reopened.HasKey("lost"));
    }

    [Fact]
    public void A_failed_flush_writes_nothing_keeps_the_changes_and_the_next_flush_writes_them()
    {
        using var store = Open();
        store.SetInt("a", 1);
        store.SetInt("gone", 1);
        store.Flush();

        // The pending changes mix an update, a deletion, a row that will be refused and a plain
        // insert, so a partial write of any of them would show in the file.
        store.SetInt("a", 2);
        store.DeleteKey("gone");
        store.SetInt("refused", 3);
        store.SetInt("z", 4);
        // Something outside the store makes one row of the flush fail half-way through the transaction.
        Execute("CREATE TRIGGER refuse BEFORE INSERT ON prefs WHEN NEW.key = 'refused' BEGIN SELECT RAISE(ABORT, 'refused for the test'); END");

        Assert.False(store.Flush());
        var error = Assert.Single(m_sink.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(m_folder.SaveFile, error.Message, StringComparison.Ordinal);
        // After the failure memory and file differ on purpose: the store still answers with the
        // new value of "a" and keeps all four changes pending.
        Assert.True(store.HasUnflushedChanges);
        Assert.Equal(2, store.GetInt("a"));
        // A second store reads the file while the first is open. Both old rows are intact, so the
        // changes that could have succeeded were rolled back with the refused one. Its own Log
        // keeps its messages out of m_sink.
        using (var before = SqlitePreferenceStore.Open(m_folder.Path, new Log()))
        {
            Assert.Equal([("a", 1), ("gone", 1)], before.GetEntries().Select(e => (e.Key, (int)e.Value)));
        }

        Execute("DROP TRIGGER refuse");
        // Nothing is set again before this call, so what it writes are the changes kept from the
        // failed flush.
        Assert.True(store.Flush());
        Assert.False(store.HasUnflushedChanges);
        using var after = SqlitePreferenceStore.Open(m_folder.Path, new Log());
        Assert.Equal([("a", 2), ("refused", 3), ("z", 4)], after.GetEntries().Select(e => (e.Key, (int)e.Value)));
    }

    /// <summary>
    /// The first two would end a quoted literal and run a statement of their own if pasted into SQL
    /// text; "$key" looks like a parameter name, and the last one holds a lone quote.
    /// </summary>
    [Theory]
    [InlineData("x'); DROP TABLE prefs;--")]
    [InlineData("\"; DELETE FROM prefs; --")]
    [InlineData("$key")]
    [InlineData("it's")]
    public void Keys_and_values_that_look_like_sql_are_stored_as_data(string text)
    {
        using (var store = Open())
        {
            store.SetString(text, text);
            store.SetInt("other", 5);
            store.Flush();
            // This key was never set, so the deletion must match no row; the count of two at the
            // end confirms it.
            store.DeleteKey(text + "2");
            store.Flush();
        }
        using var reopened = Open();
        Assert.Equal(text, reopened.GetString(text));
        Assert.Equal(5, reopened.GetInt("other"));
        Assert.Equal(2, CountRows());
    }

    [Theory]
    [InlineData("text")]
    [InlineData("random")]
    [InlineData("damaged page")]
    [InlineData("foreign table")]
    public void An_unreadable_save_is_moved_aside_logged_and_replaced_by_a_fresh_one(string damage)
    {
        byte[] original = MakeUnreadable(damage);
        // Written after the damage is done, because some cases open the file through SQLite.
        // SQLite finds a write-ahead log by its name beside the database, so one left behind would
        // end up next to the fresh save.
        File.WriteAllText(m_folder.SaveFile + "-wal", "old wal");

        using (var store = Open())
        {
            Assert.Empty(store.GetEntries());
            store.SetInt("fresh", 1);
            Assert.True(store.Flush());
        }

        // The moved save's name is the start of its companions' names, so in ordinal order it
        // comes first and moved[0] is the save.
        var moved = Directory.GetFiles(m_folder.Path, "save.db.corrupt-*").Order(StringComparer.Ordinal).ToArray();
        Assert.Matches(@"save\.db\.corrupt-\d{8}T\d{6}Z$", moved[0]);
        // The save is kept byte for byte: trying to open it must not change it.
        Assert.Equal(original, File.ReadAllBytes(moved[0]));
        Assert.Equal("old wal", File.ReadAllText(moved[0] + "-wal"));
        // The check may have left a shared-memory file; it travels with the others, nothing stays behind.
        Assert.All(moved.Skip(1), m => Assert.Contains(m, new[] { moved[0] + "-wal", moved[0] + "-shm" }));

        var error = Assert.Single(m_sink.Entries, e => e.Level == LogLevel.Error);
        // The space after the path matters: without it the moved file's name, which begins with
        // the same path, would satisfy the check too.
        Assert.Contains(m_folder.SaveFile + " ", error.Message, StringComparison.Ordinal);
        Assert.Contains(moved[0], error.Message, StringComparison.Ordinal);

        using var reopened = Open();
        Assert.Equal(1, reopened.GetInt("fresh"));
    }

    [Fact]
    public void A_second_unreadable_save_in_the_same_second_gets_its_own_name()
    {
        File.WriteAllText(m_folder.SaveFile, "first");
        Open().Dispose();
        // The first Open left a fresh, readable save here. It is replaced by another unreadable
        // one so that the next Open has to move a file again.
        File.Delete(m_folder.SaveFile);
        File.WriteAllText(m_folder.SaveFile, "second");
        Open().Dispose();

        // The time stamp in the name counts whole seconds, so two quick moves can want the same
        // name. Finding both texts proves that the second did not overwrite the first.
        var contents = Directory.GetFiles(m_folder.Path, "save.db.corrupt-*").Select(File.ReadAllText).Order(StringComparer.Ordinal);
        Assert.Equal(["first", "second"], contents);
    }

    [Fact]
    public void Opening_in_a_missing_folder_fails_with_the_file_named_and_creates_nothing()
    {
        var missing = Path.Combine(m_folder.Path, "absent");
        // SQLite can create a missing file but not its folder. The store leaves the folder
        // uncreated and reports the full file path.
        var e = Assert.Throws<IOException>(() => SqlitePreferenceStore.Open(missing, m_log));
        Assert.Contains(Path.Combine(missing, "save.db"), e.Message, StringComparison.Ordinal);
        Assert.False(Directory.Exists(missing));
    }

    /// <summary>
    /// The first and third values lie one step outside the int range on either side. Cut to 32
    /// bits, 5000000000 would read as 705032704, a believable but wrong number.
    /// </summary>
    [Theory]
    [InlineData(2147483648L)]
    [InlineData(5000000000L)]
    [InlineData(-2147483649L)]
    // Its low 32 bits are all zero: cut to them it would read as 0.
    [InlineData(long.MinValue)]
    public void An_int_outside_the_32_bit_range_reads_as_missing_with_a_warning(long saved)
    {
        using (var store = Open())
        {
            store.SetInt("session_count", 1);
            store.SetInt("Level", 4);
            Assert.True(store.Flush());
        }
        // SetInt takes only an int, so the oversized number has to be put in from outside, after
        // the store has closed.
        Execute($"UPDATE prefs SET ivalue = {saved} WHERE key = 'session_count'");

        using (var store = Open())
        {
            // The key counts as absent for HasKey and GetInt, while IsUnreadable still tells it
            // from one that was never saved. The sound row beside it is unaffected.
            Assert.False(store.HasKey("session_count"));
            Assert.True(store.IsUnreadable("session_count"));
            Assert.Equal(-7, store.GetInt("session_count", -7));
            Assert.Equal(4, store.GetInt("Level"));
            Assert.False(store.IsUnreadable("Level"));
            // One warning in all: asking for the key several times adds no more.
            var warning = Assert.Single(m_sink.Entries);
            Assert.Equal(LogLevel.Warning, warning.Level);
            Assert.Contains(saved.ToString(System.Globalization.CultureInfo.InvariantCulture), warning.Message, StringComparison.Ordinal);
            Assert.Contains("\"session_count\"", warning.Message, StringComparison.Ordinal);

            // Writing the key replaces the fault.
            store.SetInt("session_count", 2);
            Assert.False(store.IsUnreadable("session_count"));
            Assert.True(store.Flush());
        }

        using var reopened = Open();
        // The flush replaced the oversized number in the file, so the fault does not return on
        // reopening.
        Assert.Equal(2, reopened.GetInt("session_count"));
    }

    [Theory]
    [InlineData("ivalue = NULL")] // an int row without its int
    [InlineData("ivalue = 'abc'")] // would read as 0
    [InlineData("ivalue = 1.5")] // would read as 1
    [InlineData("kind = 9")] // a kind this store does not know
    [InlineData("kind = 'x'")]
    [InlineData("kind = 3, svalue = NULL")] // a text row without its text
    [InlineData("kind = 3, svalue = x'00ff'")]
    [InlineData("kind = 2, fvalue = 'abc'")]
    public void A_row_whose_value_cannot_be_read_reads_as_missing_yet_unreadable_with_a_warning(string damage)
    {
        using (var store = Open())
        {
            store.SetInt("session_count", 1);
            store.SetInt("Level", 4);
            Assert.True(store.Flush());
        }
        // The fragment becomes the SET list. SQLite lets a column hold a value of another type,
        // which is how text or a blob can get where a number belongs.
        Execute($"UPDATE prefs SET {damage} WHERE key = 'session_count'");

        using (var store = Open())
        {
            Assert.False(store.HasKey("session_count"));
            // The kind is not told either, even where only the value column was damaged and the
            // kind column is still valid.
            Assert.False(store.TryGetKind("session_count", out _));
            Assert.True(store.IsUnreadable("session_count"));
            Assert.Equal(-7, store.GetInt("session_count", -7));
            Assert.Equal(4, store.GetInt("Level"));
            Assert.False(store.IsUnreadable("Level"));
            var warning = Assert.Single(m_sink.Entries);
            Assert.Equal(LogLevel.Warning, warning.Level);
            Assert.Contains("1 unreadable row", warning.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_kind_of_each_saved_value_is_told_and_survives_a_reopen()
    {
        using (var store = Open())
        {
            store.SetInt("a", 1);
            store.SetFloat("b", 2f);
            // Text that looks like a number keeps the kind Text; the kind comes from the setter
            // used, not from the content.
            store.SetString("c", "3");
            store.SetFloat("nan", float.NaN);
            Assert.True(store.Flush());
        }

        using var reopened = Open();
        Assert.True(reopened.TryGetKind("a", out var a));
        Assert.True(reopened.TryGetKind("b", out var b));
        Assert.True(reopened.TryGetKind("c", out var c));
        Assert.True(reopened.TryGetKind("nan", out var nan));
        Assert.Equal([PreferenceKind.Whole, PreferenceKind.Real, PreferenceKind.Text, PreferenceKind.Real], [a, b, c, nan]);
        // A key that was never saved has no kind, and asking for it logs nothing.
        Assert.False(reopened.TryGetKind("d", out _));
        Assert.Empty(m_sink.Entries);
    }

    [Fact]
    public async Task A_save_locked_by_another_program_fails_at_once_and_keeps_the_changes_for_the_next_flush()
    {
        using var store = Open();
        store.SetInt("Level", 1);
        Assert.True(store.Flush());

        using (var other = new SqliteConnection($"Data Source={m_folder.SaveFile};Pooling=False"))
        {
            other.Open();
            using var hold = other.BeginTransaction(deferred: false); // BEGIN IMMEDIATE: holds the write lock
            using (var write = other.CreateCommand())
            {
                // This row is never committed, so it is gone after the rollback; it makes the
                // other program's transaction a real write.
                write.CommandText = "INSERT INTO prefs (key, kind, ivalue) VALUES ('other', 1, 5)";
                write.ExecuteNonQuery();
            }

            store.SetInt("Level", 2);
            // Bounded far below the provider's 30 s busy wait: the frame loop must not stall on a save.
            var flush = Task.Run(store.Flush);
            var first = await Task.WhenAny(flush, Task.Delay(TimeSpan.FromSeconds(10)));
            Assert.Same(flush, first);
            Assert.False(await flush);
            Assert.Equal("the file is locked by another program", store.LastError);
            Assert.True(store.HasUnflushedChanges);
            Assert.Contains(m_sink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("locked by another program", StringComparison.Ordinal));
            Assert.True(store.LastErrorWasLock);

            // Tried again while still locked: the failure is not said twice.
            Assert.False(store.Flush());
            Assert.Single(m_sink.Entries, e => e.Level == LogLevel.Error);
            // Gives up the write lock, so that the next flush can go through with the change that
            // was kept.
            hold.Rollback();
        }

        // No value is set again here. Success clears LastError and logs that saving works once
        // more, which closes the error logged earlier.
        Assert.True(store.Flush());
        Assert.Null(store.LastError);
        Assert.Contains(m_sink.Entries, e => e.Message == $"Saved to {store.FilePath} again");
        using var reopened = Open();
        Assert.Equal(2, reopened.GetInt("Level"));
    }

    [Fact]
    public async Task The_last_save_waits_for_a_short_lock_and_gives_up_on_a_long_one()
    {
        using var store = Open();
        store.SetInt("Level", 1);
        Assert.True(store.Flush());

        using var other = new SqliteConnection($"Data Source={m_folder.SaveFile};Pooling=False");
        other.Open();
        // Not a using declaration, since it is rolled back from a background continuation and then
        // disposed by hand.
        var hold = other.BeginTransaction(deferred: false);
        store.SetInt("Level", 2);
        // Held for the whole wait: the flush gives up after it, keeping the changes.
        Assert.False(store.Flush(TimeSpan.FromMilliseconds(100)));
        Assert.True(store.LastErrorWasLock);
        Assert.True(store.HasUnflushedChanges);

        // Let go of a quarter of a second later: the same flush waits for it and saves.
        var release = Task.Delay(250).ContinueWith(_ => hold.Rollback(), TaskScheduler.Default);
        var saved = await Task.Run(() => store.Flush(TimeSpan.FromSeconds(5)));
        // The rollback has to be finished before the transaction is disposed on the next line;
        // awaiting it also brings out any exception it threw.
        await release;
        hold.Dispose();
        Assert.True(saved, store.LastError);
        // The wait was for that flush only: a flush during play still answers at once.
        using (var again = other.BeginTransaction(deferred: false))
        {
            store.SetInt("Level", 3);
            var flush = Task.Run(store.Flush);
            // The limit of 1 s is well below the 5 s allowed to the flush before, so a wait that
            // had stuck to the connection would fail here.
            Assert.Same(flush, await Task.WhenAny(flush, Task.Delay(TimeSpan.FromSeconds(1))));
            Assert.False(await flush);
            again.Rollback();
        }

        using var reopened = Open();
        // The value 3 was refused and is still pending in the first store, so the file holds the 2
        // saved after the short lock.
        Assert.Equal(2, reopened.GetInt("Level"));
    }

    /// <summary>
    /// Unlike unreadable content, these are not moved aside and replaced: opening fails with a
    /// one-line IOException that gives the cause.
    /// </summary>
    [Theory]
    [InlineData("folder", "it is a folder")]
    [InlineData("dangling", "which does not exist")]
    public void A_save_file_that_is_a_folder_or_a_link_to_nothing_is_refused_naming_it(string kind, string cause)
    {
        if (kind == "folder")
        {
            Directory.CreateDirectory(m_folder.SaveFile);
        }
        else
        {
            // The link's target lies in a folder that does not exist, so the entry save.db is
            // there while the file behind it is not.
            File.CreateSymbolicLink(m_folder.SaveFile, Path.Combine(m_folder.Path, "gone", "save.db"));
        }

        var e = Assert.Throws<IOException>(Open);
        Assert.Contains(m_folder.SaveFile, e.Message, StringComparison.Ordinal);
        Assert.Contains(cause, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
        // The listing still holds save.db alone: nothing was moved aside, and no folder was made
        // for the link's target.
        Assert.Equal(["save.db"], Directory.GetFileSystemEntries(m_folder.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// Opens the store on this test's folder with the watched log. The caller owns the result and
    /// has to dispose it, since closing is what reports unsaved changes.
    /// </summary>
    private SqlitePreferenceStore Open() => SqlitePreferenceStore.Open(m_folder.Path, m_log);

    /// <summary>
    /// Puts a save in place that the store cannot use and returns its exact bytes, to be compared
    /// with the file that was moved aside. Everything that opened the file is closed before it is
    /// read back.
    /// </summary>
    private byte[] MakeUnreadable(string damage)
    {
        switch (damage)
        {
            case "text":
                File.WriteAllText(m_folder.SaveFile, "this is not a save\n");
                break;
            case "random":
                var bytes = new byte[8192];
                for (var i = 0; i < bytes.Length; i++)
                {
                    // A fixed formula gives the same bytes on each run, so a failure can be
                    // repeated. The first byte is 0, where a SQLite file begins with an S.
                    bytes[i] = (byte)((i * 7919) ^ (i >> 3));
                }
                File.WriteAllBytes(m_folder.SaveFile, bytes);
                break;
            case "foreign table":
                using (var connection = new SqliteConnection($"Data Source={m_folder.SaveFile};Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    // This file is sound SQLite and has a table called prefs, but with other
                    // columns, so a check of the file format alone would accept it.
                    command.CommandText = "CREATE TABLE prefs (name TEXT, data BLOB); INSERT INTO prefs VALUES ('a', x'00')";
                    command.ExecuteNonQuery();
                }
                break;
            default:
                // A real save whose table pages were overwritten: the header still says SQLite.
                using (var store = Open())
                {
                    // 400 values of 100 characters take at least 40000 bytes, so the stretch
                    // overwritten below, which ends at byte 16384, lies inside the file.
                    for (var i = 0; i < 400; i++)
                    {
                        store.SetString("key" + i, new string('v', 100));
                    }
                    store.Flush();
                }
                using (var file = new FileStream(m_folder.SaveFile, FileMode.Open, FileAccess.Write))
                {
                    // Skipping the first 4096 bytes spares the header, so the damage shows only
                    // when the pages behind it are read.
                    file.Position = 4096;
                    file.Write(Enumerable.Repeat((byte)0xA5, 4096 * 3).ToArray());
                }
                break;
        }
        return File.ReadAllBytes(m_folder.SaveFile);
    }

    /// <summary>
    /// Changes the save as an outside program would, on a connection of its own. Without pooling
    /// the file is really closed on return, so it can be moved, deleted or reopened afterwards.
    /// </summary>
    private void Execute(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={m_folder.SaveFile};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Counts what is in the file, past anything the store holds in memory. Read-only mode means a
    /// missing file throws instead of being created.
    /// </summary>
    private long CountRows()
    {
        using var connection = new SqliteConnection($"Data Source={m_folder.SaveFile};Pooling=False;Mode=ReadOnly");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM prefs";
        // SQLite integers arrive as a boxed long, and unboxing needs that exact type: a cast
        // straight to int would throw.
        return (long)command.ExecuteScalar()!;
    }
}
