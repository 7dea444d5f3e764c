using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Furrow.PlayHost;

/// <summary>
/// The progress a save holds, as one line of "key=value" pairs: the land counter, the tiles paid for, the
/// tutorial step, the stone the monument still needs, the coins and the worker levels. The first four only
/// ever grow (or, for the monument, fall) in play, which is what a crash test compares. Read from the
/// save file itself through a read-only connection of its own: what a kill would leave.
/// </summary>
public sealed class Progress(string saveFile, string monumentRecord) : IDisposable
{
    private readonly SqliteConnection m_connection = Open(saveFile);
    private long m_readVersion = -1;
    private string m_read = string.Empty;

    public void Dispose() => m_connection.Dispose();

    /// <summary>The progress the save file holds now.</summary>
    public string Read()
    {
        // The file's data version moves only when another connection commits: until then the last answer holds.
        using (var version = m_connection.CreateCommand())
        {
            version.CommandText = "PRAGMA data_version";
            var now = (long)version.ExecuteScalar()!;
            if (now == m_readVersion)
            {
                return m_read;
            }

            m_readVersion = now;
        }

        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        using (var select = m_connection.CreateCommand())
        {
            select.CommandText = "SELECT key, coalesce(CAST(ivalue AS TEXT), svalue, '') FROM prefs";
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                values[reader.GetString(0)] = reader.GetString(1);
            }
        }

        string Get(string key) => values.GetValueOrDefault(key, "0");
        var tiles = values.GetValueOrDefault("w_tiles", string.Empty).Split('\n', StringSplitOptions.RemoveEmptyEntries).Count(r => r.EndsWith(":0", StringComparison.Ordinal));
        var monument = "none";
        foreach (var record in values.GetValueOrDefault("w_elements", string.Empty).Split('\n'))
        {
            if (record.StartsWith(monumentRecord, StringComparison.Ordinal))
            {
                monument = record[monumentRecord.Length..];
            }
        }

        var workers = string.Join(",", values.Where(e => e.Key.StartsWith("w_level", StringComparison.Ordinal)).OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => e.Key["w_level".Length..] + ":" + e.Value));
        // The land counter as the next start has it: a bought tile's bloc still in the air when the file was
        // written is owed ("w_pending_blocs") and credited then.
        var bloc = int.Parse(Get("Currencybloc"), CultureInfo.InvariantCulture) + int.Parse(Get("w_pending_blocs"), CultureInfo.InvariantCulture);
        return m_read = string.Create(CultureInfo.InvariantCulture, $"bloc={bloc} tiles={tiles} tuto={Get("tuto_step")} monument={monument} coin={Get("Currencycoin")} workers={workers}");
    }

    private static SqliteConnection Open(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }
}
