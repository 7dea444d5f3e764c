using Furrow.Engine.Storage;
using System.Globalization;

/// <summary>
/// Saves that start the first level further on, for the window tour and the scenario tests: what a
/// player would have bought by then, written as the game writes it.
/// </summary>
public static class PreparedSaves
{
    /// <summary>The land up to the first quarry, the architect and the monument's two tiles, all bought.</summary>
    public static readonly (int X, int Y)[] s_stoneLoopTiles = [(1, 2), (2, 2), (0, 2), (-1, 2), (-1, 3)];

    /// <summary>Writes a current-version save with the stone loop's land bought and nothing else changed.</summary>
    public static void StoneLoop(IPreferenceStore store, string version = "1.0")
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetString("v", version);
        var tiles = new System.Text.StringBuilder();
        foreach (var (x, y) in s_stoneLoopTiles)
        {
            tiles.Append(x.ToString(CultureInfo.InvariantCulture)).Append(':').Append(y.ToString(CultureInfo.InvariantCulture)).Append(":0\n");
        }

        store.SetString(ConstantKeys.PP_WorldTiles, tiles.ToString());
    }

    /// <summary>The grange's tile, west of the start.</summary>
    public static readonly (int X, int Y) s_grangeTile = (-1, 0);

    /// <summary>
    /// Writes a current-version save with the grange's land bought (and with <paramref name="stone"/> the
    /// stone loop's too), <paramref name="coins"/> coins and one launch behind it (no welcome coins).
    /// </summary>
    public static void GrangeLoop(IPreferenceStore store, int coins, bool stone = false, string version = "1.0")
    {
        ArgumentNullException.ThrowIfNull(store);
        if (stone)
        {
            StoneLoop(store, version);
        }

        store.SetString("v", version);
        var tiles = stone ? store.GetString(ConstantKeys.PP_WorldTiles) : string.Empty;
        tiles += s_grangeTile.X.ToString(CultureInfo.InvariantCulture) + ":" + s_grangeTile.Y.ToString(CultureInfo.InvariantCulture) + ":0\n";
        store.SetString(ConstantKeys.PP_WorldTiles, tiles);
        store.SetInt("Currency" + ResourceIds.Coin, coins);
        store.SetInt(ConstantKeys.PP_SessionCount, 1);
    }
}
