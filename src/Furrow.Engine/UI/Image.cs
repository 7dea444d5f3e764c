namespace Furrow.Engine.UI;

/// <summary>
/// A picture or a flat panel. <see cref="Sprite"/> names an icon the host can draw ("icon_coin"); with no
/// sprite it is a flat panel of <see cref="Graphic.Color"/>, with rounded corners when
/// <see cref="CornerRadius"/> is above 0. A <see cref="ImageType.Filled"/> image shows only
/// <see cref="FillAmount"/> of itself, grown as <see cref="FillMethod"/> and <see cref="FillOrigin"/> say.
/// </summary>
public sealed class Image : Graphic
{
    private float m_fillAmount = 1f;

    /// <summary>Id of the picture to draw; none for a flat panel.</summary>
    public string? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Shown fraction in [0, 1] when <see cref="Type"/> is filled.</summary>
    public float FillAmount
    {
        get => m_fillAmount;
        set => m_fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Edge the fill starts from (see <see cref="UI.FillMethod"/>).</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fill turns clockwise (as seen on screen).</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Fit the picture inside the rectangle keeping its own proportions (the host knows them).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Corner radius in canvas units; above 0 the panel (or picture) has rounded corners.</summary>
    public float CornerRadius { get; set; }
}
