namespace Furrow.Engine.UI;

/// <summary>How a button shows that it is pressed or disabled.</summary>
[Flags]
public enum ButtonTransition
{
    None = 0,

    /// <summary>Multiply the target graphic's colour by the pressed or disabled tint.</summary>
    ColorTint = 1,

    /// <summary>Shrink the button (and its children) around its pivot while pressed.</summary>
    Scale = 2,

    ColorTintAndScale = ColorTint | Scale,
}
