using System.Numerics;
using Furrow.Engine.Cameras;
using Furrow.Engine.Input;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.UI;

/// <summary>
/// Lays out the scene's canvases, routes the pointer to UI elements and lists what the host draws.
/// <para>Each frame: in early update (after the host wrote the input) it lays out, then routes the mouse's
/// left button and every touch (<see cref="PointerRouter"/>): down, up and click, to the topmost graphic under
/// the pointer that is a raycast target in canvas groups that block raycasts (screen-space canvases over
/// world-space ones, then by sort order, then later in the hierarchy on top). The event goes to the nearest
/// enabled handler on that graphic's object or its parents, if their canvas groups are interactable; a hit
/// without a handler is swallowed (a panel hides what is below it). Up goes to the handler the pointer went
/// down on; click needs down and up on the same click handler. In post-late update (after all game code and
/// the camera brain) it lays out again, so <see cref="CollectDrawCommands"/> lists this frame's state
/// (<see cref="UiDrawCommandWriter"/>); after each layout the world-space canvases are placed
/// (<see cref="WorldCanvasPlacer"/>).</para>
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
    private readonly PointerRouter m_pointers;
    private readonly WorldCanvasPlacer m_placer;
    private Rect? m_safeArea;
    private ScreenOrientation? m_orientation;
    private long m_liveCounter;
    private float m_feedbackDt;
    private Camera? m_layoutCamera;
    private ScreenProjector m_projector;
    private ScreenProjector m_canvasProjector;
    private bool m_laidOut;
    private int m_laidOutStamp;
    private Vector2 m_laidOutScreen;
    private Camera? m_laidOutCamera;
    private Camera? m_laidOutMain;

    public UiSystem()
    {
        m_pointers = new PointerRouter(this);
        m_placer = new WorldCanvasPlacer(this);
    }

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

    /// <summary>
    /// Whether pointer <paramref name="pointerId"/> (<see cref="MousePointerId"/> or a finger id) is over a
    /// UI graphic that catches it this frame, as routed in early update. False for a pointer not seen this frame.
    /// </summary>
    public bool IsPointerOverUi(int pointerId) => m_pointers.IsPointerOverUi(pointerId);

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
        m_projector = new ScreenProjector(m_layoutCamera, screen);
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

        m_placer.Place(m_order, m_drawList, screen, ScreenUiFadeSeconds > 0f ? m_feedbackDt / ScreenUiFadeSeconds : 1f);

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
    public void CollectDrawCommands(List<UiDrawCommand> commands) => UiDrawCommandWriter.Write(m_drawList, commands);

    public override void EarlyUpdate()
    {
        m_pointers.NextFrame();
        m_feedbackDt = 0f;
        if (m_canvases.Count == 0 && !m_pointers.HasPointers)
        {
            return;
        }

        // The last post-late layout still holds unless something changed since (end-of-frame code, the host,
        // a test between frames): a second full pass would only write the same rectangles again.
        if (!IsLayoutCurrent())
        {
            UpdateLayout();
        }

        m_pointers.Route();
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

    internal void AddOccluder(UiOccluder o) => m_placer.AddOccluder(o);

    internal void RemoveOccluder(UiOccluder o) => m_placer.RemoveOccluder(o);

    /// <summary>How long a world label takes to fade out under the screen's UI or back in, in real seconds.</summary>
    public float ScreenUiFadeSeconds { get; set; } = 0.15f;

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

    /// <summary>The camera a canvas projects through: its own, else the layout's.</summary>
    internal Camera? CameraFor(Canvas canvas) => canvas.WorldCamera is { IsActiveAndEnabled: true } c ? c : m_layoutCamera;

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
    internal ref readonly ScreenProjector ProjectorFor(Camera camera, Vector2 screen)
    {
        if (ReferenceEquals(camera, m_projector.Camera))
        {
            return ref m_projector;
        }

        if (!ReferenceEquals(camera, m_canvasProjector.Camera))
        {
            m_canvasProjector = new ScreenProjector(camera, screen);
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
        ref readonly var info = ref ElementInfo.Of(go);
        var scan = default(ElementScan);
        scan.Rect = info.Rect;
        scan.HasButton = info.HasButton;
        scan.HasGraphic = info.GraphicCount > 0;
        scan.Group = info.GroupCount switch
        {
            0 => null,
            1 => info.Group is { IsActiveAndEnabled: true } g ? g : null,
            _ => ElementInfo.FirstLiveGroup(go),
        };
        return scan;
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
        ref readonly var info = ref ElementInfo.Of(go);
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

    private struct ElementScan
    {
        public RectTransform? Rect;
        public CanvasGroup? Group;
        public bool HasButton;
        public bool HasGraphic;
    }
}
