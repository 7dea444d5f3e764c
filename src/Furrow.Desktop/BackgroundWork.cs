using System.Runtime.ExceptionServices;

namespace Furrow.Desktop;

/// <summary>
/// One piece of the start-up run on a thread of its own while the main thread opens the window; the
/// result is handed over whole when <see cref="Finish"/> is called, so nothing is used by two threads at once.
/// </summary>
internal sealed class BackgroundWork<T>
    where T : class
{
    private readonly Thread m_thread;
    private T? m_result;
    private ExceptionDispatchInfo? m_failure;

    private BackgroundWork(string name, Func<T> work)
    {
        m_thread = new Thread(() =>
        {
            try
            {
                m_result = work();
            }
#pragma warning disable CA1031 // every failure is handed to the main thread, which throws it again
            catch (Exception e)
#pragma warning restore CA1031
            {
                m_failure = ExceptionDispatchInfo.Capture(e);
            }
        })
        {
            Name = name,
            IsBackground = true,
        };
    }

    public static BackgroundWork<T> Begin(string name, Func<T> work)
    {
        var begun = new BackgroundWork<T>(name, work);
        begun.m_thread.Start();
        return begun;
    }

    /// <summary>Waits for the result; throws what the work threw.</summary>
    public T Finish()
    {
        m_thread.Join();
        m_failure?.Throw();
        return m_result!;
    }

    /// <summary>The caller cannot use the result after all: waits for it and disposes it.</summary>
    public void Abandon()
    {
        m_thread.Join();
        (m_result as IDisposable)?.Dispose();
    }
}
