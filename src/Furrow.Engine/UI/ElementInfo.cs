using Furrow.Engine.Scenes;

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

    /// <summary>The element's component reading, read again when its components changed.</summary>
    public static ref readonly ElementInfo Of(GameObject go)
    {
        ref var info = ref go.UiElement;
        var version = go.ComponentVersion + 1;
        if (info.Version == version)
        {
            return ref info;
        }

        info = default;
        info.Version = version;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case RectTransform r:
                    info.Rect ??= r;
                    break;
                case CanvasGroup g:
                    info.Group = g;
                    info.GroupCount++;
                    break;
                case Button:
                    info.HasButton = true;
                    break;
                case Graphic graphic:
                    info.Graphic = graphic;
                    info.GraphicCount++;
                    break;
                default:
                    break;
            }
        }

        return ref info;
    }

    /// <summary>The object's first enabled canvas group, for one with more than one.</summary>
    public static CanvasGroup? FirstLiveGroup(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { IsActiveAndEnabled: true } g)
            {
                return g;
            }
        }

        return null;
    }
}
