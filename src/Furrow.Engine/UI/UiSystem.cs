using System.Numerics;
using Furrow.Engine.Cameras;
using Furrow.Engine.Input;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.UI;

/// <summary>
/// Lays out the scene's canvases, routes the pointer to UI elements and lists what the host draws.
/// <para>Each frame: in early update (after the host wrote the input) it lays out, then routes the mouse's
/// left button and every touch: down, up and click, to the topmost graphic under the pointer that is a
/// raycast target in canvas groups that block raycasts (screen-space canvases over world-space ones, then
/// by sort order, then later in the hierarchy on top). The event goes to the nearest enabled handler on
/// that graphic's object or its parents, if their canvas groups are interactable; a hit without a handler
/// is swallowed (a panel hides what is below it). Up goes to the handler the pointer went down on; click
/// needs down and up on the same click handler. In post-late update (after all game code and the camera
/// brain) it lays out again, so <see cref="CollectDrawCommands"/> lists this frame's state.</para>
/// <para>Screen values are in pixels with the origin at the bottom left. The screen size is the input's
/// (<see cref="InputState.ScreenSize"/>); the host writes <see cref="SafeArea"/> and
/// <see cref="Orientation"/> when the device has them. World-space canvases are projected through
/// their camera (<see cref="Canvas.WorldCamera"/>, else <see cref="WorldCamera"/>, else the main camera);
/// their commands carry the projected bounds plus the canvas matrix for a host that draws in 3D.</para>
/// </summary>
public sealed class UiSystem : SceneSystem
{
    /// <summary>Pointer id of the mouse's left button (touches use their finger ids).</summary>
    public const int MousePointerId = -1;

    private readonly List<Canvas> m_canvases = [];
    private readonly List<Canvas> m_order = [];
    private readonly List<Graphic> m_drawList = [];
    private readonly List<PointerState> m_pointers = [];
    private readonly List<UiOccluder> m_occluders = [];
    private readonly List<Rect> m_occludedRects = [];
    private Rect? m_safeArea;
    private ScreenOrientation? m_orientation;
    private long m_liveCounter;
    private int m_frame;
    private float m_feedbackDt;
    private Camera? m_layoutCamera;
    private Projector m_projector;
    private Projector m_canvasProjector;
    private bool m_laidOut;
    private int m_laidOutStamp;
    private Vector2 m_laidOutScreen;
    private Camera? m_laidOutCamera;
    private Camera? m_laidOutMain;

    /// <summary>After the camera system (100), so world-space UI follows this frame's camera.</summary>
    public override int Order => 200;

    /// <summary>The window's size in pixels (the input's screen size).</summary>
    public Vector2 ScreenSize => Scene.Input.ScreenSize;

    /// <summary>The part of the screen clear of notches and rounded corners, in pixels (origin bottom left); the whole screen unless the host sets it.</summary>
    public Rect SafeArea
    {
        get => m_safeArea ?? new Rect(0f, 0f, ScreenSize.X, ScreenSize.Y);
        set => m_safeArea = value;
    }

    /// <summary>How the device is held; unless the host sets it, portrait when the screen is at least as tall as wide, else landscape left.</summary>
    public ScreenOrientation Orientation
    {
        get => m_orientation ?? (ScreenSize.Y >= ScreenSize.X ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft);
        set => m_orientation = value;
    }

    /// <summary>The camera for world-space canvases that name none; none takes the main camera.</summary>
    public Camera? WorldCamera
    {
        get;
        set
        {
            field = value;
            m_laidOut = false;
        }
    }

    /// <summary>Root canvases in draw order at the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => m_order;

    /// <summary>Goes back to the full screen as safe area.</summary>
    public void ResetSafeArea() => m_safeArea = null;

    /// <summary>Goes back to the orientation derived from the screen's shape.</summary>
    public void ResetOrientation() => m_orientation = null;

    /// <summary>
    /// Whether pointer <paramref name="pointerId"/> (<see cref="MousePointerId"/> or a finger id) is over a
    /// UI graphic that catches it this frame, as routed in early update. False for a pointer not seen this frame.
    /// </summary>
    public bool IsPointerOverUi(int pointerId)
    {
        foreach (var p in m_pointers)
        {
            if (p.Id == pointerId)
            {
                return p.Frame == m_frame && p.IsOver;
            }
        }

        return false;
    }

    /// <summary>The topmost graphic at a pixel that catches the pointer, as laid out last; none if the pointer reaches the world.</summary>
    public Graphic? Raycast(Vector2 pixel)
    {
        for (var i = m_drawList.Count - 1; i >= 0; i--)
        {
            var g = m_drawList[i];
            if (!g.RaycastTarget || g.IsDestroyed || !g.IsActiveAndEnabled)
            {
                continue;
            }

            var rt = g.RectTransform;
            if (rt.Canvas is { RenderMode: RenderMode.WorldSpace, ScreenUiVisibility: <= 0f })
            {
                continue; // faded out under the screen's UI
            }

            if (rt.IsOnScreen && rt.EffectiveBlocksRaycasts && rt.ScreenRect.Contains(pixel))
            {
                return g;
            }
        }

        return null;
    }

    /// <summary>Lays out every canvas now (the system does it twice a frame; call after changing things outside the frame).</summary>
    public void UpdateLayout()
    {
        m_drawList.Clear();
        m_order.Clear();
        m_layoutCamera = WorldCamera is { IsActiveAndEnabled: true } wc ? wc : Camera.FindMain(Scene);
        var screen = ScreenSize;
        m_projector = new Projector(m_layoutCamera, screen);
        m_canvasProjector = default;

        foreach (var canvas in m_canvases)
        {
            if (!canvas.IsRootCanvas)
            {
                continue;
            }

            var camera = CameraFor(canvas);
            canvas.Depth = 0f;
            if (canvas.RenderMode == RenderMode.WorldSpace && camera is not null)
            {
                // Writing only on change keeps the panel's transform version still while the camera rests.
                if (canvas.FaceCamera && canvas.Transform.Rotation != camera.Transform.Rotation)
                {
                    canvas.Transform.Rotation = camera.Transform.Rotation;
                }

                canvas.Depth = Vector3.Dot(canvas.Transform.Position - camera.Transform.Position, camera.Transform.Forward);
            }

            InsertOrdered(canvas);
        }

        foreach (var canvas in m_order)
        {
            canvas.DrawStart = m_drawList.Count;
            LayoutCanvas(canvas, screen);
            canvas.DrawEnd = m_drawList.Count;
        }

        PlaceWorldCanvases(screen);

        // What the layout wrote itself (pinned anchors, turned panels) is part of this state, not a change.
        m_laidOut = true;
        m_laidOutStamp = Scene.ChangeStamp;
        m_laidOutScreen = screen;
        m_laidOutCamera = WorldCamera;
        m_laidOutMain = Camera.FindMain(Scene);
    }

    /// <summary>
    /// Clears <paramref name="commands"/> and fills it with the visible graphics in draw order (first drawn
    /// first), as laid out in the last post-late update. Skips disabled graphics, fully transparent ones,
    /// empty labels and world-space elements behind the camera. Allocates nothing once the list has grown.
    /// </summary>
    public void CollectDrawCommands(List<UiDrawCommand> commands)
    {
        ArgumentNullException.ThrowIfNull(commands);
        commands.Clear();
        foreach (var g in m_drawList)
        {
            if (g.IsDestroyed || !g.IsActiveAndEnabled)
            {
                continue;
            }

            var rt = g.RectTransform;
            if (!rt.IsOnScreen || rt.Canvas is not { } canvas)
            {
                continue;
            }

            var world = canvas.RenderMode == RenderMode.WorldSpace;
            var alphaK = world ? rt.EffectiveAlpha * canvas.ScreenUiVisibility : rt.EffectiveAlpha;
            var tint = g.Tint;
            var color = new Color(g.Color.R * tint.R, g.Color.G * tint.G, g.Color.B * tint.B, g.Color.A * tint.A * alphaK);
            if (color.A <= 0f)
            {
                continue;
            }

            var ppu = rt.PixelsPerUnit;
            // What every kind of command shares; each kind adds its own fields to a copy.
            var common = new UiDrawCommand
            {
                Kind = UiDrawKind.Image,
                Source = g,
                ScreenRect = rt.ScreenRect,
                Color = color,
                SortOrder = canvas.SortOrder,
                IsWorldSpace = world,
                Depth = canvas.Depth,
                CanvasRect = rt.CanvasRect,
                CanvasToWorld = world ? canvas.CanvasToWorld : Matrix4x4.Identity,
                FillAmount = 1f,
            };
            if (g is Image image)
            {
                var rounded = image.CornerRadius > 0f && string.IsNullOrEmpty(image.Sprite);
                commands.Add(common with
                {
                    Kind = rounded ? UiDrawKind.RoundedPanel : UiDrawKind.Image,
                    Sprite = string.IsNullOrEmpty(image.Sprite) ? null : image.Sprite,
                    ImageType = image.Type,
                    FillMethod = image.FillMethod,
                    FillAmount = image.Type == ImageType.Filled ? image.FillAmount : 1f,
                    FillOrigin = image.FillOrigin,
                    FillClockwise = image.FillClockwise,
                    PreserveAspect = image.PreserveAspect,
                    CornerRadius = MathF.Max(0f, image.CornerRadius) * ppu,
                });
            }
            else if (g is Text text && !text.IsEmpty)
            {
                var outline = text.OutlineColor;
                commands.Add(common with
                {
                    Kind = UiDrawKind.Text,
                    Characters = text.Characters,
                    FontSize = text.FontSize * ppu,
                    Alignment = text.Alignment,
                    Bold = text.Bold,
                    OutlineColor = outline with { A = outline.A * alphaK * tint.A },
                    OutlineWidth = MathF.Max(0f, text.OutlineWidth) * ppu,
                });
            }
        }
    }

    public override void EarlyUpdate()
    {
        m_frame++;
        m_feedbackDt = 0f;
        if (m_canvases.Count == 0 && m_pointers.Count == 0)
        {
            return;
        }

        // The last post-late layout still holds unless something changed since (end-of-frame code, the host,
        // a test between frames): a second full pass would only write the same rectangles again.
        if (!IsLayoutCurrent())
        {
            UpdateLayout();
        }

        RoutePointers();
    }

    public override void PostLateUpdate()
    {
        if (m_canvases.Count == 0)
        {
            return;
        }

        m_feedbackDt = Scene.Clock.RealDeltaTime;
        UpdateLayout();
    }

    private bool IsLayoutCurrent() =>
        m_laidOut && m_laidOutStamp == Scene.ChangeStamp && m_laidOutScreen == ScreenSize &&
        ReferenceEquals(m_laidOutCamera, WorldCamera) && ReferenceEquals(m_laidOutMain, Camera.FindMain(Scene));

    internal void AddCanvas(Canvas c)
    {
        c.LiveOrder = ++m_liveCounter;
        m_canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => m_canvases.Remove(c);

    internal void AddOccluder(UiOccluder o) => m_occluders.Add(o);

    internal void RemoveOccluder(UiOccluder o) => m_occluders.Remove(o);

    /// <summary>
    /// After the layout: clamps the world-space canvases that ask for it into the safe area, then fades out
    /// those over an occluder of the screen's UI (and in again once clear), over
    /// <see cref="ScreenUiFadeSeconds"/> of real time.
    /// </summary>
    private void PlaceWorldCanvases(Vector2 screen)
    {
        m_occludedRects.Clear();
        foreach (var o in m_occluders)
        {
            if (!o.IsActiveAndEnabled || o.GameObject.IsDestroyed || o.GetComponent<RectTransform>() is not { } rt)
            {
                continue;
            }

            if (rt.IsOnScreen && rt.Canvas is { RenderMode: RenderMode.ScreenSpace } && rt.EffectiveAlpha >= o.MinAlpha)
            {
                var r = rt.ScreenRect;
                var p = o.Padding;
                m_occludedRects.Add(new Rect(r.X - p, r.Y - p, r.Width + (2f * p), r.Height + (2f * p)));
            }
        }

        var step = ScreenUiFadeSeconds > 0f ? m_feedbackDt / ScreenUiFadeSeconds : 1f;
        foreach (var canvas in m_order)
        {
            if (canvas.RenderMode != RenderMode.WorldSpace)
            {
                continue;
            }

            if (!Bounds(canvas, out var bounds))
            {
                canvas.ClampDirection = Vector2.Zero;
                canvas.ScreenBounds = default;
                canvas.IsUnderScreenUi = false;
                continue;
            }

            canvas.ClampDirection = Vector2.Zero;
            canvas.IsClamped = false;
            if (canvas.ClampToScreen)
            {
                bounds = Clamp(canvas, bounds, screen);
            }

            canvas.ScreenBounds = bounds;
            var under = false;
            if (canvas.AvoidsScreenUi)
            {
                foreach (var r in m_occludedRects)
                {
                    if (r.Overlaps(bounds))
                    {
                        under = true;
                        break;
                    }
                }
            }

            canvas.IsUnderScreenUi = under;
        }

        foreach (var canvas in m_order)
        {
            if (canvas.RenderMode != RenderMode.WorldSpace)
            {
                continue;
            }

            // A label held at the edge steps aside for one standing in its own place there.
            var hidden = canvas.IsUnderScreenUi || (canvas.IsClamped && OverlapsPlacedLabel(canvas));
            var target = hidden ? 0f : 1f;
            var v = canvas.ScreenUiVisibility;
            canvas.ScreenUiVisibility = v < target ? MathF.Min(target, v + step) : MathF.Max(target, v - step);
        }
    }

    private bool OverlapsPlacedLabel(Canvas clamped)
    {
        foreach (var other in m_order)
        {
            if (!ReferenceEquals(other, clamped) && other.RenderMode == RenderMode.WorldSpace && !other.IsClamped && !other.IsUnderScreenUi
                && other.ScreenBounds.Width > 0f && other.ScreenBounds.Overlaps(clamped.ScreenBounds))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>How long a world label takes to fade out under the screen's UI or back in, in real seconds.</summary>
    public float ScreenUiFadeSeconds { get; set; } = 0.15f;

    /// <summary>The screen rectangle a world canvas's drawn graphics cover; false when none is on screen.</summary>
    private bool Bounds(Canvas canvas, out Rect bounds)
    {
        var any = false;
        var min = Vector2.Zero;
        var max = Vector2.Zero;
        for (var i = canvas.DrawStart; i < canvas.DrawEnd && i < m_drawList.Count; i++)
        {
            var rt = m_drawList[i].RectTransform;
            if (!rt.IsOnScreen)
            {
                continue;
            }

            var r = rt.ScreenRect;
            if (!any)
            {
                min = r.Min;
                max = r.Max;
                any = true;
            }
            else
            {
                min = Vector2.Min(min, r.Min);
                max = Vector2.Max(max, r.Max);
            }
        }

        bounds = any ? Rect.FromMinMax(min, max) : default;
        return any;
    }

    /// <summary>Moves a canvas's graphics inside the safe area and records where its real place lies.</summary>
    private Rect Clamp(Canvas canvas, Rect bounds, Vector2 screen)
    {
        // The canvas's own panel, grown by its padding, is what must stay inside: a pointer that a child
        // puts beside it must not hold it at the edge once its place is on the screen again.
        var root = canvas.RectTransform;
        var own = bounds;
        if (root.IsOnScreen)
        {
            var pad = canvas.ClampPadding * root.PixelsPerUnit;
            var r = root.ScreenRect;
            own = new Rect(r.X - pad, r.Y - pad, r.Width + (2f * pad), r.Height + (2f * pad));
        }

        var safe = SafeArea;
        var m = canvas.ClampMargin;
        var lo = new Vector2(safe.X + m, safe.Y + m);
        var hi = new Vector2(safe.XMax - m, safe.YMax - m);
        var camera = CameraFor(canvas);
        var anchor = own.Center;
        var behind = false;
        if (camera is not null)
        {
            var p = ProjectorFor(camera, screen).WorldToScreenPoint(canvas.Transform.Position);
            behind = p.Z < 0f;

            // Behind the camera the projection is mirrored: the label belongs at the edge it points away from.
            anchor = behind ? screen - new Vector2(p.X, p.Y) : new Vector2(p.X, p.Y);
        }

        var offset = Vector2.Zero;
        offset.X = own.Width > hi.X - lo.X ? ((lo.X + hi.X) * 0.5f) - own.Center.X : own.X < lo.X ? lo.X - own.X : own.XMax > hi.X ? hi.X - own.XMax : 0f;
        offset.Y = own.Height > hi.Y - lo.Y ? ((lo.Y + hi.Y) * 0.5f) - own.Center.Y : own.Y < lo.Y ? lo.Y - own.Y : own.YMax > hi.Y ? hi.Y - own.YMax : 0f;
        if (offset == Vector2.Zero && !behind)
        {
            return bounds;
        }

        for (var i = canvas.DrawStart; i < canvas.DrawEnd && i < m_drawList.Count; i++)
        {
            var rt = m_drawList[i].RectTransform;
            var r = rt.ScreenRect;
            rt.ScreenRect = new Rect(r.X + offset.X, r.Y + offset.Y, r.Width, r.Height);
        }

        var moved = new Rect(bounds.X + offset.X, bounds.Y + offset.Y, bounds.Width, bounds.Height);
        canvas.IsClamped = true;

        // Only a place off the screen needs the way shown; one just inside its edge is only nudged in.
        var inside = !behind && anchor.X >= safe.X && anchor.X <= safe.XMax && anchor.Y >= safe.Y && anchor.Y <= safe.YMax;
        var toward = anchor - (own.Center + offset);
        canvas.ClampDirection = inside ? Vector2.Zero : toward.LengthSquared() > 1f ? Vector2.Normalize(toward) : -Vector2.Normalize(offset == Vector2.Zero ? Vector2.UnitY : offset);
        return moved;
    }

    private static int Compare(Canvas a, Canvas b)
    {
        // World-space panels sit in the scene, so the screen's UI always covers them.
        var aw = a.RenderMode == RenderMode.WorldSpace ? 0 : 1;
        var bw = b.RenderMode == RenderMode.WorldSpace ? 0 : 1;
        if (aw != bw)
        {
            return aw.CompareTo(bw);
        }

        if (a.SortOrder != b.SortOrder)
        {
            return a.SortOrder.CompareTo(b.SortOrder);
        }

        if (aw == 0 && a.Depth != b.Depth)
        {
            return b.Depth.CompareTo(a.Depth);
        }

        return a.LiveOrder.CompareTo(b.LiveOrder);
    }

    private static Vector3 ToWorld(in Matrix4x4 m, float x, float y) => Vector3.Transform(new Vector3(x, y, 0f), m);

    private Camera? CameraFor(Canvas canvas) => canvas.WorldCamera is { IsActiveAndEnabled: true } c ? c : m_layoutCamera;

    private void InsertOrdered(Canvas canvas)
    {
        // Insertion keeps equal canvases in their live order and allocates nothing.
        var i = m_order.Count;
        while (i > 0 && Compare(m_order[i - 1], canvas) > 0)
        {
            i--;
        }

        m_order.Insert(i, canvas);
    }

    private void LayoutCanvas(Canvas canvas, Vector2 screen)
    {
        var rt = canvas.RectTransform;
        var go = canvas.GameObject;
        var alpha = 1f;
        var interactable = true;
        var blocks = true;
        ApplyGroup(go, ref alpha, ref interactable, ref blocks);
        SetGroupState(rt, canvas, alpha, interactable, blocks);

        Vector2 origin;
        Vector2 size;
        if (canvas.RenderMode == RenderMode.ScreenSpace)
        {
            var scale = canvas.ComputeScaleFactor(screen);
            canvas.ScaleFactor = scale;
            size = screen / scale;
            origin = rt.Pivot * size;
            rt.LaidOutSize = size;
            rt.CanvasRect = new Rect(0f, 0f, size.X, size.Y);
            rt.ScreenRect = new Rect(0f, 0f, screen.X, screen.Y);
            rt.PixelsPerUnit = scale;
            rt.IsOnScreen = true;
        }
        else
        {
            size = rt.SizeDelta;
            origin = Vector2.Zero;
            rt.LaidOutSize = size;
            canvas.CanvasToWorld = canvas.Transform.LocalToWorld;
            var local = new Rect(-rt.Pivot.X * size.X, -rt.Pivot.Y * size.Y, size.X, size.Y);
            rt.CanvasRect = local;
            Project(canvas, rt, local, Vector2.One, screen);
        }

        UpdateButtons(go, m_feedbackDt);
        AddGraphics(go);
        LayoutChildren(canvas, canvas.Transform, rt, origin, Vector2.One, alpha, interactable, blocks, screen);
    }

    private void LayoutChildren(Canvas canvas, Transform parent, RectTransform parentRect, Vector2 parentOrigin, Vector2 parentScale, float alpha, bool interactable, bool blocks, Vector2 screen)
    {
        var parentSize = parentRect.LaidOutSize;
        var parentPivot = parentRect.Pivot;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var go = child.GameObject;
            if (!go.ActiveInHierarchy || go.IsDestroyed)
            {
                continue;
            }

            // One look at the components finds what the element needs; most labels have no group or button.
            var scan = Scan(go);
            var rt = scan.Rect ?? go.AddComponent<RectTransform>();
            rt.PinReference(parentSize, parentPivot);
            var size = ((rt.AnchorMax - rt.AnchorMin) * parentSize) + rt.SizeDelta;
            rt.LaidOutSize = size;

            var a = alpha;
            var inter = interactable;
            var blk = blocks;
            if (scan.Group is { } group)
            {
                ApplyGroup(group, ref a, ref inter, ref blk);
            }

            SetGroupState(rt, canvas, a, inter, blk);
            if (scan.HasButton)
            {
                UpdateButtons(go, m_feedbackDt);
            }

            var lp = child.LocalPosition;
            var ls = child.LocalScale;
            var origin = parentOrigin + (parentScale * new Vector2(lp.X, lp.Y));
            var scale = parentScale * new Vector2(ls.X, ls.Y) * rt.FeedbackScale;
            var pivot = rt.Pivot;
            var min = origin + (scale * new Vector2(-pivot.X * size.X, -pivot.Y * size.Y));
            var canvasRect = Rect.FromMinMax(min, min + (scale * size));
            rt.CanvasRect = canvasRect;

            if (canvas.RenderMode == RenderMode.ScreenSpace)
            {
                rt.ScreenRect = canvasRect.Scale(canvas.ScaleFactor);
                rt.PixelsPerUnit = canvas.ScaleFactor * MathF.Abs(scale.Y);
                rt.IsOnScreen = true;
            }
            else
            {
                Project(canvas, rt, canvasRect, scale, screen);
            }

            if (scan.HasGraphic)
            {
                AddGraphics(go);
            }

            LayoutChildren(canvas, child, rt, origin, scale, a, inter, blk, screen);
        }
    }

    private void Project(Canvas canvas, RectTransform rt, Rect canvasRect, Vector2 scale, Vector2 screen)
    {
        var camera = CameraFor(canvas);
        if (camera is null)
        {
            rt.IsOnScreen = false;
            return;
        }

        ref readonly var proj = ref ProjectorFor(camera, screen);
        var m = canvas.CanvasToWorld;
        var p0 = proj.WorldToScreenPoint(ToWorld(m, canvasRect.XMin, canvasRect.YMin));
        var p1 = proj.WorldToScreenPoint(ToWorld(m, canvasRect.XMax, canvasRect.YMin));
        var p2 = proj.WorldToScreenPoint(ToWorld(m, canvasRect.XMin, canvasRect.YMax));
        var p3 = proj.WorldToScreenPoint(ToWorld(m, canvasRect.XMax, canvasRect.YMax));
        var near = proj.NearClip;
        if (p0.Z < near || p1.Z < near || p2.Z < near || p3.Z < near)
        {
            rt.IsOnScreen = false;
            return;
        }

        var minX = MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X));
        var minY = MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y));
        var maxX = MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X));
        var maxY = MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y));
        rt.ScreenRect = new Rect(minX, minY, maxX - minX, maxY - minY);

        // Pixels per unit at the element's centre, measured along the canvas's up axis.
        var c = canvasRect.Center;
        var pc = proj.WorldToScreenPoint(ToWorld(m, c.X, c.Y));
        var pu = proj.WorldToScreenPoint(ToWorld(m, c.X, c.Y + MathF.Abs(scale.Y)));
        rt.PixelsPerUnit = Vector2.Distance(new Vector2(pc.X, pc.Y), new Vector2(pu.X, pu.Y));
        rt.IsOnScreen = true;
    }

    /// <summary>The layout camera's projection, or one made for a canvas's own camera (kept while canvases share it).</summary>
    private ref readonly Projector ProjectorFor(Camera camera, Vector2 screen)
    {
        if (ReferenceEquals(camera, m_projector.Camera))
        {
            return ref m_projector;
        }

        if (!ReferenceEquals(camera, m_canvasProjector.Camera))
        {
            m_canvasProjector = new Projector(camera, screen);
        }

        return ref m_canvasProjector;
    }

    private static void ApplyGroup(GameObject go, ref float alpha, ref bool interactable, ref bool blocks)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { IsActiveAndEnabled: true } group)
            {
                ApplyGroup(group, ref alpha, ref interactable, ref blocks);
                return;
            }
        }
    }

    private static void ApplyGroup(CanvasGroup group, ref float alpha, ref bool interactable, ref bool blocks)
    {
        if (group.IgnoreParentGroups)
        {
            alpha = group.Alpha;
            interactable = group.Interactable;
            blocks = group.BlocksRaycasts;
        }
        else
        {
            alpha *= group.Alpha;
            interactable &= group.Interactable;
            blocks &= group.BlocksRaycasts;
        }
    }

    /// <summary>The element's first rect transform and first live canvas group, and whether it has buttons or graphics.</summary>
    private static ElementScan Scan(GameObject go)
    {
        ref readonly var info = ref Info(go);
        var scan = default(ElementScan);
        scan.Rect = info.Rect;
        scan.HasButton = info.HasButton;
        scan.HasGraphic = info.GraphicCount > 0;
        scan.Group = info.GroupCount switch
        {
            0 => null,
            1 => info.Group is { IsActiveAndEnabled: true } g ? g : null,
            _ => FirstLiveGroup(go),
        };
        return scan;
    }

    /// <summary>The element's component reading, read again when its components changed.</summary>
    private static ref readonly ElementInfo Info(GameObject go)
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

    private static CanvasGroup? FirstLiveGroup(GameObject go)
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

    private static void SetGroupState(RectTransform rt, Canvas canvas, float alpha, bool interactable, bool blocks)
    {
        rt.EffectiveAlpha = alpha;
        rt.EffectiveInteractable = interactable;
        rt.EffectiveBlocksRaycasts = blocks;
        rt.Canvas = canvas;
    }

    private static void UpdateButtons(GameObject go, float feedbackDt)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Button { IsActiveAndEnabled: true } button)
            {
                button.UpdateFeedback(feedbackDt);
            }
        }
    }

    private void AddGraphics(GameObject go)
    {
        ref readonly var info = ref Info(go);
        if (info.GraphicCount == 1)
        {
            if (info.Graphic is { IsActiveAndEnabled: true } only)
            {
                m_drawList.Add(only);
            }

            return;
        }

        if (info.GraphicCount == 0)
        {
            return;
        }

        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } g)
            {
                m_drawList.Add(g);
            }
        }
    }

    // ---- pointer routing ---------------------------------------------------------------------------

    private void RoutePointers()
    {
        var input = Scene.Input;
        var mouse = GetPointer(MousePointerId);
        var mousePos = input.MousePosition;
        mouse.Frame = m_frame;
        mouse.IsOver = Raycast(mousePos) is not null;
        // A press and a release may both fall inside one frame (a quick tap): the release of an earlier
        // press comes first, then this frame's press, then its release when the button is up again.
        var held = input.GetMouseButton(0);
        var released = input.GetMouseButtonUp(0);
        if (released && mouse.Pressed)
        {
            Up(mouse, mousePos, true);
        }

        if (input.GetMouseButtonDown(0))
        {
            Down(mouse, mousePos);
        }

        if (!held && mouse.Pressed)
        {
            Up(mouse, mousePos, released);
        }

        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            var p = GetPointer(touch.FingerId);
            p.Frame = m_frame;
            p.IsOver = Raycast(touch.Position) is not null;
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    if (p.Pressed)
                    {
                        Up(p, p.LastPosition, false);
                    }

                    Down(p, touch.Position);
                    break;
                case TouchPhase.Ended:
                    Up(p, touch.Position, true);
                    break;
                case TouchPhase.Canceled:
                    Up(p, touch.Position, false);
                    break;
                default:
                    break;
            }

            p.LastPosition = touch.Position;
        }

        // A finger that vanished without ending is cancelled: its element must not stay pressed.
        foreach (var p in m_pointers)
        {
            if (p.Id != MousePointerId && p.Pressed && p.Frame != m_frame)
            {
                Up(p, p.LastPosition, false);
            }
        }
    }

    private PointerState GetPointer(int id)
    {
        foreach (var p in m_pointers)
        {
            if (p.Id == id)
            {
                return p;
            }
        }

        var created = new PointerState { Id = id };
        m_pointers.Add(created);
        return created;
    }

    private void Down(PointerState p, Vector2 position)
    {
        var hit = Raycast(position);
        p.Pressed = true;
        p.PressPosition = position;
        p.LastPosition = position;
        p.DownHandler = FindHandler<IPointerDownHandler>(hit);
        p.UpHandler = FindHandler<IPointerUpHandler>(hit);
        p.ClickHandler = FindHandler<IPointerClickHandler>(hit);
        if (p.DownHandler is { } down)
        {
            var e = new PointerEvent(p.Id, position, position, hit);
            Deliver<IPointerDownHandler>(down, static (h, ev) => h.OnPointerDown(ev), e, "OnPointerDown");
        }
    }

    private void Up(PointerState p, Vector2 position, bool mayClick)
    {
        if (!p.Pressed)
        {
            return;
        }

        var up = p.UpHandler;
        var click = p.ClickHandler;
        var press = p.PressPosition;
        p.Pressed = false;
        p.DownHandler = null;
        p.UpHandler = null;
        p.ClickHandler = null;

        var hit = Raycast(position);
        if (up is { IsDestroyed: false })
        {
            Deliver<IPointerUpHandler>(up, static (h, ev) => h.OnPointerUp(ev), new PointerEvent(p.Id, position, press, hit), "OnPointerUp");
        }

        if (mayClick && click is not null && ReferenceEquals(FindHandler<IPointerClickHandler>(hit), click))
        {
            Deliver<IPointerClickHandler>(click, static (h, ev) => h.OnPointerClick(ev), new PointerEvent(p.Id, position, press, hit), "OnPointerClick");
        }
    }

    private static bool IsLive(Component c) => !c.IsDestroyed && !c.GameObject.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    /// <summary>The nearest object from the hit graphic up to its root canvas with a live handler of the kind, if it may take input.</summary>
    private static GameObject? FindHandler<T>(Graphic? hit)
        where T : class
    {
        if (hit is null)
        {
            return null;
        }

        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is T && IsLive(c))
                {
                    var rt = go.GetComponent<RectTransform>();

                    // A handler in a non-interactable group swallows the event rather than passing it up.
                    return rt is null || rt.EffectiveInteractable ? go : null;
                }
            }

            if (go.GetComponent<Canvas>() is { } canvas && ReferenceEquals(canvas, hit.RectTransform.Canvas))
            {
                break;
            }
        }

        return null;
    }

    /// <summary>Calls every live handler of the kind on the object, in component order.</summary>
    private void Deliver<T>(GameObject target, Action<T, PointerEvent> call, PointerEvent e, string what)
        where T : class
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not T handler || !IsLive(c))
            {
                continue;
            }

            try
            {
                call(handler, e);
            }
            catch (Exception ex) when (Scene.ExceptionPolicy == ExceptionPolicy.Log)
            {
                Scene.Log.Error($"Exception in {c.GetType().Name}.{what} on '{target.Name}': {ex}");
            }
        }
    }

    /// <summary>
    /// A camera's <see cref="Camera.WorldToScreenPoint"/> with its placement and lens read once per layout
    /// instead of at every corner of every element; the same arithmetic, so the same pixels.
    /// </summary>
    private readonly struct Projector
    {
        private readonly Vector3 m_position;
        private readonly Quaternion m_inverseRotation;
        private readonly float m_tanHalf;
        private readonly float m_aspect;

        public Projector(Camera? camera, Vector2 screen)
        {
            Camera = camera;
            Screen = screen;
            if (camera is null)
            {
                return;
            }

            m_position = camera.Transform.Position;
            m_inverseRotation = Quaternion.Conjugate(camera.Transform.Rotation);
            m_tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
            m_aspect = screen.Y > 0f ? screen.X / screen.Y : 1f;
            NearClip = camera.NearClip;
        }

        public Camera? Camera { get; }

        public Vector2 Screen { get; }

        public float NearClip { get; }

        public Vector3 WorldToScreenPoint(Vector3 world)
        {
            var local = Vector3.Transform(world - m_position, m_inverseRotation);
            if (MathF.Abs(local.Z) < 1E-6f)
            {
                return new Vector3(Screen.X * 0.5f, Screen.Y * 0.5f, local.Z);
            }

            var ndcX = local.X / (local.Z * m_tanHalf * m_aspect);
            var ndcY = local.Y / (local.Z * m_tanHalf);
            return new Vector3((ndcX + 1f) * 0.5f * Screen.X, (ndcY + 1f) * 0.5f * Screen.Y, local.Z);
        }
    }

    private struct ElementScan
    {
        public RectTransform? Rect;
        public CanvasGroup? Group;
        public bool HasButton;
        public bool HasGraphic;
    }

    private sealed class PointerState
    {
        public int Id { get; init; }

        public int Frame { get; set; }

        public bool IsOver { get; set; }

        public bool Pressed { get; set; }

        public Vector2 PressPosition { get; set; }

        public Vector2 LastPosition { get; set; }

        public GameObject? DownHandler { get; set; }

        public GameObject? UpHandler { get; set; }

        public GameObject? ClickHandler { get; set; }
    }
}
