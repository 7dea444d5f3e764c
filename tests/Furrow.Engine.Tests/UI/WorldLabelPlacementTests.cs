using System.Numerics;
using Furrow.Engine.Cameras;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;

namespace Furrow.Engine.Tests.UI;

/// <summary>World labels against the screen's UI: faded out under its occluders, and held on the screen with the way to their place.</summary>
public class WorldLabelPlacementTests
{
    // A 1000 × 1000 px window and a camera at the origin looking down +z with a 90° view: at 10 m,
    // one metre is 50 px and (x, y) metres lands on pixel (500 + 50x, 500 + 50y).
    private static (UiFixture Fixture, Canvas Label) World(Vector3 at)
    {
        var f = new UiFixture(1000f, 1000f);
        var cameraGo = f.Scene.CreateObject("Camera");
        cameraGo.Tag = Camera.MainCameraTag;
        cameraGo.AddComponent<Camera>().FieldOfView = 90f;

        var go = f.Scene.CreateObject("Price");
        go.Transform.Position = at;
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.WorldUnitSize = 0.01f;
        canvas.RectTransform.SizeDelta = new Vector2(100f, 100f); // 1 m: 50 px at 10 m
        go.AddComponent<Image>();
        f.Ui.ScreenUiFadeSeconds = 0.1f;
        return (f, canvas);
    }

    /// <summary>A screen element that keeps world labels out, at a pixel rectangle of the 1000 px window.</summary>
    private static GameObject Occluder(UiFixture f, Rect pixels)
    {
        // Scaled by the height from 1920 units: 1000 px tall is 1000/1920 px a unit.
        f.Canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = 1f;
        var k = 1920f / 1000f;
        var centre = (pixels.Center - new Vector2(500f, 500f)) * k;
        var rt = f.Element("Hud", f.Canvas.Transform, centre, pixels.Size * k);
        rt.GameObject.AddComponent<Image>();
        rt.GameObject.AddComponent<UiOccluder>().Padding = 0f;
        return rt.GameObject;
    }

    private static float DrawnAlpha(UiFixture f, Canvas label) =>
        f.Commands().Where(c => c.IsWorldSpace && ReferenceEquals(c.Source.RectTransform.Canvas, label)).Select(c => c.Color.A).DefaultIfEmpty(0f).Single();

    [Fact]
    public void A_label_under_a_hud_element_fades_out_over_the_fade_and_back_in_once_clear()
    {
        var (f, label) = World(new Vector3(0f, 0f, 10f)); // pixels 475..525 both ways
        var hud = Occluder(f, new Rect(510f, 510f, 100f, 100f)); // overlaps its top-right corner
        f.Host.Step();
        Assert.True(label.IsUnderScreenUi);
        f.Host.RunFor(0.2f);
        Assert.Equal(0f, label.ScreenUiVisibility);
        Assert.Equal(0f, DrawnAlpha(f, label));
        Assert.Null(f.Ui.Raycast(new Vector2(490f, 490f))); // nor does it take the pointer

        hud.SetActive(false);
        f.Host.Step();
        Assert.False(label.IsUnderScreenUi);
        Assert.InRange(label.ScreenUiVisibility, 0.01f, 0.99f); // on its way back in
        f.Host.RunFor(0.2f);
        Assert.Equal(1f, DrawnAlpha(f, label));
    }

    [Theory]
    [InlineData(530f, 400f, true)]   // beside it, clear
    [InlineData(400f, 400f, false)]  // a pixel short of its left edge: overlapping
    [InlineData(100f, 100f, true)]   // far away
    public void Only_an_overlap_hides_a_label(float x, float y, bool shown)
    {
        var (f, label) = World(new Vector3(0f, 0f, 10f));
        Occluder(f, new Rect(x, y, 76f, 200f));
        f.Host.RunFor(0.3f);
        Assert.Equal(shown ? 1f : 0f, DrawnAlpha(f, label));
    }

    [Fact]
    public void An_open_panel_hides_the_labels_under_it_only_once_it_shows_and_a_label_that_ignores_the_ui_stays()
    {
        var (f, label) = World(new Vector3(0f, 0f, 10f));
        var panel = Occluder(f, new Rect(300f, 300f, 400f, 400f));
        var group = panel.AddComponent<CanvasGroup>();
        group.Alpha = 0f; // a view still closed or starting to fade in hides nothing
        f.Host.RunFor(0.3f);
        Assert.Equal(1f, DrawnAlpha(f, label));

        group.Alpha = 1f;
        f.Host.RunFor(0.3f);
        Assert.Equal(0f, DrawnAlpha(f, label));

        label.AvoidsScreenUi = false;
        f.Host.RunFor(0.3f);
        Assert.Equal(1f, DrawnAlpha(f, label));
    }

    [Theory]
    // Metres off the centre at 10 m (50 px a metre), the clamped pixel centre (margin 16, half-size 25), and the pointer's way.
    [InlineData(20f, 0f, 959f, 500f, 1f, 0f)]     // off the right edge: held at x = 1000 − 16 − 25, pointing right
    [InlineData(-20f, 0f, 41f, 500f, -1f, 0f)]    // off the left edge
    [InlineData(0f, 30f, 500f, 959f, 0f, 1f)]     // off the top
    [InlineData(20f, -20f, 959f, 41f, 0.7071f, -0.7071f)] // off a corner: held in it, pointing out of it
    public void A_clamped_label_off_the_screen_waits_at_the_edge_pointing_to_its_place(float x, float y, float cx, float cy, float dx, float dy)
    {
        var (f, label) = World(new Vector3(x, y, 10f));
        label.ClampToScreen = true;
        f.Host.Step();

        var drawn = f.Commands().Single(c => c.IsWorldSpace).ScreenRect;
        RectLayoutTests.AssertRect(new Rect(cx - 25f, cy - 25f, 50f, 50f), drawn);
        Assert.Equal(dx, label.ClampDirection.X, 3);
        Assert.Equal(dy, label.ClampDirection.Y, 3);
    }

    [Fact]
    public void A_clamped_label_on_the_screen_stays_in_its_place_and_an_unclamped_one_is_left_off_the_edge()
    {
        var (f, label) = World(new Vector3(2f, 1f, 10f));
        label.ClampToScreen = true;
        f.Host.Step();
        RectLayoutTests.AssertRect(new Rect(575f, 525f, 50f, 50f), f.Commands().Single(c => c.IsWorldSpace).ScreenRect);
        Assert.Equal(Vector2.Zero, label.ClampDirection);

        label.ClampToScreen = false;
        label.Transform.Position = new Vector3(20f, 0f, 10f);
        f.Host.Step();
        RectLayoutTests.AssertRect(new Rect(1475f, 475f, 50f, 50f), f.Commands().Single(c => c.IsWorldSpace).ScreenRect);
        Assert.Equal(Vector2.Zero, label.ClampDirection);
    }

    [Fact]
    public void A_label_whose_place_is_just_inside_the_edge_is_nudged_in_without_a_pointer()
    {
        var (f, label) = World(new Vector3(9.8f, 0f, 10f)); // centre at 990 px: the pill runs off, its place does not
        label.ClampToScreen = true;
        f.Host.Step();
        Assert.True(label.IsClamped);
        Assert.Equal(959f, f.Commands().Single(c => c.IsWorldSpace).ScreenRect.Center.X, 1);
        Assert.Equal(Vector2.Zero, label.ClampDirection);
    }

    [Fact]
    public void A_label_held_at_the_edge_steps_aside_for_one_standing_in_its_own_place_there()
    {
        var (f, held) = World(new Vector3(25f, 0f, 10f)); // off the right: held at x 934..984
        held.ClampToScreen = true;
        var go = f.Scene.CreateObject("Placed");
        go.Transform.Position = new Vector3(9f, 0f, 10f); // in its place at x 925..975
        var placed = go.AddComponent<Canvas>();
        placed.RenderMode = RenderMode.WorldSpace;
        placed.WorldUnitSize = 0.01f;
        placed.RectTransform.SizeDelta = new Vector2(100f, 100f);
        go.AddComponent<Image>();
        f.Host.RunFor(0.3f);
        Assert.Equal(0f, DrawnAlpha(f, held));
        Assert.Equal(1f, DrawnAlpha(f, placed));

        go.SetActive(false);
        f.Host.RunFor(0.3f);
        Assert.Equal(1f, DrawnAlpha(f, held));
    }
}
