using Furrow.Desktop.Window;
using Furrow.Engine.Storage;

namespace Furrow.Desktop.Tests.Window;

public class WindowPlacementTests
{
    [Theory]
    // 80 % of 1920x1080 is 1536x864, already 16:9.
    [InlineData(1920, 1080, 1536, 864)]
    [InlineData(2560, 1440, 2048, 1152)]
    // 80 % of 3440x1440 is 2752x1152: the height limits, 1152 * 16 / 9 = 2048.
    [InlineData(3440, 1440, 2048, 1152)]
    // 80 % of 1280x1024 is 1024x819, smaller than 1280x720, which fits the display: 1280x720.
    [InlineData(1280, 1024, 1280, 720)]
    // 1280x720 does not fit 1024x768: 80 % is 819x614, the largest 16:9 in it 819x460.
    [InlineData(1024, 768, 819, 460)]
    // An upright display still opens a landscape window: 80 % of 1080 wide is 864, 864 * 9 / 16 = 486.
    [InlineData(1080, 1920, 864, 486)]
    [InlineData(0, 0, 1280, 720)]
    public void The_default_size_is_landscape_for_the_display(int displayWidth, int displayHeight, int width, int height) =>
        Assert.Equal((width, height), WindowPlacement.DefaultSize(displayWidth, displayHeight));

    [Fact]
    public void A_placement_comes_back_from_the_store_and_a_damaged_size_is_ignored()
    {
        var store = new MemoryPreferenceStore();
        Assert.Null(WindowPlacement.Read(store));
        new WindowPlacement(1600, 900, 120, 80).Write(store);
        Assert.Equal(new WindowPlacement(1600, 900, 120, 80), WindowPlacement.Read(store));

        store.SetInt(WindowPlacement.WidthKey, 12);
        Assert.Null(WindowPlacement.Read(store));
        store.SetInt(WindowPlacement.WidthKey, 1600);
        store.SetInt(WindowPlacement.HeightKey, -5);
        Assert.Null(WindowPlacement.Read(store));
    }

    [Theory]
    [InlineData(120, 80, true)]
    [InlineData(-1400, 80, true)]
    [InlineData(-1550, 80, false)]
    [InlineData(1900, 80, false)]
    [InlineData(120, -10, false)]
    public void A_saved_position_is_used_only_while_the_window_stays_on_the_display(int x, int y, bool used) =>
        Assert.Equal(used, new WindowPlacement(1600, 900, x, y).PositionOnDisplay(1920, 1080));
}
