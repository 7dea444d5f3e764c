using System.Runtime.InteropServices;

namespace Furrow.Desktop.Audio;

/// <summary>
/// Sends the process's standard error to /dev/null for a moment: the sound libraries under Raylib
/// (ALSA above all) print dozens of lines when there is no sound card, and the game reports that in one
/// line of its own. On Windows, or when the redirection fails, nothing changes.
/// </summary>
internal static partial class QuietStandardError
{
    private const int StandardError = 2;
    private const int WriteOnly = 1;

    /// <summary>Runs <paramref name="action"/> with standard error silenced.</summary>
    public static T Run<T>(Func<T> action)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
        {
            return action();
        }

        int saved;
        int quiet;
        try
        {
            saved = Dup(StandardError);
            quiet = Open("/dev/null", WriteOnly);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return action();
        }

        if (saved < 0 || quiet < 0 || Dup2(quiet, StandardError) < 0)
        {
            Close(quiet);
            Close(saved);
            return action();
        }

        try
        {
            return action();
        }
        finally
        {
            _ = Dup2(saved, StandardError);
            Close(saved);
            Close(quiet);
        }
    }

    private static void Close(int fd)
    {
        if (fd >= 0)
        {
            _ = CloseFd(fd);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int CloseFd(int fd);
}
