namespace Furrow.Desktop.Rendering;

/// <summary>Placement of text along one axis of its rectangle.</summary>
public enum UiTextAlign
{
    /// <summary>Left or top.</summary>
    Start,
    /// <summary>Centred.</summary>
    Center,
    /// <summary>Right or bottom.</summary>
    End,
}
