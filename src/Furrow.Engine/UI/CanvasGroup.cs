using Furrow.Engine.Scenes;

namespace Furrow.Engine.UI;

/// <summary>
/// Fades and switches input for its object's UI subtree while enabled. Nested groups multiply their
/// alphas and combine their switches (both must allow), unless <see cref="IgnoreParentGroups"/> makes this
/// group start afresh. Applied at every layout (early update and post-late update).
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float m_alpha = 1f;

    /// <summary>Opacity multiplier in [0, 1] for everything below.</summary>
    public float Alpha
    {
        get => m_alpha;
        set
        {
            m_alpha = Math.Clamp(value, 0f, 1f);
            NoteChange();
        }
    }

    /// <summary>Buttons and pointer handlers below respond (a non-interactable one still blocks, if it blocks).</summary>
    public bool Interactable { get; set { field = value; NoteChange(); } } = true;

    /// <summary>Graphics below can be hit by the pointer (and so hide what is under them from it).</summary>
    public bool BlocksRaycasts { get; set { field = value; NoteChange(); } } = true;

    /// <summary>Ignore the groups above: this group's values are the whole story for its subtree.</summary>
    public bool IgnoreParentGroups { get; set { field = value; NoteChange(); } }
}
