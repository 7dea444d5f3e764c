/*
 * Checks that the build output holds the font and its licence, then bakes once and inspects the
 * path and font that result reports.
 */
using Furrow.Desktop.Rendering;

namespace Furrow.Desktop.Tests.Rendering;

/// <summary>The UI font comes from beside the program, whatever fonts the machine has.</summary>
public class UiFontTests
{
    [Fact]
    public void The_font_shipped_beside_the_program_is_the_one_baked()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans-Bold.ttf");
        Assert.True(File.Exists(shipped), shipped + " is not in the build output");
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVu-LICENSE.txt")), "the font's licence travels with it");

        using var bake = UiFontBake.Bake();
        // Compared as exact strings, so another spelling of the same file's path fails too.
        Assert.Equal(shipped, bake.Path);
        Assert.True(bake.Font is not null, bake.Error);
    }
}
