using Furrow.Engine.Scenes;

namespace Furrow.Engine.UI;

/// <summary>
/// Marks a screen-space element (a HUD counter, a button, a pop-up's card) that world-space labels stay
/// clear of: while the element is live and visible, every world-space canvas that
/// <see cref="Canvas.AvoidsScreenUi"/> and overlaps its screen rectangle (grown by <see cref="Padding"/>)
/// fades out, and fades in again once clear. A label is never drawn half under a panel or peeking out
/// from beside a button.
/// </summary>
public sealed class UiOccluder : Behaviour
{
    /// <summary>Screen pixels added round the element's rectangle.</summary>
    public float Padding { get; set; } = 6f;

    /// <summary>Below this effective alpha (a view fading in or out) the element hides nothing.</summary>
    public float MinAlpha { get; set; } = 0.05f;

    private protected override void EngineEnable() => Scene.GetSystem<UiSystem>().AddOccluder(this);

    private protected override void EngineDisable() => Scene.GetSystem<UiSystem>().RemoveOccluder(this);
}
