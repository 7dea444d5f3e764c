using System.Numerics;
using Furrow.Engine.Cameras;
using Furrow.Engine.Scenes;

namespace Furrow.Engine.UI;

/// <summary>
/// The root of a UI tree: every active object below it is a UI element (one without a
/// <see cref="UI.RectTransform"/> gets a default one at its first layout). A canvas below another live
/// canvas is an ordinary element of the outer one.
/// <para>Screen space: the canvas covers the window; its size in canvas units is the window's pixel size
/// divided by the <see cref="CanvasScaler"/>'s scale. World space: a flat panel of its
/// <see cref="UI.RectTransform.SizeDelta"/> at its object's transform, one canvas unit being
/// <see cref="WorldUnitSize"/> metres; with <see cref="FaceCamera"/> the layout turns it parallel to the
/// camera's picture every frame, otherwise it keeps its own rotation.</para>
/// <para>Drawing and input order: world-space canvases first (by <see cref="SortOrder"/>, then farthest
/// first), then screen-space ones by <see cref="SortOrder"/>; equal orders keep the order in which the
/// canvases became live. Inside a canvas, parents come before children and later siblings on top.</para>
/// </summary>
public sealed class Canvas : Behaviour
{
    private RectTransform? m_rect;

    public RenderMode RenderMode { get; set { field = value; NoteChange(); } } = RenderMode.ScreenSpace;

    /// <summary>Higher is drawn later (on top) and takes the pointer first.</summary>
    public int SortOrder { get; set { field = value; NoteChange(); } }

    /// <summary>World space: metres per canvas unit. It is the canvas object's local scale (parents' scale applies too).</summary>
    public float WorldUnitSize
    {
        get => Transform.LocalScale.X;
        set => Transform.LocalScale = new Vector3(value, value, value);
    }

    /// <summary>World space: turn the panel to face the camera each frame (default), or keep the object's rotation.</summary>
    public bool FaceCamera { get; set { field = value; NoteChange(); } } = true;

    /// <summary>
    /// World space: fade out while the canvas overlaps a live <see cref="UiOccluder"/> of the screen's UI
    /// (default), so world labels never sit under the HUD or a pop-up.
    /// </summary>
    public bool AvoidsScreenUi { get; set { field = value; NoteChange(); } } = true;

    /// <summary>
    /// World space: a canvas whose projection falls (partly) off the screen is moved back inside it, by
    /// <see cref="ClampMargin"/> pixels from the safe area's edge, and <see cref="ClampDirection"/> says
    /// where its real place lies. A canvas behind the camera is clamped to the edge it lies towards.
    /// </summary>
    public bool ClampToScreen { get; set { field = value; NoteChange(); } }

    /// <summary>World space: canvas units round the canvas's own rectangle kept on the screen too when clamping (room for a pointer beside it).</summary>
    public float ClampPadding { get; set { field = value; NoteChange(); } }

    /// <summary>World space: the gap kept between a clamped canvas and the screen's edge, in pixels.</summary>
    public float ClampMargin { get; set { field = value; NoteChange(); } } = 16f;

    /// <summary>
    /// World space, at the last layout: the unit screen direction (y up) from where the clamped canvas is
    /// drawn to where its object really projects, off the screen; zero while its place is on the screen.
    /// </summary>
    public Vector2 ClampDirection { get; internal set; }

    /// <summary>World space: whether the last layout moved it to keep it on the screen.</summary>
    public bool IsClamped { get; internal set; }

    /// <summary>World space, at the last layout: the screen rectangle its graphics cover (after clamping), in pixels.</summary>
    public Rect ScreenBounds { get; internal set; }

    /// <summary>World space: how much of it shows (1) or is faded out under the screen's UI (0), at the last layout.</summary>
    public float ScreenUiVisibility { get; internal set; } = 1f;

    /// <summary>World space: whether it overlapped an occluder of the screen's UI at the last layout.</summary>
    public bool IsUnderScreenUi { get; internal set; }

    /// <summary>World space: the camera to project through; none takes <see cref="UiSystem.WorldCamera"/>, then the main camera.</summary>
    public Camera? WorldCamera { get; set { field = value; NoteChange(); } }

    public RectTransform RectTransform => m_rect is { IsDestroyed: false } r ? r : m_rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Screen pixels per canvas unit at the last layout (screen space).</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>Canvas units to world metres at the last layout (world space; row-vector convention).</summary>
    public Matrix4x4 CanvasToWorld { get; internal set; } = Matrix4x4.Identity;

    /// <summary>Not inside another live canvas (a nested canvas is an element of the outer one).</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var go = t.GameObject;
                for (var i = 0; i < go.Components.Count; i++)
                {
                    if (go.Components[i] is Canvas { IsActiveAndEnabled: true })
                    {
                        return false;
                    }
                }
            }

            return true;
        }
    }

    internal long LiveOrder { get; set; }

    internal float Depth { get; set; }

    // The canvas's graphics in the layout's draw list, [DrawStart, DrawEnd).
    internal int DrawStart { get; set; }

    internal int DrawEnd { get; set; }

    /// <summary>The canvas's size in canvas units, computed now.</summary>
    public Vector2 ComputeCanvasSize()
    {
        if (RenderMode == RenderMode.WorldSpace)
        {
            return RectTransform.SizeDelta;
        }

        var screen = Scene.GetSystem<UiSystem>().ScreenSize;
        var scale = ComputeScaleFactor(screen);
        return screen / scale;
    }

    internal float ComputeScaleFactor(Vector2 screen) =>
        GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler ? scaler.ComputeScale(screen) : 1f;

    protected internal override void Awake() => _ = RectTransform;

    private protected override void EngineEnable() => Scene.GetSystem<UiSystem>().AddCanvas(this);

    private protected override void EngineDisable() => Scene.GetSystem<UiSystem>().RemoveCanvas(this);
}
