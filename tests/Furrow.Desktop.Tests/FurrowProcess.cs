/*
 * Runs the built program for the tests and gives them the folder helpers they share. A run either
 * goes to its end, with exit code and output returned together, or is handed back still running
 * for the caller to follow and signal. Both ways start the same dll through dotnet with all three
 * standard streams redirected.
 */
using System.Diagnostics;

namespace Furrow.Desktop.Tests;

/// <summary>Runs the built furrow program as a child process and collects what it printed.</summary>
internal static class FurrowProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "furrow.dll");

    /// <summary>
    /// A null stdin means the child finds its input already at the end. Throws TimeoutException if
    /// the child outlives the limit.
    /// </summary>
    public static (int ExitCode, string Out, string Err) Run(string? stdin, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        // Both pipes are drained while the child runs. Left unread, a full pipe would block the
        // child and the wait below would time out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (stdin is not null)
        {
            p.StandardInput.Write(stdin);
        }

        // Closed even when nothing was written, so a child that reads its input sees the end
        // instead of waiting.
        p.StandardInput.Close();
        if (!p.WaitForExit(120_000))
        {
            // Passing true also ends any processes the child started.
            p.Kill(true);
            throw new TimeoutException("furrow " + string.Join(' ', args) + " did not finish in 120 s");
        }

        p.WaitForExit();
        return (p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    /// <summary>Starts the program and keeps it running; read its output as it comes with <see cref="Running.WaitForLine"/>.</summary>
    public static Running Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        // Unlike in Run, standard input is left open here.
        return new Running(Process.Start(psi)!);
    }

    /// <summary>Sends a POSIX signal ("TERM", "INT") to the process, as a shell's kill does.</summary>
    public static void Signal(Process process, string name)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + name, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }, UseShellExecute = false })!;
        kill.WaitForExit();
        // A zero exit says the signal was sent, not that the process has ended.
        Assert.Equal(0, kill.ExitCode);
    }

    /// <summary>
    /// Copies recursively. A file already present in the target makes File.Copy throw, and a target
    /// inside the source would be copied into itself without end.
    /// </summary>
    public static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var dir in Directory.GetDirectories(from))
        {
            CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }

    /// <summary>
    /// The caller deletes the folder; the random name keeps tests from sharing one.
    /// </summary>
    public static string TempFolder()
    {
        var path = Path.Combine(Path.GetTempPath(), "furrow-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }
}
