/*
 * Guards the order of work inside a frame: pointer input must meet a layout that already includes
 * changes made since the last frame, and world-space elements must end the frame where their
 * parents and the camera have put them. The tests first step the host so that an older layout
 * exists, then change something and either send a mouse press or step again. A stale layout would
 * therefore show up as a click in the wrong place or an old rectangle. Mover supplies movement
 * from within a frame's update.
 */
using System.Numerics;
using Furrow.Engine.Cameras;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;

namespace Furrow.Engine.Tests.UI;

/// <summary>Changes made between frames reach the next frame's pointer routing, and moving parents move their elements.</summary>
public sealed class LayoutRefreshTests
{
    /// <summary>
    /// The button starts 200 wide around x = 0, reaching from -100 to 100, and each click is placed
    /// where the old and new layouts disagree. With the parent moved by 300 it covers 200 to 400,
    /// so 300 hits and 0 misses. Grown to 600 wide it reaches 300 and takes the click at 250. With
    /// its pivot on the left edge it covers 0 to 200 and takes 120. Anchored to the right edge of
    /// the 1000 wide panel it is centred on 500, far from 0.
    /// </summary>
    [Theory]
    [InlineData("parent moved", 300f, true)]
    [InlineData("parent moved", 0f, false)]
    [InlineData("size grown", 250f, true)]
    [InlineData("pivot changed", 120f, true)]
    [InlineData("anchor changed", 0f, false)]
    [InlineData("group stops blocking", 0f, false)]
    [InlineData("object deactivated", 0f, false)]
    [InlineData("image disabled", 0f, false)]
    [InlineData("button removed", 0f, false)]
    public void A_change_between_frames_is_laid_out_before_the_next_click(string change, float clickX, bool expectClick)
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        var panel = f.Element("Panel", f.Canvas.Transform, Vector2.Zero, new Vector2(1000f, 1000f));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var button = f.MakeButton("Button", panel.Transform, Vector2.Zero, new Vector2(200f, 200f), clicks);
        // Several frames let the first layout settle, so that the change below meets an existing
        // one.
        f.Host.Step(3);

        // Nothing changed yet: the button takes its click where it stands.
        f.Click(f.PixelAt(Vector2.Zero));
        Assert.Equal(["Button"], clicks);
        clicks.Clear();

        switch (change)
        {
            case "parent moved":
                panel.AnchoredPosition = new Vector2(300f, 0f);
                break;
            case "size grown":
                button.RectTransform.SizeDelta = new Vector2(600f, 200f);
                break;
            case "pivot changed":
                button.RectTransform.Pivot = new Vector2(0f, 0.5f);
                break;
            case "anchor changed":
                button.RectTransform.AnchorMin = new Vector2(1f, 0.5f);
                button.RectTransform.AnchorMax = new Vector2(1f, 0.5f);
                break;
            case "group stops blocking":
                group.BlocksRaycasts = false;
                break;
            case "object deactivated":
                button.GameObject.SetActive(false);
                break;
            case "image disabled":
                button.GetComponent<Image>()!.Enabled = false;
                break;
            case "button removed":
                f.Scene.Destroy(button.GameObject);
                // Destroy alone only queues the removal; ending the frame here carries it out
                // before the next press is routed.
                f.Scene.EndFrame();
                break;
            default:
                // A misspelt case name in the data would otherwise change nothing, and could pass
                // or fail for the wrong reason.
                throw new ArgumentOutOfRangeException(nameof(change), change, "unknown change");
        }

        // The press itself is routed in early update, before any code of that frame runs.
        var downs = 0;
        button.OnPointerDown += () => downs++;
        var at = f.PixelAt(new Vector2(clickX, 0f));
        f.MouseDown(at);
        Assert.Equal(expectClick ? 1 : 0, downs);
        Assert.Equal(expectClick, f.Ui.IsPointerOverUi(UiSystem.MousePointerId));
        f.MouseUp(at);
        Assert.Equal(expectClick ? ["Button"] : [], clicks);
    }

    /// <summary>
    /// The button's centre lies 100 units in from the top right corner. At 540 x 960 the scale is
    /// 0.5, so that is 50 pixels in, at (490, 910). In the old 1080 x 1920 layout the button began
    /// at (880, 1720), and the same press would have missed it. No step is run between the resize
    /// and the press.
    /// </summary>
    [Fact]
    public void A_resized_window_is_laid_out_before_the_next_click()
    {
        var f = new UiFixture(1080f, 1920f);
        var clicks = new List<string>();
        var corner = f.MakeButton("Corner", f.Canvas.Transform, Vector2.Zero, new Vector2(200f, 200f), clicks);
        corner.RectTransform.AnchorMin = Vector2.One;
        corner.RectTransform.AnchorMax = Vector2.One;
        corner.RectTransform.AnchoredPosition = new Vector2(-100f, -100f);
        f.Host.Step(2);

        f.ScreenSize = new Vector2(540f, 960f);
        f.MouseDown(new Vector2(540f - 50f, 960f - 50f));
        Assert.True(corner.IsPressed);
        f.MouseUp(new Vector2(540f - 50f, 960f - 50f));
        Assert.Equal(["Corner"], clicks);
    }

    /// <summary>
    /// Each expected size follows from the metres visible at the label's distance. A 90° view shows
    /// 20 m across 1000 pixels at 10 m, so the 1 m label is 50 pixels wide.
    /// </summary>
    [Fact]
    public void A_world_space_label_follows_its_moving_parent_and_the_camera()
    {
        var f = new UiFixture(1000f, 1000f);
        var cameraGo = f.Scene.CreateObject("Camera");
        var camera = cameraGo.AddComponent<Camera>();
        camera.FieldOfView = 90f;

        var carrier = f.Scene.CreateObject("Carrier");
        carrier.Transform.Position = new Vector3(0f, 0f, 10f);
        // The canvas sits on a child of the moving object, so the movement has to reach it through
        // the parent and not through a change of its own transform.
        var head = f.Scene.CreateObject("Head", carrier.Transform);
        var canvas = head.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.WorldUnitSize = 0.01f;
        canvas.RectTransform.SizeDelta = new Vector2(100f, 100f);
        var label = f.Element("Value", head.Transform, Vector2.Zero, new Vector2(100f, 100f));
        label.GameObject.AddComponent<Image>();
        var mover = carrier.AddComponent<Mover>();
        f.Host.Step();
        RectLayoutTests.AssertRect(new Rect(475f, 475f, 50f, 50f), label.ScreenRect);

        // The carrier moves 1 m right during the frame: its centre goes 50 px right at 10 m.
        mover.Step = new Vector3(1f, 0f, 0f);
        f.Host.Step();
        RectLayoutTests.AssertRect(new Rect(525f, 475f, 50f, 50f), label.ScreenRect);

        // The camera backs off to 20 m between frames: half the size, back at the centre less the 1 m.
        mover.Step = Vector3.Zero;
        cameraGo.Transform.Position = new Vector3(1f, 0f, -10f);
        f.Host.Step();
        RectLayoutTests.AssertRect(new Rect(487.5f, 487.5f, 25f, 25f), label.ScreenRect);

        // A wider lens, set between frames, shrinks it too.
        camera.FieldOfView = 2f * MathF.Atan(2f) * 180f / MathF.PI;
        f.Host.Step();
        RectLayoutTests.AssertRect(new Rect(493.75f, 493.75f, 12.5f, 12.5f), label.ScreenRect);
    }

    /// <summary>
    /// Shifts its object by Step once per update, without regard to frame time, so one host step
    /// moves it by exactly that amount. Step starts at zero, and the object rests until a test sets
    /// it.
    /// </summary>
    private sealed class Mover : Behaviour
    {
        public Vector3 Step;

        protected override void Update() => Transform.LocalPosition += Step;
    }
}
