using Furrow.Engine.Scenes;

namespace Furrow.Engine.UI;

/// <summary>
/// Marks a screen (a pop-up, an overlay) whose pressable elements take focus from keys and pad while it
/// is open and takes input: the <see cref="FocusNavigator"/> moves the focus among them and presses the
/// focused one. Of several open scopes the one enabled last leads.
/// </summary>
public sealed class FocusScope : Behaviour
{
    /// <summary>The element focused when the scope comes up; none takes the first in reading order.</summary>
    public GameObject? DefaultFocus { get; set; }

    /// <summary>Picks the element focused when the scope comes up, when <see cref="DefaultFocus"/> is none (for content made at opening).</summary>
    public Func<GameObject?>? PickDefault { get; set; }

    /// <summary>What backing out of the screen does (Escape, a pad's east button); none: nothing.</summary>
    public Action? Back { get; set; }

    internal long Stamp { get; private set; }

    /// <summary>Enabled on an active object and, where it has a rectangle, taking input (not fading in or out).</summary>
    public bool IsLive
    {
        get
        {
            if (!IsActiveAndEnabled)
            {
                return false;
            }

            var rect = GetComponent<RectTransform>();
            return rect is null || (rect.EffectiveInteractable && rect.EffectiveBlocksRaycasts);
        }
    }

    protected internal override void OnEnable()
    {
        var navigator = Scene.GetSystem<FocusNavigator>();
        Stamp = navigator.Register(this);
    }

    protected internal override void OnDisable() => Scene.FindSystem<FocusNavigator>()?.Unregister(this);
}
