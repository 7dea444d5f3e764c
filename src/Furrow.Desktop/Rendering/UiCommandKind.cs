namespace Furrow.Desktop.Rendering;

/// <summary>What a <see cref="UiCommand"/> draws.</summary>
public enum UiCommandKind
{
    /// <summary>Plain filled rectangle.</summary>
    Rect,
    /// <summary>Filled rectangle with rounded corners (panels, buttons).</summary>
    RoundedRect,
    /// <summary>Texture or solid colour, optionally filled to a fraction.</summary>
    Image,
    /// <summary>Text aligned in a rectangle, with optional outline and inline "&lt;sprite=N&gt;" icons.</summary>
    Text,
}
