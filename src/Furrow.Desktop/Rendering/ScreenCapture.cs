using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>Saves the current back buffer to an image file.</summary>
public static class ScreenCapture
{
    /// <summary>
    /// Writes what is on screen to <paramref name="path"/> (format from the extension, e.g. .png), creating
    /// folders. Call after drawing and before EndDrawing swaps the buffers. Returns false when the export failed.
    /// </summary>
    /// <remarks>Raylib's TakeScreenshot drops folders and writes into the start-up directory, hence this.</remarks>
    public static bool Save(string path)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        Rlgl.DrawRenderBatchActive(); // queued 2D quads are not in the back buffer yet
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, full);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
