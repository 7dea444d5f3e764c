/*
 * Checks two layout cases end to end on a UiFixture: a template instantiated under a canvas, and a
 * world-space canvas seen through a camera. Both run host frames first and then look at
 * rectangles, draw commands or recorded clicks.
 */
using System.Numerics;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;

namespace Furrow.Engine.Tests.UI;

public sealed class UiTemplateTests
{
    [Fact]
    public void A_copied_template_keeps_its_anchored_position_under_its_new_parent()
    {
        var f = new UiFixture();
        var template = GameObject.CreateTemplate(f.Scene, "Counter");
        var rt = template.AddComponent<RectTransform>();
        // Anchors and pivot sit at the parent's top left with Y pointing up, so the offset (10,
        // -10) puts the bottom edge at 1920 - 10 - 80 = 1830.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0f, 1f);
        rt.SizeDelta = new Vector2(200f, 80f);
        rt.AnchoredPosition = new Vector2(10f, -10f);
        var icon = f.Scene.CreateObject("Icon", template.Transform).AddComponent<Image>();
        icon.Sprite = "icon_coin";

        var copy = f.Scene.Instantiate(template, f.Canvas.Transform);
        f.Host.Step();

        var copyRect = copy.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(10f, -10f), copyRect.AnchoredPosition);
        RectLayoutTests.AssertRect(new Rect(10f, 1920f - 10f - 80f, 200f, 80f), copyRect.CanvasRect);
        Assert.Equal(["icon_coin"], f.Commands().Select(c => c.Sprite));
        // The command must come from the copied Image, not from the template's own.
        Assert.NotSame(icon, f.Commands()[0].Source);
    }

    [Fact]
    public void World_space_elements_take_the_pointer_at_their_projected_place_under_the_screen_ui()
    {
        var f = new UiFixture(1000f, 1000f);
        var cameraGo = f.Scene.CreateObject("Camera");
        cameraGo.AddComponent<Furrow.Engine.Cameras.Camera>().FieldOfView = 90f;
        var worldGo = f.Scene.CreateObject("Sign");
        worldGo.Transform.Position = new Vector3(0f, 0f, 10f);
        var world = worldGo.AddComponent<Canvas>();
        world.RenderMode = RenderMode.WorldSpace;
        world.WorldUnitSize = 0.01f;
        world.RectTransform.SizeDelta = new Vector2(100f, 100f);
        var clicks = new List<string>();
        f.MakeButton("WorldButton", worldGo.Transform, Vector2.Zero, new Vector2(100f, 100f), clicks);

        f.Click(new Vector2(500f, 500f));
        // At distance 10 a 90 degree view spans 20 units over 1000 pixels, or 50 pixels per unit.
        // The button is 100 * 0.01 = 1 unit wide and covers 475 to 525, so 500 hits and 540
        // misses.
        f.Click(new Vector2(540f, 500f));
        Assert.Equal(["WorldButton"], clicks);

        // A screen panel over the same spot hides it from the pointer.
        f.Element("Veil", f.Canvas.Transform, Vector2.Zero, new Vector2(2000f, 2000f)).GameObject.AddComponent<Image>();
        f.Click(new Vector2(500f, 500f));
        Assert.Equal(["WorldButton"], clicks);
        Assert.True(f.Ui.IsPointerOverUi(UiSystem.MousePointerId));
    }
}
