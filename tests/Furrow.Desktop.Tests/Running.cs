using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;

namespace Furrow.Desktop.Tests;

/// <summary>A furrow process started by a test, with its output collected line by line as it comes.</summary>
internal sealed class Running : IDisposable
{
    private readonly BlockingCollection<string> m_lines = [];
    private readonly StringBuilder m_out = new();
    private readonly StringBuilder m_err = new();
    private readonly Lock m_lock = new();

    public Running(Process process)
    {
        Process = process;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                m_lines.CompleteAdding();
                return;
            }

            lock (m_lock)
            {
                m_out.Append(e.Data).Append('\n');
            }

            m_lines.Add(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (m_lock)
                {
                    m_err.Append(e.Data).Append('\n');
                }
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.StandardInput.Close();
    }

    public Process Process { get; }

    public string Out
    {
        get
        {
            lock (m_lock)
            {
                return m_out.ToString();
            }
        }
    }

    public string Err
    {
        get
        {
            lock (m_lock)
            {
                return m_err.ToString();
            }
        }
    }

    /// <summary>Waits until a line of stdout satisfies <paramref name="match"/>; false when the bound passes or the output ends first.</summary>
    public bool WaitForLine(Func<string, bool> match, TimeSpan bound)
    {
        using var timeout = new CancellationTokenSource(bound);
        try
        {
            foreach (var line in m_lines.GetConsumingEnumerable(timeout.Token))
            {
                if (match(line))
                {
                    return true;
                }
            }
        }
        catch (OperationCanceledException)
        {
        }

        return false;
    }

    /// <summary>Waits for the exit within the bound, killing the process when it does not come; true when it exited by itself.</summary>
    public bool WaitForExit(TimeSpan bound)
    {
        if (Process.WaitForExit(bound))
        {
            Process.WaitForExit(); // drains the output
            return true;
        }

        Process.Kill(true);
        Process.WaitForExit();
        return false;
    }

    public void Dispose()
    {
        if (!Process.HasExited)
        {
            Process.Kill(true);
            Process.WaitForExit();
        }

        Process.Dispose();
        m_lines.Dispose();
    }
}
