using System.Diagnostics;

namespace Furrow.Desktop.Tests;

/// <summary>Runs the built furrow program as a child process and collects what it printed.</summary>
internal static class FurrowProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "furrow.dll");

    /// <summary>
    /// A child of a test lives a few seconds: the runtime's instrumented tier (profiling for code it will
    /// not run long enough to use) and the write-xor-execute mapping of freshly compiled code only slow it.
    /// </summary>
    public static void ForShortRuns(ProcessStartInfo psi)
    {
        ArgumentNullException.ThrowIfNull(psi);
        psi.Environment["DOTNET_TieredPGO"] = "0";
        psi.Environment["DOTNET_EnableWriteXorExecute"] = "0";
    }

    public static (int ExitCode, string Out, string Err) Run(string? stdin, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        ForShortRuns(psi);
        psi.ArgumentList.Add(Dll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        // Both outputs read to their end, as they were written, on threads of their own, so that neither
        // pipe fills up while the other is read.
        var stdout = new StreamText(p.StandardOutput);
        var stderr = new StreamText(p.StandardError);
        if (stdin is not null)
        {
            p.StandardInput.Write(stdin);
        }

        p.StandardInput.Close();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            throw new TimeoutException("furrow " + string.Join(' ', args) + " did not finish in 120 s");
        }

        p.WaitForExit();
        return (p.ExitCode, stdout.Text(), stderr.Text());
    }

    /// <summary>A stream read to its end on a thread of its own.</summary>
    private sealed class StreamText
    {
        private readonly Thread m_thread;
        private string m_text = string.Empty;

        public StreamText(StreamReader from)
        {
            m_thread = new Thread(() => m_text = from.ReadToEnd()) { IsBackground = true };
            m_thread.Start();
        }

        public string Text()
        {
            m_thread.Join();
            return m_text;
        }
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
        ForShortRuns(psi);
        psi.ArgumentList.Add(Dll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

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
