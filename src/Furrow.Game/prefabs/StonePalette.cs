using Furrow.Engine.Mathematics;

/// <summary>The colours of the quarry's rocks, the monument's stone and the architect.</summary>
public static class StonePalette
{
    public static Color Rock => Color.FromHex("#A3A7AD");
    public static Color RockLight => Color.FromHex("#C2C6CC");
    public static Color RockDark => Color.FromHex("#7F858C");
    public static Color Rubble => Color.FromHex("#8E8A84");
    public static Color Sandstone => Color.FromHex("#E3C58F");
    public static Color SandstoneLight => Color.FromHex("#F0D7A6");
    public static Color SandstoneDark => Color.FromHex("#C9A66B");
    public static Color Scaffold => Color.FromHex("#B07A45");
    public static Color Plank => Color.FromHex("#D19A5B");
    public static Color PlankDark => Color.FromHex("#8F5E31");

    /// <summary>One tone per course of the monument, the bottom first: each course reads apart from the next.</summary>
    public static Color[] Courses => [Color.FromHex("#BF9A5E"), Color.FromHex("#E6C88E"), Color.FromHex("#C9A66B"), Color.FromHex("#F0D7A6"), Color.FromHex("#D8B57A")];
    public static Color Plinth => Color.FromHex("#B9B2A6");
    public static Color Robe => Color.FromHex("#3C6FB4");
    public static Color Skin => Color.FromHex("#F1C27D");
    public static Color Paper => Color.FromHex("#FFF8E7");
    public static Color Desk => Color.FromHex("#9C6B3E");
    public static Color Gauge => Color.FromHex("#E9E2D6");
    public static Color GaugeFill => Color.FromHex("#F2A541");
    public static Color Smoke => Color.FromHex("#EDE6DA");
}
