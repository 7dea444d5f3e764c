/*
 * Holds the farm's shared colours, so that prefabs such as the field, the zone and the cut puff
 * take matching tones from one place. Each property parses its hex string again on every read, so
 * code that needs a colour often should keep the value.
 */
using Furrow.Engine.Mathematics;

/// <summary>The colours of the fields, crops, seeds and the merchant's stall.</summary>
public static class FarmPalette
{
    /// <summary>Dark tilled soil; the zone's tint (white, or the watered red) multiplies it.</summary>
    public static Color Soil => Color.FromHex("#6B4226");
    /// <summary>
    /// Darker than the soil, so the two raised strips of a zone stand out from its slab.
    /// </summary>
    public static Color Furrow => Color.FromHex("#553319");
    public static Color Stem => Color.FromHex("#5DA130");
    public static Color Leaf => Color.FromHex("#7CC242");
    public static Color DarkLeaf => Color.FromHex("#4E9A2E");
    public static Color Wheat => Color.FromHex("#F2C94C");
    public static Color Carrot => Color.FromHex("#F2792B");
    public static Color Corn => Color.FromHex("#FFE066");
    public static Color CornHusk => Color.FromHex("#A8D86E");
    public static Color Seed => Color.FromHex("#E8C07A");
    /// <summary>
    /// CutPuffPrefab mixes this half and half with the plant's tint, so a change here shifts the
    /// puff of every plant.
    /// </summary>
    public static Color Puff => Color.FromHex("#E9F5C9");
    public static Color StallWood => Color.FromHex("#B9773E");
    public static Color StallDarkWood => Color.FromHex("#8A5429");
    public static Color CanopyRed => Color.FromHex("#E8463A");
    public static Color CanopyWhite => Color.FromHex("#FFF6E5");
    public static Color Crate => Color.FromHex("#D9A066");
    public static Color Panel => Color.FromHex("#FFFFFF");
    public static Color PanelText => Color.FromHex("#3B2A1A");
}
