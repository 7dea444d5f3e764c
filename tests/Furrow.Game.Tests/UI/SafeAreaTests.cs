using System.Numerics;
using Furrow.Engine.UI;

namespace Furrow.Game.Tests.UI;

public class SafeAreaTests
{
    [Fact]
    public void The_hud_panel_follows_the_safe_area_and_is_refitted_only_when_something_changed()
    {
        var rig = new HudRig();
        var panel = rig.View.Transform.Find("SafeArea")!.GameObject.GetComponent<RectTransform>()!;
        var ui = rig.Scene.GetSystem<UiSystem>();
        rig.OpenGame();
        Assert.Equal(Vector2.Zero, panel.AnchorMin);
        Assert.Equal(Vector2.One, panel.AnchorMax);

        // A notch of 96 pixels at the top and a bar of 48 at the bottom of the 1080×1920 screen.
        ui.SafeArea = new Rect(0f, 48f, 1080f, 1920f - 48f - 96f);
        rig.Host.Step();
        Assert.Equal(new Vector2(0f, 48f / 1920f), panel.AnchorMin);
        Assert.Equal(new Vector2(1f, (1920f - 96f) / 1920f), panel.AnchorMax);

        // Nothing changed: anchors set by hand stay.
        panel.AnchorMin = Vector2.Zero;
        rig.Host.Step();
        Assert.Equal(Vector2.Zero, panel.AnchorMin);

        // The device turns: refitted.
        ui.Orientation = ScreenOrientation.PortraitUpsideDown;
        rig.Host.Step();
        Assert.Equal(new Vector2(0f, 48f / 1920f), panel.AnchorMin);

        // A safe area that reaches outside the screen is left alone.
        ui.SafeArea = new Rect(-10f, 0f, 1080f, 1920f);
        rig.Host.Step();
        Assert.Equal(new Vector2(0f, 48f / 1920f), panel.AnchorMin);
    }
}
