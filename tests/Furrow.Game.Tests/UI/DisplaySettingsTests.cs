using System.Numerics;
using Nerva.UI;

namespace Furrow.Game.Tests.UI;

public class DisplaySettingsTests
{
    [Theory]
    [InlineData(0, 540f, 960f, 0.85f)] // smaller always fits
    [InlineData(1, 540f, 960f, 1f)]
    [InlineData(3, 540f, 960f, 1f)] // a phone-shaped window has no width to spare
    [InlineData(2, 960f, 540f, 1.18f)] // landscape: plenty
    [InlineData(3, 1920f, 1080f, 1.36f)]
    [InlineData(3, 640f, 960f, 1.185f)] // a little wider than 9:16: grows only that far
    [InlineData(9, 1920f, 1080f, 1.36f)] // steps beyond the last are the last
    [InlineData(-4, 540f, 960f, 0.85f)]
    public void The_interface_grows_only_into_spare_width(int step, float width, float height, float expected) =>
        Assert.Equal(expected, DisplaySettings.EffectiveScale(step, new Vector2(width, height)), 3);

    [Fact]
    public void A_size_step_changes_how_many_pixels_a_canvas_unit_takes_and_is_stored()
    {
        var rig = new ScreensRig();
        var canvas = rig.Scene.Find("UICanvas")!;
        var display = canvas.GetComponent<DisplaySettings>()!;
        var card = rig.Element("SettingsView/PopUp");
        rig.Ui.OpenViewAdditive("settings", null);
        rig.Host.RunFor(1f); // past the bounce
        var normal = card.ScreenRect.Width;

        display.SetInterfaceSize(0);
        rig.Host.Step();
        Assert.Equal(normal * 0.85f, card.ScreenRect.Width, 1);
        Assert.Equal(0, rig.Save.GetInterfaceSize());
        display.SetInterfaceSize(7);
        Assert.Equal(3, display.InterfaceSize);
    }
}
