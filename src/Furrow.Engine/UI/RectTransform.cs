using System.Numerics;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.UI;

/// <summary>
/// The rectangle of a UI element, beside its object's <see cref="Scenes.Transform"/>, in canvas units.
/// The anchors (fractions of the parent's rectangle, <see cref="AnchorMin"/> to <see cref="AnchorMax"/>)
/// give the element's reference area; <see cref="SizeDelta"/> is how much larger than the anchor span it
/// is; <see cref="Pivot"/> is the point (a fraction of its own rectangle) that sits at
/// <see cref="AnchoredPosition"/> from the anchor reference point, and around which it scales.
/// <para>The object's local position is kept equal to the anchor reference point plus the anchored
/// position (so moving the transform moves the element, and the transform hierarchy stays true for
/// world-space canvases); when the parent's rectangle, the anchors or the pivot change, the layout
/// moves the local position so that the anchored position stays. Local scale scales the element and
/// its children around the pivot; rotation is not drawn.</para>
/// <para>The computed rectangles (<see cref="CanvasRect"/>, <see cref="ScreenRect"/>) and the effective
/// canvas-group state are written by <see cref="UiSystem"/> when it lays out: in early update, before
/// routing the pointers, and in post-late update, after all game code of the frame.</para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 m_anchorMin = new(0.5f);
    private Vector2 m_anchorMax = new(0.5f);
    private Vector2 m_pivot = new(0.5f);
    private Vector2 m_sizeDelta = new(100f);
    private Vector2 m_reference;
    private bool m_referenceValid;

    public Vector2 AnchorMin
    {
        get => m_anchorMin;
        set
        {
            EnsureReference();
            m_anchorMin = value;
            NoteChange();
        }
    }

    public Vector2 AnchorMax
    {
        get => m_anchorMax;
        set
        {
            EnsureReference();
            m_anchorMax = value;
            NoteChange();
        }
    }

    public Vector2 Pivot
    {
        get => m_pivot;
        set
        {
            EnsureReference();
            m_pivot = value;
            NoteChange();
        }
    }

    /// <summary>Size beyond the anchor span, in canvas units (the full size when both anchors are equal).</summary>
    public Vector2 SizeDelta
    {
        get => m_sizeDelta;
        set
        {
            m_sizeDelta = value;
            NoteChange();
        }
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            EnsureReference();
            var p = Transform.LocalPosition;
            return new Vector2(p.X - m_reference.X, p.Y - m_reference.Y);
        }
        set
        {
            EnsureReference();
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(m_reference.X + value.X, m_reference.Y + value.Y, p.Z);
        }
    }

    /// <summary>Size in canvas units, computed now from the parents (the root canvas gives the screen's size).</summary>
    public Vector2 Size
    {
        get
        {
            if (GameObject.GetComponent<Canvas>() is { } canvas && canvas.IsRootCanvas)
            {
                return canvas.ComputeCanvasSize();
            }

            var parent = ParentRect;
            var parentSize = parent?.Size ?? Vector2.Zero;
            return ((m_anchorMax - m_anchorMin) * parentSize) + m_sizeDelta;
        }
    }

    /// <summary>The rectangle in its own units, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-m_pivot.X * size.X, -m_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>
    /// The rectangle in canvas units at the last layout: for a screen-space canvas from its bottom-left
    /// corner, for a world-space canvas in the canvas object's own units around its pivot.
    /// </summary>
    public Rect CanvasRect { get; internal set; }

    /// <summary>The rectangle in screen pixels (origin bottom left) at the last layout; for world space, the projected bounds.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>False when the last layout found it behind the camera (world space) or not under a live canvas.</summary>
    public bool IsOnScreen { get; internal set; }

    /// <summary>Screen pixels per unit of this element's own size at the last layout (scale included).</summary>
    public float PixelsPerUnit { get; internal set; } = 1f;

    /// <summary>Product of the canvas groups' alphas above and on this object, at the last layout.</summary>
    public float EffectiveAlpha { get; internal set; } = 1f;

    /// <summary>Every canvas group above and on this object is interactable, at the last layout.</summary>
    public bool EffectiveInteractable { get; internal set; } = true;

    /// <summary>Every canvas group above and on this object blocks raycasts, at the last layout.</summary>
    public bool EffectiveBlocksRaycasts { get; internal set; } = true;

    /// <summary>The root canvas it was laid out under last; none if it was never laid out.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Visual scale from button feedback, applied around the pivot on top of the local scale.</summary>
    internal Vector2 FeedbackScale { get; set; } = Vector2.One;

    internal Vector2 LaidOutSize { get; set; }

    private RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>
    /// Anchors the corners at <paramref name="min"/> and <paramref name="max"/> (fractions of the parent) and
    /// places the edges: the lower-left corner <paramref name="offsetMin"/> from the lower anchor, the
    /// upper-right corner <paramref name="offsetMax"/> from the upper anchor (canvas units).
    /// </summary>
    public void SetStretch(Vector2 min, Vector2 max, Vector2 offsetMin, Vector2 offsetMax)
    {
        AnchorMin = min;
        AnchorMax = max;
        m_sizeDelta = offsetMax - offsetMin;
        NoteChange();
        AnchoredPosition = offsetMin + (m_sizeDelta * m_pivot);
    }

    /// <summary>Called by the layout with the parent's laid-out size: keeps the anchored position when the reference moves.</summary>
    internal void PinReference(Vector2 parentSize, Vector2 parentPivot)
    {
        var reference = ReferenceFor(parentSize, parentPivot);
        if (!m_referenceValid)
        {
            m_reference = reference;
            m_referenceValid = true;
            return;
        }

        if (Vector2.DistanceSquared(reference, m_reference) > 1E-10f)
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X + reference.X - m_reference.X, p.Y + reference.Y - m_reference.Y, p.Z);
            m_reference = reference;
        }
    }

    private Vector2 ReferenceFor(Vector2 parentSize, Vector2 parentPivot)
    {
        var lerp = new Vector2(
            m_anchorMin.X + ((m_anchorMax.X - m_anchorMin.X) * m_pivot.X),
            m_anchorMin.Y + ((m_anchorMax.Y - m_anchorMin.Y) * m_pivot.Y));
        return (parentSize * lerp) - (parentPivot * parentSize);
    }

    private void EnsureReference()
    {
        if (m_referenceValid)
        {
            return;
        }

        var parent = ParentRect;
        m_reference = parent is null ? Vector2.Zero : ReferenceFor(parent.Size, parent.Pivot);
        m_referenceValid = true;
    }
}
