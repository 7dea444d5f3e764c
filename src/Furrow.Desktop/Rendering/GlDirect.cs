using System.Runtime.InteropServices;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// The few GL 1.x entry points rlgl does not wrap, called straight from the system GL library (exported
/// there on every desktop platform). Resolution can fail; callers then keep to what rlgl offers.
/// </summary>
internal static unsafe partial class GlDirect
{
    public const int Texture2D = 0x0DE1;
    public const int TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, Linear = 0x2601;
    public const int TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessEqual = 0x0203;

    private static readonly delegate* unmanaged<int, int, int, void> s_texParameteri =
        (delegate* unmanaged<int, int, int, void>)Resolve("glTexParameteri");
    private static readonly delegate* unmanaged<int, int*, void> s_getIntegerv = (delegate* unmanaged<int, int*, void>)Resolve("glGetIntegerv");
    private static readonly delegate* unmanaged<void> s_finish = (delegate* unmanaged<void>)Resolve("glFinish");
    private static readonly delegate* unmanaged<void> s_flush = (delegate* unmanaged<void>)Resolve("glFlush");

    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> s_texSubImage2D =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)Resolve("glTexSubImage2D");
    private static readonly delegate* unmanaged<int, int, void> s_pixelStorei = (delegate* unmanaged<int, int, void>)Resolve("glPixelStorei");

    private static readonly delegate* unmanaged<int, int, int, void*, void> s_drawElements =
        (delegate* unmanaged<int, int, int, void*, void>)Resolve("glDrawElements");

    public static bool CanDrawElements => s_drawElements != null;

    /// <summary>glDrawElements of triangles with 32-bit indices from the bound element buffer, from index <paramref name="first"/>.</summary>
    public static void DrawTriangles(int first, int count) =>
        s_drawElements(0x0004, count, 0x1405, (void*)((nint)first * sizeof(uint)));

    public static bool Available => s_texParameteri != null;

    /// <summary>Whether <see cref="UploadRegion"/> can be used.</summary>
    public static bool CanUploadRegions => s_texSubImage2D != null && s_pixelStorei != null;

    /// <summary>
    /// glTexSubImage2D of a rectangle of one mip level of the bound 2D texture, read from rows
    /// <paramref name="rowLength"/> texels long (a rectangle inside a larger CPU image).
    /// </summary>
    public static void UploadRegion(int level, int x, int y, int width, int height, int rowLength, int format, int type, void* pixels)
    {
        if (width <= 0 || height <= 0)
            return;
        const int UnpackRowLength = 0x0CF2;
        s_pixelStorei(UnpackRowLength, rowLength);
        s_texSubImage2D(Texture2D, level, x, y, width, height, format, type, pixels);
        s_pixelStorei(UnpackRowLength, 0);
    }

    /// <summary>
    /// Copies a rectangle of the bound read framebuffer into the bound draw framebuffer (nearest texel).
    /// Raylib-cs binds rlgl's blit without its arguments, so it is declared here with the native signature.
    /// </summary>
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    public static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>glGetIntegerv of one value, or null when the entry point could not be resolved.</summary>
    public static int? GetInteger(int name)
    {
        if (s_getIntegerv == null)
            return null;
        int value = 0;
        s_getIntegerv(name, &value);
        return value;
    }

    public static void TexParameteri(int target, int name, int value) => s_texParameteri(target, name, value);

    /// <summary>Blocks until the GL has executed everything queued (profiling only: it stalls the pipeline).</summary>
    public static void Finish()
    {
        if (s_finish != null)
            s_finish();
    }

    /// <summary>Hands everything queued to the GL to be executed, without waiting for it.</summary>
    public static void Flush()
    {
        if (s_flush != null)
            s_flush();
    }

    private static void* Resolve(string name)
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (NativeLibrary.TryLoad(library, out IntPtr handle) && NativeLibrary.TryGetExport(handle, name, out IntPtr address))
            return (void*)address;
        return null;
    }
}
