using System.Globalization;
using Furrow.Engine.Storage;

/// <summary>
/// A save that starts the first level at the grange, for the window tour and the scenario tests: the
/// grange's land bought, some coins to hire with and a launch already behind it, written as the game writes them.
/// </summary>
public static class WorkerSaves
{
    /// <summary>The grange's tile, west of the start.</summary>
    public static readonly (int X, int Y) s_grangeTile = (-1, 0);

    /// <summary>Writes a current-version save with the grange's land bought and <paramref name="coins"/> coins.</summary>
    public static void GrangeLoop(IPreferenceStore store, int coins, string version = "1.0")
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetString("v", version);
        store.SetString(ConstantKeys.PP_WorldTiles, s_grangeTile.X.ToString(CultureInfo.InvariantCulture) + ":" + s_grangeTile.Y.ToString(CultureInfo.InvariantCulture) + ":0\n");
        store.SetInt("Currency" + ResourceIds.Coin, coins);

        // Not a first launch: the welcome coins were had long ago.
        store.SetInt(ConstantKeys.PP_SessionCount, 1);
    }
}
