namespace Furrow.Desktop.Commands;

/// <summary>
/// Where a command writes and reads: the process's console in the program, text buffers in tests.
/// <paramref name="IsInteractive"/> says whether a person can answer a question on <paramref name="In"/>.
/// </summary>
public sealed record CommandConsole(TextWriter Out, TextWriter Error, TextReader In, bool IsInteractive)
{
    /// <summary>The process's own console; questions are asked only when stdin is a terminal.</summary>
    public static CommandConsole System()
    {
#pragma warning disable RS0030 // command output is the console by definition: this is the one place that reaches it
        return new CommandConsole(Console.Out, Console.Error, Console.In, !Console.IsInputRedirected);
#pragma warning restore RS0030
    }
}
