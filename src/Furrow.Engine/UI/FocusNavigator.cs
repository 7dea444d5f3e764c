using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.UI;

/// <summary>
/// Focus for keys and pads on the open <see cref="FocusScope"/>: one of its pressable elements (a
/// <see cref="Button"/>, or any element with a pointer click or down handler) is focused, and the caller
/// moves the focus in reading order (rows from the top, left to right in a row) and presses it. A ring
/// (a bright rounded panel just behind the focused element, a little larger) shows it while
/// <see cref="RingVisible"/>; a move or press shows it, and the game hides it when the player goes back to
/// the mouse. The focus starts on the scope's <see cref="FocusScope.DefaultFocus"/> (or its first
/// element) when the scope comes up, and moves there again when the focused element goes away.
/// </summary>
public sealed class FocusNavigator : SceneSystem
{
    /// <summary>Pixels of the reference layout by which the ring stands out around the element.</summary>
    public const float RingMargin = 14f;

    private readonly List<FocusScope> m_scopes = [];
    private readonly List<Behaviour> m_scan = [];
    private readonly List<GameObject> m_candidates = [];
    private readonly List<GameObject> m_row = [];
    private long m_stamp;
    private FocusScope? m_lastScope;
    private RectTransform? m_ring;
    private Image? m_ringImage;
    private GameObject? m_ringOn;

    /// <summary>After the UI layout (200): the ring follows this frame's rectangles.</summary>
    public override int Order => 210;

    /// <summary>The colour of the ring.</summary>
    public Color RingColor { get; set; } = new(1f, 0.86f, 0.2f);

    /// <summary>The focused element, none when no scope is open.</summary>
    public GameObject? Focused { get; private set; }

    /// <summary>Whether the ring is shown (keys or pad in use).</summary>
    public bool RingVisible { get; set; }

    /// <summary>The scope that takes the keys now: the last enabled of the live ones; none when no pop-up is up.</summary>
    public FocusScope? ActiveScope
    {
        get
        {
            FocusScope? best = null;
            foreach (var scope in m_scopes)
            {
                if (!scope.IsDestroyed && scope.IsLive && (best is null || scope.Stamp > best.Stamp))
                {
                    best = scope;
                }
            }

            return best;
        }
    }

    /// <summary>Whether a scope is open, live or still fading in or out: keys then belong to no one else.</summary>
    public bool AnyScopeOpen
    {
        get
        {
            foreach (var scope in m_scopes)
            {
                if (!scope.IsDestroyed && scope.IsActiveAndEnabled)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The pressable elements of the active scope in reading order (a fresh list each call: for tests and tools).</summary>
    public IReadOnlyList<GameObject> ReadingOrder() => ActiveScope is { } scope ? [.. Collect(scope)] : [];

    /// <summary>Moves the focus to the next (+1) or previous (−1) element in reading order, wrapping; first shows the ring if it was hidden.</summary>
    public void Move(int step)
    {
        if (!Refresh(out var scope))
        {
            return;
        }

        if (!RingVisible)
        {
            RingVisible = true;
            return;
        }

        var list = Collect(scope);
        if (list.Count == 0)
        {
            return;
        }

        var index = Focused is null ? -1 : list.IndexOf(Focused);
        index = index < 0 ? 0 : ((index + step) % list.Count + list.Count) % list.Count;
        Focused = list[index];
    }

    /// <summary>Focuses <paramref name="element"/> if it is pressable in the active scope.</summary>
    public bool Focus(GameObject element)
    {
        if (!Refresh(out var scope) || !Collect(scope).Contains(element))
        {
            return false;
        }

        Focused = element;
        return true;
    }

    /// <summary>Presses the focused element as a click would (a button's click, or the element's pointer down and click handlers); shows the ring.</summary>
    public bool Press()
    {
        if (!Refresh(out _) || Focused is not { } target)
        {
            return false;
        }

        RingVisible = true;
        if (target.GetComponent<Button>() is { } button)
        {
            if (!button.IsInteractable)
            {
                return false;
            }

            button.Click();
            return true;
        }

        var rect = target.GetComponent<RectTransform>();
        var centre = rect is null ? Vector2.Zero : rect.ScreenRect.Center;
        var e = new PointerEvent(UiSystem.MousePointerId, centre, centre, target.GetComponent<Graphic>());
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IPointerDownHandler down && components[i] is Behaviour { IsActiveAndEnabled: true })
            {
                down.OnPointerDown(e);
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IPointerClickHandler click && components[i] is Behaviour { IsActiveAndEnabled: true })
            {
                click.OnPointerClick(e);
            }
        }

        return true;
    }

    /// <summary>Backs out of the active scope (its <see cref="FocusScope.Back"/>); false when there is no scope or it has no way back.</summary>
    public bool Back()
    {
        if (ActiveScope is not { Back: { } back })
        {
            return false;
        }

        back();
        return true;
    }

    public override void PostLateUpdate()
    {
        if (!Refresh(out _) || !RingVisible || Focused is not { } focused || focused.GetComponent<RectTransform>() is not { } target)
        {
            HideRing();
            return;
        }

        ShowRing(focused, target);
    }

    internal long Register(FocusScope scope)
    {
        if (!m_scopes.Contains(scope))
        {
            m_scopes.Add(scope);
        }

        return ++m_stamp;
    }

    internal void Unregister(FocusScope scope) => m_scopes.Remove(scope);

    /// <summary>Follows the active scope: a new one focuses its default; a focus that went away goes back there.</summary>
    private bool Refresh(out FocusScope scope)
    {
        var active = ActiveScope;
        if (active is null)
        {
            m_lastScope = null;
            Focused = null;
            scope = null!;
            return false;
        }

        scope = active;
        if (!ReferenceEquals(active, m_lastScope) || Focused is null || !IsPressable(Focused, active))
        {
            m_lastScope = active;
            var list = Collect(active);
            var preferred = active.DefaultFocus ?? active.PickDefault?.Invoke();
            Focused = preferred is not null && list.Contains(preferred) ? preferred : list.Count > 0 ? list[0] : null;
        }

        return true;
    }

    private static bool IsPressable(GameObject go, FocusScope scope)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy)
        {
            return false;
        }

        var inScope = false;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.GameObject, scope.GameObject))
            {
                inScope = true;
                break;
            }
        }

        if (!inScope || go.GetComponent<RectTransform>() is not { IsOnScreen: true, EffectiveInteractable: true })
        {
            return false;
        }

        if (go.GetComponent<Button>() is { } button)
        {
            return button.IsInteractable && button.Navigable;
        }

        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { IsActiveAndEnabled: true } and (IPointerClickHandler or IPointerDownHandler) and not Graphic)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The scope's pressable elements in reading order, in a list kept for reuse.</summary>
    private List<GameObject> Collect(FocusScope scope)
    {
        m_candidates.Clear();
        m_scan.Clear();
        scope.GameObject.GetComponentsInChildren(m_scan);
        foreach (var b in m_scan)
        {
            var go = b.GameObject;
            if (b is (Button or IPointerClickHandler or IPointerDownHandler) and not Graphic && !m_candidates.Contains(go) && !ReferenceEquals(go, m_ring?.GameObject) && IsPressable(go, scope))
            {
                m_candidates.Add(go);
            }
        }

        m_scan.Clear();

        // Rows from the top: an element whose centre lies within half the height of a row's first element joins that row.
        m_candidates.Sort(static (a, b) => Centre(b).Y.CompareTo(Centre(a).Y));
        var start = 0;
        while (start < m_candidates.Count)
        {
            var first = m_candidates[start].GetComponent<RectTransform>()!.ScreenRect;
            var end = start + 1;
            while (end < m_candidates.Count && first.Center.Y - Centre(m_candidates[end]).Y < first.Height * 0.5f)
            {
                end++;
            }

            m_row.Clear();
            for (var i = start; i < end; i++)
            {
                m_row.Add(m_candidates[i]);
            }

            m_row.Sort(static (a, b) => Centre(a).X.CompareTo(Centre(b).X));
            for (var i = start; i < end; i++)
            {
                m_candidates[i] = m_row[i - start];
            }

            start = end;
        }

        return m_candidates;
    }

    private static Vector2 Centre(GameObject go) => go.GetComponent<RectTransform>()!.ScreenRect.Center;

    private void ShowRing(GameObject focused, RectTransform target)
    {
        if (m_ring is null || m_ring.IsDestroyed)
        {
            var ring = Scene.CreateObject("FocusRing");
            m_ring = ring.AddComponent<RectTransform>();
            m_ringImage = ring.AddComponent<Image>();
            m_ringImage.RaycastTarget = false;
            m_ringOn = null;
        }

        if (!ReferenceEquals(m_ringOn, focused) || !ReferenceEquals(m_ring.Transform.Parent, focused.Transform.Parent))
        {
            m_ringOn = focused;
            if (focused.Transform.Parent is { } parent)
            {
                // Last first, so that the focused element's index does not count the ring: then just before it.
                m_ring.Transform.SetParent(parent, false);
                m_ring.Transform.SetAsLastSibling();
                m_ring.Transform.SetSiblingIndex(focused.Transform.GetSiblingIndex());
            }
        }

        m_ring.AnchorMin = target.AnchorMin;
        m_ring.AnchorMax = target.AnchorMax;
        m_ring.Pivot = target.Pivot;
        m_ring.AnchoredPosition = target.AnchoredPosition;
        m_ring.SizeDelta = target.SizeDelta + new Vector2(RingMargin * 2f);
        var t = target.Transform.LocalScale;
        m_ring.Transform.LocalScale = t;
        var radius = (focused.GetComponent<Image>() ?? focused.GetComponentInChildren<Image>())?.CornerRadius ?? 0f;
        m_ringImage!.CornerRadius = radius > 0f ? radius + RingMargin : RingMargin;
        m_ringImage.Color = RingColor;
        if (!m_ring.GameObject.ActiveSelf)
        {
            m_ring.GameObject.SetActive(true);
        }
    }

    private void HideRing()
    {
        if (m_ring is { IsDestroyed: false } ring && ring.GameObject.ActiveSelf)
        {
            ring.GameObject.SetActive(false);
        }
    }
}
