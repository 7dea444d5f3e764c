using Furrow.Engine.Diagnostics;
using Furrow.Engine.Time;
using Microsoft.Data.Sqlite;

namespace Furrow.Engine.Storage;

/// <summary>
/// The player's save: one SQLite file, <see cref="FileName"/>, in the data folder. Every row is loaded into
/// memory at <see cref="Open"/>; reads and writes never touch the file. <see cref="PreferenceStore.Flush"/>
/// writes the changed keys in one transaction (WAL journal, synchronous=FULL), so after a crash or a kill
/// the file holds exactly the last completed flush.
/// </summary>
/// <remarks>
/// <see cref="Dispose"/> closes the file without flushing: saving stays an explicit act of the game (the
/// host flushes on quit). Changes still pending at that point are discarded, and a warning naming the
/// file and the number of keys is logged so that the loss is never silent.
/// </remarks>
public sealed class SqlitePreferenceStore : PreferenceStore, IDisposable
{
    /// <summary>The name of the save file inside the data folder.</summary>
    public const string FileName = "save.db";

    private const int SqliteError = 1;
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteReadOnly = 8;
    private const int SqliteCorrupt = 11;
    private const int SqliteFull = 13;
    private const int SqliteNotADatabase = 26;

    private const string CreateTableSql =
        "CREATE TABLE IF NOT EXISTS prefs (" +
        "key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ivalue INTEGER, fvalue REAL, svalue TEXT" +
        ") WITHOUT ROWID";

    private const string UpsertSql =
        "INSERT INTO prefs (key, kind, ivalue, fvalue, svalue) VALUES ($key, $kind, $ivalue, $fvalue, $svalue) " +
        "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, ivalue = excluded.ivalue, " +
        "fvalue = excluded.fvalue, svalue = excluded.svalue";

    private readonly Log m_log;
    private readonly SqliteConnection m_connection;
    private readonly SqliteCommand m_upsert;
    private readonly SqliteCommand m_delete;
    private readonly SqliteCommand m_deleteAll;
    private readonly SqliteParameter m_upsertKey;
    private readonly SqliteParameter m_upsertKind;
    private readonly SqliteParameter m_upsertInt;
    private readonly SqliteParameter m_upsertFloat;
    private readonly SqliteParameter m_upsertString;
    private readonly SqliteParameter m_deleteKey;
    private bool m_disposed;

    private SqlitePreferenceStore(string filePath, Log log, SqliteConnection connection)
    {
        FilePath = filePath;
        m_log = log;
        m_connection = connection;
        LoadAll();

        m_upsert = connection.CreateCommand();
        m_upsert.CommandText = UpsertSql;
        m_upsertKey = m_upsert.Parameters.Add("$key", SqliteType.Text);
        m_upsertKind = m_upsert.Parameters.Add("$kind", SqliteType.Integer);
        m_upsertInt = m_upsert.Parameters.Add("$ivalue", SqliteType.Integer);
        m_upsertFloat = m_upsert.Parameters.Add("$fvalue", SqliteType.Real);
        m_upsertString = m_upsert.Parameters.Add("$svalue", SqliteType.Text);
        m_upsert.Prepare();

        m_delete = connection.CreateCommand();
        m_delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        m_deleteKey = m_delete.Parameters.Add("$key", SqliteType.Text);
        m_delete.Prepare();

        m_deleteAll = connection.CreateCommand();
        m_deleteAll.CommandText = "DELETE FROM prefs";
        m_deleteAll.Prepare();
    }

    /// <summary>The full path of the save file.</summary>
    public string FilePath { get; }

    /// <summary>Whether the last flush failed only because another program held the file's lock (it may pass later).</summary>
    public bool LastErrorWasLock { get; private set; }

    /// <summary>
    /// Opens (or creates) <see cref="FileName"/> in <paramref name="dataFolder"/>, which must exist (see
    /// <see cref="DataFolder.Prepare"/>), and loads every key. A file that is not a readable SQLite save is
    /// never overwritten: it is renamed to "save.db.corrupt-&lt;UTC stamp&gt;" together with its -wal and
    /// -shm files, an error naming both paths is logged and a fresh, empty save is started.
    /// </summary>
    /// <exception cref="IOException">The file cannot be opened for another reason (permissions, disk,
    /// missing folder), or an unreadable file cannot be moved aside. The message names the file.</exception>
    public static SqlitePreferenceStore Open(string dataFolder, Log log)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        var path = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        CheckIsFileOrAbsent(path);

        var store = TryOpen(path, log, out var reason);
        if (store != null)
        {
            return store;
        }

        var movedTo = SetAside(path, reason);
        log.Error($"The save file {path} could not be read ({reason}); it was moved to {movedTo} and a new save was started");
        return TryOpen(path, log, out reason)
            ?? throw new IOException($"The save file {path} could not be created after moving the unreadable one aside: {reason}");
    }

    /// <summary>Closes the file without flushing; see the remarks on the class.</summary>
    public void Dispose()
    {
        if (m_disposed)
        {
            return;
        }
        m_disposed = true;
        if (HasUnflushedChanges)
        {
            var what = DeleteAllPending ? $"a delete of all keys and {ChangedKeys.Count} changed keys" : $"{ChangedKeys.Count} changed keys";
            m_log.Warning($"Closing the save file {FilePath} without a flush: {what} were not saved");
        }
        m_upsert.Dispose();
        m_delete.Dispose();
        m_deleteAll.Dispose();
        m_connection.Dispose();
    }

    /// <summary>
    /// A flush that lets SQLite wait up to <paramref name="lockWait"/> for another program's lock to go
    /// (the quit's last save); the flushes during play never wait, so that no frame is held up.
    /// </summary>
    public bool Flush(TimeSpan lockWait)
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        SQLitePCL.raw.sqlite3_busy_timeout(m_connection.Handle, (int)lockWait.TotalMilliseconds);
        try
        {
            return Flush();
        }
        finally
        {
            SQLitePCL.raw.sqlite3_busy_timeout(m_connection.Handle, 0);
        }
    }

    private protected override bool WriteChanges()
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        if (!HasUnflushedChanges)
        {
            return true;
        }

        // The write lock is taken straight from SQLite, which answers at once when another program holds
        // it; the provider's own begin would wait up to its timeout (30 s by default) on the main thread.
        var begin = SQLitePCL.raw.sqlite3_exec(m_connection.Handle, "BEGIN IMMEDIATE");
        if (begin != 0)
        {
            var locked = (begin & 0xFF) is SqliteBusy or SqliteLocked;
            Failed(locked ? "the file is locked by another program" : Reason(begin, SQLitePCL.raw.sqlite3_errmsg(m_connection.Handle).utf8_to_string()), locked);
            return false;
        }

        var committed = false;
        try
        {
            var deleteAll = DeleteAllPending;
            if (deleteAll)
            {
                m_deleteAll.ExecuteNonQuery();
            }
            foreach (var key in ChangedKeys)
            {
                if (TryGetStored(key, out var value))
                {
                    BindUpsert(key, value);
                    m_upsert.ExecuteNonQuery();
                }
                else if (!deleteAll)
                {
                    m_deleteKey.Value = key;
                    m_delete.ExecuteNonQuery();
                }
            }
            var commit = SQLitePCL.raw.sqlite3_exec(m_connection.Handle, "COMMIT");
            if (commit != 0)
            {
                throw new SqliteException(SQLitePCL.raw.sqlite3_errmsg(m_connection.Handle).utf8_to_string(), commit);
            }

            committed = true;
            if (LastError is not null)
            {
                m_log.Debug($"Saved to {FilePath} again");
            }

            LastError = null;
            LastErrorWasLock = false;
            return true;
        }
        catch (SqliteException e)
        {
            Failed(Reason(e.SqliteErrorCode, ShortReason(e)), (e.SqliteErrorCode & 0xFF) is SqliteBusy or SqliteLocked);
            return false;
        }
        finally
        {
            // Leaves the file at the previous flush when the commit did not happen.
            if (!committed && SQLitePCL.raw.sqlite3_get_autocommit(m_connection.Handle) == 0)
            {
                SQLitePCL.raw.sqlite3_exec(m_connection.Handle, "ROLLBACK");
            }
        }
    }

    // Said once for a run of failures with the same cause, so retries do not fill the log.
    private void Failed(string reason, bool locked)
    {
        if (!string.Equals(reason, LastError, StringComparison.Ordinal))
        {
            m_log.Error($"Could not save to {FilePath}: {reason}. The changes are kept and written by the next save");
        }

        LastError = reason;
        LastErrorWasLock = locked;
    }

    // The causes a player can mend, in the player's words; the others as SQLite tells them.
    private static string Reason(int code, string message) => (code & 0xFF) switch
    {
        SqliteReadOnly => "the save file is read-only",
        SqliteFull => "the disk is full",
        _ => message,
    };

    // "SQLite Error 13: 'database or disk is full'." reads better as "database or disk is full".
    private static string ShortReason(SqliteException e)
    {
        var message = e.Message;
        var open = message.IndexOf('\'', StringComparison.Ordinal);
        var close = message.LastIndexOf('\'');
        return open >= 0 && close > open + 1 ? message[(open + 1)..close] : message.TrimEnd('.');
    }

    /// <summary>A folder or a link to nothing where the save belongs cannot be opened; says so plainly.</summary>
    private static void CheckIsFileOrAbsent(string path)
    {
        var info = new FileInfo(path);
        if (Directory.Exists(path))
        {
            throw new IOException($"Cannot open the save file {path}: it is a folder, not a file. Move it away or choose another folder with {DataFolder.OverrideOption}.");
        }

        // File.Exists counts a link to nothing as a file: ask where the link leads.
        if (info.LinkTarget is { } target && File.ResolveLinkTarget(path, returnFinalTarget: true) is not { Exists: true })
        {
            throw new IOException($"Cannot open the save file {path}: it is a link to {target}, which does not exist. Remove the link or choose another folder with {DataFolder.OverrideOption}.");
        }
    }

    private void BindUpsert(string key, StoredValue value)
    {
        m_upsertKey.Value = key;
        m_upsertKind.Value = (long)value.Kind;
        m_upsertInt.Value = value.Kind == PreferenceKind.Whole ? (long)value.Int : DBNull.Value;
        // SQLite cannot store NaN (the provider refuses it); NULL in a float row reads back as NaN.
        m_upsertFloat.Value = value.Kind == PreferenceKind.Real && !float.IsNaN(value.Float) ? (double)value.Float : DBNull.Value;
        m_upsertString.Value = value.Kind == PreferenceKind.Text ? value.String : DBNull.Value;
    }

    private void LoadAll()
    {
        using var select = m_connection.CreateCommand();
        select.CommandText = "SELECT key, kind, ivalue, fvalue, svalue FROM prefs";
        using var reader = select.ExecuteReader();
        var skipped = 0;
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.IsDBNull(1))
            {
                skipped++;
                continue;
            }
            var key = reader.GetString(0);
            switch (reader.GetFieldType(1) == typeof(long) ? (PreferenceKind)reader.GetInt64(1) : default)
            {
                // Only a stored integer is an int: SQLite would turn a text or a real in that column into
                // a made-up number (0 for "abc", 1 for 1.5).
                case PreferenceKind.Whole when !reader.IsDBNull(2) && reader.GetFieldType(2) == typeof(long):
                    var number = reader.GetInt64(2);
                    if (number is < int.MinValue or > int.MaxValue)
                    {
                        // Cutting it to its low bits would make up a value (the most negative one reads as 0).
                        m_log.Warning($"The save file {FilePath} holds {number} under {LogText.Quote(key)}, outside the 32-bit range: it is read as missing");
                        LoadUnreadable(key);
                        break;
                    }
                    LoadStored(key, StoredValue.OfInt((int)number));
                    break;
                case PreferenceKind.Real when reader.IsDBNull(3) || reader.GetFieldType(3) == typeof(double) || reader.GetFieldType(3) == typeof(long):
                    LoadStored(key, StoredValue.OfFloat(reader.IsDBNull(3) ? float.NaN : (float)reader.GetDouble(3)));
                    break;
                case PreferenceKind.Text when !reader.IsDBNull(4) && reader.GetFieldType(4) == typeof(string):
                    LoadStored(key, StoredValue.OfString(reader.GetString(4)));
                    break;
                default:
                    // The key was saved, so it is no key that was never written: a reader that would start
                    // afresh on a missing key (the launch count's first coins) can tell.
                    LoadUnreadable(key);
                    skipped++;
                    break;
            }
        }
        if (skipped > 0)
        {
            m_log.Warning($"Ignored {skipped} unreadable rows in the save file {FilePath}");
        }
    }

    /// <summary>Opens and loads the file; null with a reason when the file is not a readable save.</summary>
    private static SqlitePreferenceStore? TryOpen(string path, Log log, out string reason)
    {
        reason = FindUnreadable(path) ?? string.Empty;
        if (reason.Length > 0)
        {
            return null;
        }

        SqliteConnection? connection = null;
        try
        {
            connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
            connection.Open();
            ExecuteScalar(connection, "PRAGMA journal_mode = WAL");
            ExecuteScalar(connection, "PRAGMA synchronous = FULL");
            ExecuteScalar(connection, CreateTableSql);
            return new SqlitePreferenceStore(path, log, connection);
        }
        catch (SqliteException e) when (IsUnreadable(e))
        {
            connection?.Dispose();
            reason = e.Message;
            return null;
        }
        catch (SqliteException e)
        {
            connection?.Dispose();
            throw new IOException($"Cannot open the save file {path}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Why an existing file is not a readable save, or null. Runs before any writing connection exists:
    /// SQLite deletes the WAL of a file it takes for empty and checkpoints into the main file when a
    /// writer closes, and a damaged save must be set aside exactly as it was found.
    /// </summary>
    private static string? FindUnreadable(string path)
    {
        try
        {
            var length = new FileInfo(path) is { Exists: true } info ? info.Length : 0;
            if (length == 0)
            {
                return null;
            }
            Span<byte> header = stackalloc byte[16];
            using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            {
                if (file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length
                    || !header.SequenceEqual("SQLite format 3\0"u8))
                {
                    return "not an SQLite database";
                }
            }

            using var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadOnly));
            connection.Open();
            var check = Convert.ToString(ExecuteScalar(connection, "PRAGMA quick_check"), System.Globalization.CultureInfo.InvariantCulture);
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
            {
                return $"integrity check failed: {check}";
            }
            // An older or foreign table of the same name fails here rather than on the first flush.
            if (ExecuteScalar(connection, "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'") is > 0L)
            {
                ExecuteScalar(connection, "SELECT key, kind, ivalue, fvalue, svalue FROM prefs LIMIT 0");
            }
            return null;
        }
        catch (SqliteException e) when (IsUnreadable(e))
        {
            return e.Message;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Cannot open the save file {path}: {e.Message}", e);
        }
    }

    private static string ConnectionString(string path, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        // Opening waits at most this long (seconds) for another program's lock; saving never waits (see WriteChanges).
        DefaultTimeout = 2,
        // A pooled connection would keep the file open after Dispose, blocking a rename or a reopen.
        Pooling = false,
    }.ToString();

    // Not a database, damaged pages, or a database without our table's columns. Everything else (locks,
    // permissions, a full disk) is about the surroundings, not the file, and must not move the save aside.
    private static bool IsUnreadable(SqliteException e) => (e.SqliteErrorCode & 0xFF) is SqliteNotADatabase or SqliteCorrupt or SqliteError;

    private static object? ExecuteScalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>Renames the file and its side files to a free "save.db.corrupt-&lt;stamp&gt;" name.</summary>
    private static string SetAside(string path, string reason)
    {
        string[] sideSuffixes = ["-wal", "-shm", "-journal"];
        var stamp = WallClock.FileStamp();
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(target) || Array.Exists(sideSuffixes, s => File.Exists(target + s)); n++)
        {
            target = $"{path}.corrupt-{stamp}-{n}";
        }

        try
        {
            File.Move(path, target);
            // The side files go too: left behind, an old WAL would be replayed into the fresh save.
            foreach (var suffix in sideSuffixes)
            {
                if (File.Exists(path + suffix))
                {
                    File.Move(path + suffix, target + suffix);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The save file {path} could not be read ({reason}) and could not be moved to {target}: {e.Message}", e);
        }
        return target;
    }
}
