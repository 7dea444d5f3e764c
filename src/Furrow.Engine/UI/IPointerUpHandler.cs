namespace Furrow.Engine.UI;

/// <summary>
/// For UI components that want to know when the pointer that went down on this element is released, wherever it is released. Called by <see cref="UiSystem"/> in early update, after
/// the host's input, on the nearest enabled component implementing this on the hit graphic's object or
/// its parents (within its canvas), when that object's canvas groups are interactable.
/// </summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}
