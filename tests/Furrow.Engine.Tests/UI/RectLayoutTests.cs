/*
 * Checks how anchors, pivots, scale and the canvas scaler turn into rectangles. Each test changes
 * an element, the scaler or the screen size, steps the host so that layout runs, and compares
 * CanvasRect in canvas units or ScreenRect in pixels. Rectangles start at their lower left corner
 * and y points up. AssertRect does the comparison here and for the other layout and drawing tests.
 */
using System.Numerics;
using Furrow.Engine.UI;

namespace Furrow.Engine.Tests.UI;

public sealed class RectLayoutTests
{
    /// <summary>
    /// The element hangs on the top right corner by its own top right corner. At 1080 x 1920 its
    /// right edge is at 1080 - 20 = 1060 and its top at 1920 - 30 = 1890, so with a size of 200 x
    /// 100 it starts at (860, 1790). At half the screen size all four values halve.
    /// </summary>
    [Theory]
    [InlineData(1080f, 1920f, 1f, 860f, 1790f, 200f, 100f)]
    [InlineData(540f, 960f, 0.5f, 430f, 895f, 100f, 50f)]
    [InlineData(1920f, 1080f, 1f, 1700f, 950f, 200f, 100f)]
    public void Anchors_and_pivot_follow_the_screen_after_a_resize(float width, float height, float scale, float x, float y, float w, float h)
    {
        var f = new UiFixture();
        var corner = f.Element("Corner", f.Canvas.Transform, Vector2.Zero, new Vector2(200f, 100f));
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
        corner.AnchoredPosition = new Vector2(-20f, -30f);
        var bar = f.Element("Bar", f.Canvas.Transform, Vector2.Zero, Vector2.Zero);
        bar.SetStretch(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(20f, 10f), new Vector2(-20f, 160f));
        var inner = f.Element("Inner", corner.Transform, Vector2.Zero, new Vector2(50f, 50f));
        // This first step creates a layout at the old size, so the values below depend on the
        // resize being noticed.
        f.Host.Step();

        f.ScreenSize = new Vector2(width, height);
        f.Host.Step();

        Assert.Equal(scale, f.Canvas.ScaleFactor, 4);
        // Dividing by the scale turns pixels back into canvas units; 540 x 960 at 0.5 is again
        // 1080 x 1920.
        var canvasSize = new Vector2(width, height) / scale;
        AssertRect(new Rect(x, y, w, h), corner.ScreenRect);
        Assert.Equal(new Vector2(-20f, -30f), corner.AnchoredPosition);
        AssertRect(new Rect(canvasSize.X - 220f, canvasSize.Y - 130f, 200f, 100f), corner.CanvasRect);

        // Stretched along the bottom: 20 in from each side, 10 up, 150 tall.
        AssertRect(new Rect(20f, 10f, canvasSize.X - 40f, 150f), bar.CanvasRect);
        AssertRect(new Rect(20f * scale, 10f * scale, (canvasSize.X - 40f) * scale, 150f * scale), bar.ScreenRect);

        // Centred in its parent.
        AssertRect(new Rect(canvasSize.X - 220f + 75f, canvasSize.Y - 130f + 25f, 50f, 50f), inner.CanvasRect);
    }

    /// <summary>
    /// With a screen of 2160 x 1920 the width ratio is 2 and the height ratio 1. The default match
    /// lies halfway and gives their geometric mean, the square root of 2, and not the average 1.5.
    /// Match 0 takes the width ratio alone and 1 the height ratio.
    /// </summary>
    [Fact]
    public void Match_width_or_height_picks_the_scale_between_the_two_ratios()
    {
        var f = new UiFixture(2160f, 1920f);
        var scaler = f.Canvas.GetComponent<CanvasScaler>()!;
        f.Host.Step();
        Assert.Equal(MathF.Sqrt(2f), f.Canvas.ScaleFactor, 4);

        scaler.MatchWidthOrHeight = 0f;
        f.Host.Step();
        Assert.Equal(2f, f.Canvas.ScaleFactor, 4);

        scaler.MatchWidthOrHeight = 1f;
        f.Host.Step();
        Assert.Equal(1f, f.Canvas.ScaleFactor, 4);
    }

    [Fact]
    public void Scale_and_transform_moves_shape_the_rect_and_anchor_changes_keep_the_anchored_position()
    {
        var f = new UiFixture();
        var panel = f.Element("Panel", f.Canvas.Transform, new Vector2(100f, 0f), new Vector2(200f, 200f));
        f.Host.Step();
        AssertRect(new Rect(540f + 100f - 100f, 960f - 100f, 200f, 200f), panel.CanvasRect);

        // Scaling shrinks around the pivot; moving the transform moves the element.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // A move of the transform is carried over into the anchored position, which becomes (100,
        // 40); otherwise the next layout would put the element back.
        panel.Transform.LocalPosition += new Vector3(0f, 40f, 0f);
        f.Host.Step();
        AssertRect(new Rect(640f - 50f, 1000f - 50f, 100f, 100f), panel.CanvasRect);
        Assert.Equal(new Vector2(100f, 40f), panel.AnchoredPosition);

        // Re-anchoring to the lower-left corner keeps the anchored position relative to the new anchor.
        panel.AnchorMin = panel.AnchorMax = Vector2.Zero;
        f.Host.Step();
        Assert.Equal(new Vector2(100f, 40f), panel.AnchoredPosition);
        // The centre is now 100 right of and 40 above the canvas corner, so the lower edge is at
        // -10: layout does not clamp an element to its canvas.
        AssertRect(new Rect(100f - 50f, 40f - 50f, 100f, 100f), panel.CanvasRect);
    }

    /// <summary>
    /// Until values are set, the safe area is the whole screen and the orientation follows from its
    /// shape: taller gives Portrait, wider gives LandscapeLeft. Width and height cannot tell the
    /// two landscape directions apart, so LandscapeRight has to be set.
    /// </summary>
    [Fact]
    public void Safe_area_and_orientation_default_to_the_screen_and_take_the_hosts_values()
    {
        var f = new UiFixture(1080f, 1920f);
        f.Host.Step();
        Assert.Equal(new Rect(0f, 0f, 1080f, 1920f), f.Ui.SafeArea);
        Assert.Equal(ScreenOrientation.Portrait, f.Ui.Orientation);

        f.ScreenSize = new Vector2(1920f, 1080f);
        f.Host.Step();
        Assert.Equal(ScreenOrientation.LandscapeLeft, f.Ui.Orientation);

        f.Ui.SafeArea = new Rect(0f, 60f, 1920f, 960f);
        f.Ui.Orientation = ScreenOrientation.LandscapeRight;
        Assert.Equal(new Rect(0f, 60f, 1920f, 960f), f.Ui.SafeArea);
        Assert.Equal(ScreenOrientation.LandscapeRight, f.Ui.Orientation);
    }

    /// <summary>
    /// Compares each side to two decimals, because scaling and projection leave small float errors
    /// that an exact comparison of Rect would reject.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
