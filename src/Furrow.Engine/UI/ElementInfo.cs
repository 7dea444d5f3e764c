namespace Furrow.Engine.UI;

/// <summary>
/// What the layout reads from an element's components, kept on the object until a component is added or
/// removed: sorting hundreds of labels' components by type twice a frame was a large part of the layout.
/// States that change without a component change (enabled, active) are still read at every layout.
/// </summary>
internal struct ElementInfo
{
    /// <summary>The object's component version plus one when this was read; 0 for never.</summary>
    public int Version;

    /// <summary>The first rect transform.</summary>
    public RectTransform? Rect;

    /// <summary>The canvas group when the object has exactly one.</summary>
    public CanvasGroup? Group;

    /// <summary>The graphic when the object has exactly one.</summary>
    public Graphic? Graphic;

    public int GroupCount;

    public int GraphicCount;

    public bool HasButton;
}
