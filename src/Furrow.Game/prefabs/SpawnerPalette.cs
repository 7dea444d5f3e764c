/*
 * Names colours as read-only properties, each of which parses its hex string again on every read,
 * so nothing is cached or shared; code that needs one colour many times can keep it in a local.
 */
using Furrow.Engine.Mathematics;

/// <summary>The colours of the hens, their nests and the lotus ponds.</summary>
public static class SpawnerPalette
{
    public static Color Feather => Color.FromHex("#FFFDF6");
    public static Color Wing => Color.FromHex("#F1E6D2");
    public static Color Comb => Color.FromHex("#E53935");
    public static Color Beak => Color.FromHex("#FFB300");
    public static Color Leg => Color.FromHex("#F39C12");
    public static Color Eye => Color.FromHex("#2B2B2B");
    public static Color Straw => Color.FromHex("#E3B95B");
    /// <summary>
    /// Lower than Straw in all three channels (C4 under E3, 93 under B9, 3A under 5B), which keeps
    /// it the shade of the pair; DeepWater relates to Water likewise.
    /// </summary>
    public static Color DarkStraw => Color.FromHex("#C4933A");
    public static Color Water => Color.FromHex("#3FA9E0");
    public static Color DeepWater => Color.FromHex("#2A86C2");
    public static Color RimStone => Color.FromHex("#A9B1B8");
    public static Color Pad => Color.FromHex("#3FAE49");
    public static Color Petal => Color.FromHex("#FF7EB9");
    public static Color InnerPetal => Color.FromHex("#FFC1DC");
    public static Color Heart => Color.FromHex("#FFE45C");
    public static Color Reed => Color.FromHex("#5E9E3A");
    public static Color Cattail => Color.FromHex("#8A5A2B");
}
