/*
 * Hands out the land's colours through getters that parse their hex text on every read; nothing is
 * stored, so code that needs a colour each frame does better to keep the value.
 */
using Furrow.Engine.Mathematics;

/// <summary>The land's bright low-poly colours, in one place so every model agrees.</summary>
public static class LandPalette
{
    public static Color Grass => Color.FromHex("#7ED957");
    public static Color Soil => Color.FromHex("#8A5A3B");
    public static Color Bark => Color.FromHex("#7A4B2A");
    public static Color Leaves => Color.FromHex("#3FAE49");
    public static Color DarkLeaves => Color.FromHex("#2E8B3E");
    public static Color Wood => Color.FromHex("#C98B4F");
    public static Color Stone => Color.FromHex("#A7A9AC");
    public static Color DarkStone => Color.FromHex("#7D8186");
    public static Color Roof => Color.FromHex("#E0533D");
    public static Color BarnRoof => Color.FromHex("#7B3A2C");
    public static Color Wall => Color.FromHex("#F3E3C3");
    public static Color Water => Color.FromHex("#4FC3F7");
    public static Color Lotus => Color.FromHex("#F48FB1");
    /// <summary>
    /// HenPrefab and LotusPondPrefab take their colours from SpawnerPalette, so look there too when
    /// a hen or a lotus has to change its look.
    /// </summary>
    public static Color Hen => Color.FromHex("#FFFFFF");
    public static Color Beak => Color.FromHex("#FFB300");
    public static Color Field => Color.FromHex("#6B4226");
    public static Color Coin => Color.FromHex("#FFD54F");
    public static Color Bloc => Color.FromHex("#9CCC65");
}
