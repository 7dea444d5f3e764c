using System.Globalization;
using Furrow.Engine.Storage;

namespace Furrow.PlayHost;

/// <summary>
/// The progress a save holds, as one line of "key=value" pairs: the land counter, the tiles paid for, the
/// tutorial step, the stone the monument still needs, the coins and the worker levels. The first four only
/// ever grow (or, for the monument, fall) in play, which is what a crash test compares.
/// </summary>
public static class Progress
{
    public static string Read(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var tiles = store.GetString("w_tiles").Split('\n', StringSplitOptions.RemoveEmptyEntries).Count(r => r.EndsWith(":0", StringComparison.Ordinal));
        var monument = "none";
        foreach (var record in store.GetString("w_elements").Split('\n'))
        {
            if (MonumentId.Length > 1 && record.StartsWith(MonumentId, StringComparison.Ordinal))
            {
                monument = record[MonumentId.Length..];
            }
        }

        var workers = string.Join(",", store.GetEntries().Where(e => e.Key.StartsWith("w_level", StringComparison.Ordinal)).Select(e => e.Key["w_level".Length..] + ":" + e.Value));
        return string.Create(
            CultureInfo.InvariantCulture,
            $"bloc={store.GetInt("Currencybloc")} tiles={tiles} tuto={store.GetInt("tuto_step")} monument={monument} coin={store.GetInt("Currencycoin")} workers={workers}");
    }

    /// <summary>The start of the monument's element record: its save id and ":" (set once the game is built).</summary>
    public static string MonumentId { get; set; } = string.Empty;
}
