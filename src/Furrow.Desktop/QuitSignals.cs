using System.Runtime.InteropServices;

namespace Furrow.Desktop;

/// <summary>
/// Turns SIGTERM and SIGINT (Ctrl+C) into a quit request that the frame loop reads once per frame, so a
/// stopped game takes the normal quit path and saves. A second signal, when the first was not answered,
/// ends the process as the system would.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] m_registrations;
    private volatile int m_signal;

    public QuitSignals()
    {
        m_registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
        ];
    }

    /// <summary>Whether a quit signal arrived.</summary>
    public bool Requested => m_signal != 0;

    /// <summary>The signal's name, for the log ("SIGTERM"), or null.</summary>
    public string? Name => m_signal switch
    {
        0 => null,
        _ when m_signal == (int)PosixSignal.SIGINT => "SIGINT",
        _ => "SIGTERM",
    };

    public void Dispose()
    {
        foreach (var registration in m_registrations)
        {
            registration.Dispose();
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (m_signal != 0)
        {
            return; // the default action ends the process
        }

        m_signal = (int)context.Signal;
        context.Cancel = true;
    }
}
