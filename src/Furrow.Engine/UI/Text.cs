using Furrow.Engine.Mathematics;

namespace Furrow.Engine.UI;

/// <summary>
/// A text label. <see cref="Content"/> may hold inline picture tags "&lt;sprite=N&gt;" (or "&lt;sprite=N/&gt;"):
/// picture N of <see cref="InlineSprites"/>; <see cref="TextMarkup.Split"/> cuts it into runs for the
/// host. Sizes are in canvas units. Labels do not catch the pointer unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Content { get; set; } = string.Empty;

    /// <summary>Letter height in canvas units.</summary>
    public float FontSize { get; set; } = 36f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool Bold { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Picture ids for the inline tags, by tag number.</summary>
    public string[] InlineSprites { get; set; } = [];

    /// <summary>The picture id of inline tag <paramref name="index"/>; none when the label has no such picture.</summary>
    public string? GetInlineSprite(int index) => (uint)index < (uint)InlineSprites.Length ? InlineSprites[index] : null;
}
