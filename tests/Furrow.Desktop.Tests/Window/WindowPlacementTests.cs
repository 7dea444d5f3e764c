/*
 * Checks the rules for a game window's size and position by calling WindowPlacement directly, so
 * no window or display is needed. One group feeds display sizes in and compares the computed
 * first-run size. Another passes text through a real file in a temporary folder, which each test
 * creates for itself and deletes in a finally block. The last decides whether a saved position
 * still suits a 1920x1080 display.
 */
using Furrow.Desktop.Window;
using Furrow.Engine.Diagnostics;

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

    /// <summary>
    /// Width and height must both be plausible, and the position is either absent or complete:
    /// three numbers reject the whole text, not just the lone x. A negative x is kept, since a
    /// window may hang over the left edge.
    /// </summary>
    [Theory]
    [InlineData("1600 900 120 80\n", 1600, 900, 120, 80)]
    [InlineData("1600 900", 1600, 900, null, null)]
    [InlineData("1600 900 -40 80", 1600, 900, -40, 80)]
    [InlineData("12 900 0 0", null, null, null, null)]
    [InlineData("1600 -5 0 0", null, null, null, null)]
    [InlineData("1600 900 120", null, null, null, null)]
    [InlineData("wide tall", null, null, null, null)]
    [InlineData("", null, null, null, null)]
    [InlineData("99999 900", null, null, null, null)]
    public void A_kept_placement_is_read_back_and_anything_else_opens_as_a_first_run(string text, int? width, int? height, int? x, int? y)
    {
        var folder = Directory.CreateTempSubdirectory("furrow-window-");
        try
        {
            var path = WindowPlacement.FileIn(folder.FullName);
            // Before the file exists, reading must give null rather than throw, as on a first run.
            Assert.Null(WindowPlacement.Read(path));
            File.WriteAllText(path, text);
            // A null width in a row means that no placement is expected; rows with a width also
            // give a height, so height!.Value cannot fail.
            var expected = width is { } w ? new WindowPlacement(w, height!.Value, x, y) : (WindowPlacement?)null;
            Assert.Equal(expected, WindowPlacement.Read(path));
        }
        finally
        {
            folder.Delete(true);
        }
    }

    [Fact]
    public void A_placement_written_is_read_back_and_a_folder_that_cannot_be_written_is_one_warning()
    {
        var folder = Directory.CreateTempSubdirectory("furrow-window-");
        try
        {
            var log = new Log();
            var sink = new CaptureSink();
            log.AddSink(sink);
            var path = WindowPlacement.FileIn(folder.FullName);
            new WindowPlacement(1600, 900, 120, 80).Write(path, log);
            Assert.Equal(new WindowPlacement(1600, 900, 120, 80), WindowPlacement.Read(path));

            // The "missing" subfolder is never created, so this write fails; it must log one
            // warning naming the path and not throw.
            new WindowPlacement(1600, 900, 120, 80).Write(Path.Combine(folder.FullName, "missing", WindowPlacement.FileName), log);
            Assert.Single(sink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("missing", StringComparison.Ordinal));
        }
        finally
        {
            folder.Delete(true);
        }
    }

    /// <summary>
    /// With a 1600-wide window, x = -1400 leaves 200 pixels showing and passes, while -1550 leaves
    /// 50 and 1900 leaves 20, and both fail. At y = -10 the top edge is above the display, which is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(120, 80, true)]
    [InlineData(-1400, 80, true)]
    [InlineData(-1550, 80, false)]
    [InlineData(1900, 80, false)]
    [InlineData(120, -10, false)]
    public void A_saved_position_is_used_only_while_the_window_stays_on_the_display(int x, int y, bool used) =>
        Assert.Equal(used, new WindowPlacement(1600, 900, x, y).PositionOnDisplay(1920, 1080));
}
