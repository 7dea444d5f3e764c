using Furrow.Desktop.Rendering;

namespace Furrow.Desktop.Tests.Rendering;

public class RenderScaleTests
{
    [Theory]
    [InlineData(540, 960, 1f, 540, 960)]
    [InlineData(540, 960, 0.5f, 270, 480)]
    [InlineData(1080, 1920, 0.5f, 540, 960)]
    [InlineData(540, 960, 0.3f, 162, 288)]
    [InlineData(541, 961, 0.5f, 270, 480)] // halves round to even
    [InlineData(540, 960, 0.05f, 54, 96)] // held at the 0.1 floor
    [InlineData(540, 960, 3f, 540, 960)] // never above the window
    [InlineData(540, 960, float.NaN, 540, 960)]
    [InlineData(5, 5, 0.1f, 1, 1)] // never an empty picture
    public void The_3D_view_is_drawn_at_the_scaled_size(int width, int height, float scale, int expectedWidth, int expectedHeight) =>
        Assert.Equal((expectedWidth, expectedHeight), SceneRenderer.ScaledSize(width, height, scale));
}
