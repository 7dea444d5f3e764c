namespace Furrow.Engine.UI;

/// <summary>
/// For UI components that want to know when the pointer goes down on this element (or a child that does not handle it). Called by <see cref="UiSystem"/> in early update, after
/// the host's input, on the nearest enabled component implementing this on the hit graphic's object or
/// its parents (within its canvas), when that object's canvas groups are interactable.
/// </summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}
