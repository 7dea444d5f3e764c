using Furrow.Desktop.Rendering;
using Raylib_cs;

namespace Furrow.Desktop.Tests.Rendering;

/// <summary>
/// A real window for a rendering test, and a folder for its screenshots: opened at once (the test fails
/// with the reason when the display cannot open one), closed with the folder removed when disposed. Set
/// FURROW_KEEP_TEST_SHOTS to keep the screenshots. Raylib has one window per process: one at a time.
/// </summary>
internal sealed class TestWindow : IDisposable
{
    private TestWindow(int width, int height, string title)
    {
        Width = width;
        Height = height;
        Folder = Path.Combine(Path.GetTempPath(), "furrow-" + title.Replace(' ', '-') + "-" + Guid.NewGuid().ToString("N"));
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Where the test's screenshots go; made by the first capture.</summary>
    public string Folder { get; }

    public static TestWindow Open(int width, int height, string title)
    {
        DisplayStatus display = DisplayProbe.Check();
        Assert.True(display.CanOpenWindow, $"window tests run under Xvfb (xvfb-run -a dotnet test): {display.Reason}");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, title);
        return new TestWindow(width, height, title);
    }

    /// <summary>A path in <see cref="Folder"/>: <c>ShotPath("nested", "frame.png")</c>.</summary>
    public string ShotPath(params string[] parts) => Path.Combine([Folder, .. parts]);

    public void Dispose()
    {
        Raylib.CloseWindow();
        if (Directory.Exists(Folder) && Environment.GetEnvironmentVariable("FURROW_KEEP_TEST_SHOTS") is not { Length: > 0 })
        {
            Directory.Delete(Folder, recursive: true);
        }
    }
}
