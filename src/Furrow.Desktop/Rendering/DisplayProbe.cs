using System.Runtime.InteropServices;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// Checks, before any window is created, that a window can be opened here. Raylib's window creation
/// takes the whole process down (GLFW segfault) when there is no display, so the host asks first.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>Probes the display server and the OpenGL library for the current platform.</summary>
    public static DisplayStatus Check()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return new DisplayStatus(true, "");
        return CheckLinux();
    }

    /// <summary>The one line the host prints when <paramref name="status"/> says no window can be opened.</summary>
    public static string DescribeFailure(DisplayStatus status) =>
        $"furrow: cannot open a window: {status.Reason} Run with --headless to play without a window.";

    private static DisplayStatus CheckLinux()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            // GLFW as shipped with Raylib-cs talks to X11 (XWayland under Wayland), so DISPLAY is needed either way.
            return new DisplayStatus(false, string.IsNullOrEmpty(wayland)
                ? "no display (DISPLAY and WAYLAND_DISPLAY are not set)."
                : $"Wayland session '{wayland}' without XWayland (DISPLAY is not set).");
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11))
            return new DisplayStatus(false, "libX11.so.6 is not installed (package libx11-6).");
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open)
                || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr close))
                return new DisplayStatus(false, "libX11 lacks XOpenDisplay.");
            IntPtr connection;
            unsafe
            {
                connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
                if (connection != IntPtr.Zero)
                    _ = ((delegate* unmanaged<IntPtr, int>)close)(connection);
            }
            if (connection == IntPtr.Zero)
                return new DisplayStatus(false, $"the X display '{display}' refused the connection or is not running.");
        }
        finally
        {
            NativeLibrary.Free(x11);
        }

        if (!NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl))
            return new DisplayStatus(false, "no OpenGL library (libGL.so.1; packages libgl1, libglx-mesa0, libgl1-mesa-dri).");
        NativeLibrary.Free(gl);
        return new DisplayStatus(true, "");
    }
}
