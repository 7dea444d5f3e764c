/*
 * Checks the list of draw commands that the UI produces from its canvases: which graphics get a
 * command, in what order, and with which values. Each test sets up elements on a UiFixture, steps
 * the host so that layout and drawing run, and compares the commands with numbers worked out by
 * hand. Screen canvases are measured in pixels after the canvas scale, world-space ones after
 * projection through the camera. Property changes need a further step before the commands are read
 * again.
 */
using System.Numerics;
using Furrow.Engine.Cameras;
using Furrow.Engine.Mathematics;
using Furrow.Engine.UI;

namespace Furrow.Engine.Tests.UI;

public sealed class DrawCommandTests
{
    /// <summary>
    /// The fill amount is limited to the range 0 to 1, so 1.7 arrives as 1 and -0.5 as 0. A Simple
    /// image reports a full 1 although 0.3 was set, while its method and origin are still passed on
    /// as they are.
    /// </summary>
    [Theory]
    [InlineData(ImageType.Filled, FillMethod.Radial360, 0.3f, 2, 0.3f)]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 1.7f, 1, 1f)]
    [InlineData(ImageType.Filled, FillMethod.Vertical, -0.5f, 0, 0f)]
    [InlineData(ImageType.Simple, FillMethod.Horizontal, 0.3f, 0, 1f)]
    public void Filled_images_carry_their_fill_in_the_draw_commands(ImageType type, FillMethod method, float amount, int origin, float expected)
    {
        var f = new UiFixture();
        var gauge = f.Element("Gauge", f.Canvas.Transform, Vector2.Zero, new Vector2(400f, 60f)).GameObject.AddComponent<Image>();
        gauge.Sprite = "gauge_fill";
        gauge.Type = type;
        gauge.FillMethod = method;
        gauge.FillAmount = amount;
        gauge.FillOrigin = origin;
        f.Host.Step();

        var c = Assert.Single(f.Commands());
        Assert.Equal(UiDrawKind.Image, c.Kind);
        Assert.Equal("gauge_fill", c.Sprite);
        Assert.Equal(type, c.ImageType);
        Assert.Equal(method, c.FillMethod);
        Assert.Equal(origin, c.FillOrigin);
        Assert.Equal(expected, c.FillAmount, 4);
    }

    /// <summary>
    /// Covers changes made to an element that already has a layout: the set of graphics and the
    /// live group must be looked up afresh, or a component added, disabled or destroyed later would
    /// be missed or drawn too long.
    /// </summary>
    [Fact]
    public void Graphics_and_groups_added_removed_or_toggled_after_layouts_are_drawn_as_they_stand()
    {
        var f = new UiFixture();
        var element = f.Element("Badge", f.Canvas.Transform, Vector2.Zero, new Vector2(100f, 100f)).GameObject;
        var image = element.AddComponent<Image>();
        f.Host.Step(2);
        Assert.Equal([UiDrawKind.Image], f.Commands().Select(c => c.Kind));

        // A second graphic and a group come after the element was laid out.
        var text = element.AddComponent<Text>();
        text.Content = "7";
        var group = element.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        f.Host.Step();
        var commands = f.Commands();
        Assert.Equal([UiDrawKind.Image, UiDrawKind.Text], commands.Select(c => c.Kind));
        Assert.All(commands, c => Assert.Equal(0.5f, c.Color.A, 4));

        // A disabled group no longer dims; a second live one behind it does.
        group.Enabled = false;
        var second = element.AddComponent<CanvasGroup>();
        // The value tells the outcomes apart: if the disabled group still counted, the alpha would
        // be 0.5 * 0.25 = 0.125, not 0.25.
        second.Alpha = 0.25f;
        image.Enabled = false;
        f.Host.Step();
        var c = Assert.Single(f.Commands());
        Assert.Equal(UiDrawKind.Text, c.Kind);
        Assert.Equal(0.25f, c.Color.A, 4);

        // Once these are gone the element still holds the first group, disabled with alpha 0.5, so
        // the full alpha below also shows that this group stays without effect.
        f.Scene.Destroy(second);
        f.Scene.Destroy(text);
        image.Enabled = true;
        f.Host.Step(2); // removals take effect at the end of the frame
        c = Assert.Single(f.Commands());
        Assert.Equal(UiDrawKind.Image, c.Kind);
        Assert.Equal(1f, c.Color.A, 4);
    }

    /// <summary>
    /// The 540 x 960 screen gives the canvas a scale of 0.5, so lengths in the commands are half of
    /// those set here: corner radius 40 becomes 20, font size 64 becomes 32 and outline 6 becomes
    /// 3. Colours are not scaled.
    /// </summary>
    [Fact]
    public void Commands_list_panels_and_labels_in_draw_order_with_pixel_sizes()
    {
        var f = new UiFixture(540f, 960f);
        // The overlay is made first but has sort order 10, so its popup must come last; creation
        // order alone would put it in front of the panel in the list.
        var overlay = f.MakeCanvas("Overlay", 10);
        f.Element("Popup", overlay.Transform, Vector2.Zero, new Vector2(100f, 100f)).GameObject.AddComponent<Image>().Sprite = "icon_coin";

        var panelRect = f.Element("Panel", f.Canvas.Transform, Vector2.Zero, new Vector2(600f, 300f));
        var panel = panelRect.GameObject.AddComponent<Image>();
        panel.CornerRadius = 40f;
        panel.Color = Color.FromHex("#FFAA00");
        var label = f.Element("Label", panelRect.Transform, Vector2.Zero, new Vector2(500f, 100f)).GameObject.AddComponent<Text>();
        label.Content = "12<sprite=0>";
        label.FontSize = 64f;
        label.Bold = true;
        label.Alignment = TextAlignment.Right;
        label.OutlineWidth = 6f;
        label.OutlineColor = new Color(0f, 0f, 0f, 0.5f);
        // A text without content yields no command, which is why three commands are expected from
        // four graphics.
        f.Element("Empty", panelRect.Transform, Vector2.Zero, new Vector2(10f, 10f)).GameObject.AddComponent<Text>();
        f.Host.Step();

        var commands = f.Commands();
        Assert.Equal([UiDrawKind.RoundedPanel, UiDrawKind.Text, UiDrawKind.Image], commands.Select(c => c.Kind));
        Assert.Equal([0, 0, 10], commands.Select(c => c.SortOrder));

        var p = commands[0];
        Assert.Equal(20f, p.CornerRadius, 3);
        Assert.Equal(Color.FromHex("#FFAA00"), p.Color);
        // The 600 x 300 panel covers 300 x 150 pixels and is centred on (270, 480), so its corner
        // lies 150 and 75 pixels before that point.
        RectLayoutTests.AssertRect(new Rect(270f - 150f, 480f - 75f, 300f, 150f), p.ScreenRect);

        var t = commands[1];
        Assert.Equal("12<sprite=0>", t.Text);
        Assert.Equal(32f, t.FontSize, 3);
        Assert.Equal(3f, t.OutlineWidth, 3);
        Assert.Equal(0.5f, t.OutlineColor.A, 3);
        Assert.True(t.Bold);
        Assert.Equal(TextAlignment.Right, t.Alignment);
        // The command refers back to the very component it was made from, not to an equal one.
        Assert.Same(label, t.Source);
    }

    /// <summary>
    /// World-space commands come before those of the screen canvas, so the HUD is drawn over them,
    /// and they carry their distance from the camera as Depth.
    /// </summary>
    [Fact]
    public void World_space_canvases_are_projected_through_the_camera_and_drawn_under_the_screen()
    {
        var f = new UiFixture(1000f, 1000f);
        var cameraGo = f.Scene.CreateObject("Camera");
        cameraGo.Tag = Camera.MainCameraTag;
        cameraGo.AddComponent<Camera>().FieldOfView = 90f;

        var worldGo = f.Scene.CreateObject("Picto");
        worldGo.Transform.Position = new Vector3(0f, 0f, 10f);
        var world = worldGo.AddComponent<Canvas>();
        world.RenderMode = RenderMode.WorldSpace;
        // The canvas is 100 units wide, and at 0.01 metres a unit that makes it 1 metre in the
        // scene.
        world.WorldUnitSize = 0.01f;
        world.RectTransform.SizeDelta = new Vector2(100f, 100f);
        worldGo.AddComponent<Image>();
        var label = f.Element("Value", worldGo.Transform, new Vector2(0f, 25f), new Vector2(100f, 50f)).GameObject.AddComponent<Text>();
        label.Content = "+3";
        label.FontSize = 40f;
        f.Element("Hud", f.Canvas.Transform, Vector2.Zero, new Vector2(10f, 10f)).GameObject.AddComponent<Image>();
        f.Host.Step();

        var commands = f.Commands();
        Assert.Equal([true, true, false], commands.Select(c => c.IsWorldSpace));

        // One metre at 10 m with a 90° view of 1000 px: 50 px, centred.
        RectLayoutTests.AssertRect(new Rect(475f, 475f, 50f, 50f), commands[0].ScreenRect);
        // At 50 pixels a metre the label's offset of 25 units is 12.5 pixels up and its height of
        // 50 units is 25 pixels, so it spans y from 500 to 525. The font size of 40 units comes
        // out as 20 pixels in the same way.
        RectLayoutTests.AssertRect(new Rect(475f, 500f, 50f, 25f), commands[1].ScreenRect);
        Assert.Equal(20f, commands[1].FontSize, 2);
        Assert.Equal(10f, commands[0].Depth, 3);

        // Behind the camera it is not drawn and takes no pointer.
        worldGo.Transform.Position = new Vector3(0f, 0f, -10f);
        f.Host.Step();
        Assert.Equal([false], f.Commands().Select(c => c.IsWorldSpace));
    }
}
