using System.Text.Json;
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Furrow.PlayHost;

/// <summary>
/// A save file's rows as a small JSON text ("ints", "floats", "strings" by key, and the progress line they
/// give), so that a test can start a play from a point deep in the game without playing up to it.
/// <see cref="Capture"/> reads the file as a kill would leave it; <see cref="Restore"/> writes the rows
/// into a fresh data folder the way the game stores them.
/// </summary>
public static class SaveFixture
{
    private static readonly JsonWriterOptions s_indented = new() { Indented = true };

    /// <summary>The rows of <paramref name="saveFile"/> and their <paramref name="progress"/> line, as JSON.</summary>
    public static string Capture(string saveFile, string progress)
    {
        var ints = new SortedDictionary<string, long>(StringComparer.Ordinal);
        var floats = new SortedDictionary<string, double>(StringComparer.Ordinal);
        var strings = new SortedDictionary<string, string>(StringComparer.Ordinal);
        using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = saveFile, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString()))
        {
            connection.Open();
            using var select = connection.CreateCommand();
            select.CommandText = "SELECT key, kind, ivalue, fvalue, svalue FROM prefs";
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                var key = reader.GetString(0);
                switch ((PreferenceKind)reader.GetInt32(1))
                {
                    case PreferenceKind.Whole:
                        ints[key] = reader.GetInt64(2);
                        break;
                    case PreferenceKind.Real:
                        floats[key] = reader.GetDouble(3);
                        break;
                    default:
                        strings[key] = reader.GetString(4);
                        break;
                }
            }
        }

        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, s_indented))
        {
            json.WriteStartObject();
            json.WriteString("progress", progress);
            json.WriteStartObject("ints");
            foreach (var (key, value) in ints)
            {
                json.WriteNumber(key, value);
            }

            json.WriteEndObject();
            json.WriteStartObject("floats");
            foreach (var (key, value) in floats)
            {
                json.WriteNumber(key, value);
            }

            json.WriteEndObject();
            json.WriteStartObject("strings");
            foreach (var (key, value) in strings)
            {
                json.WriteString(key, value);
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>
    /// Writes the rows of the fixture <paramref name="json"/> into a new save in <paramref name="dataFolder"/>
    /// (created if missing) and returns the progress line the fixture was captured with.
    /// </summary>
    public static string Restore(string json, string dataFolder)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        Directory.CreateDirectory(dataFolder);
        using var store = SqlitePreferenceStore.Open(dataFolder, new Log());
        foreach (var row in root.GetProperty("ints").EnumerateObject())
        {
            store.SetInt(row.Name, row.Value.GetInt32());
        }

        foreach (var row in root.GetProperty("floats").EnumerateObject())
        {
            store.SetFloat(row.Name, (float)row.Value.GetDouble());
        }

        foreach (var row in root.GetProperty("strings").EnumerateObject())
        {
            store.SetString(row.Name, row.Value.GetString() ?? string.Empty);
        }

        if (!store.Flush())
        {
            throw new IOException($"The fixture could not be written to {store.FilePath}: {store.LastError}");
        }

        return root.GetProperty("progress").GetString() ?? string.Empty;
    }
}
