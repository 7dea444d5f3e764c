using System.Runtime.InteropServices;

namespace Furrow.Desktop;

/// <summary>
/// On Windows the released furrow.exe is a windowed program (it opens no console window of its own when a
/// player starts it). Started from a console, it writes into that console instead, so that
/// <c>--version</c>, <c>--help</c>, the subcommands and the one-line errors still reach the person who
/// typed them; output that was redirected (to a file, a pipe) already has its handles and is left alone.
/// Must run before anything touches the console.
/// </summary>
internal static partial class ParentConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutput = -11;
    private const int StdError = -12;

    public static void Attach()
    {
        if (!OperatingSystem.IsWindows())
        {
            return;
        }

        if (GetStdHandle(StdOutput) == 0 || GetStdHandle(StdError) == 0)
        {
            // Fails when there is no parent console (started from the desktop): the output then goes nowhere, as for any windowed program.
            _ = AttachConsole(AttachParentProcess);
        }
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int handle);
}
