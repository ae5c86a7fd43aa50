using System.Runtime.InteropServices;

namespace Player;

/// <summary>
/// Ctrl+C (SIGINT) and SIGTERM ask the run to stop: the frame loop ends after the frame in progress and the run
/// shuts down as when the window is closed, and the exit status is the shell's convention for the signal. A second
/// signal while it is stopping is left to the system, which ends the process at once.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private const int InterruptNumber = 2;
    private const int TerminateNumber = 15;
    private readonly PosixSignalRegistration interrupt;
    private readonly PosixSignalRegistration terminate;
    private int received;

    public StopSignals()
    {
        interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, context => Take(context, InterruptNumber));
        terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => Take(context, TerminateNumber));
    }

    /// <summary>True once a stop signal came.</summary>
    public bool Received => Volatile.Read(ref received) != 0;

    /// <summary>The signal's name for the log, or none.</summary>
    public string? Name => Volatile.Read(ref received) switch
    {
        InterruptNumber => "SIGINT",
        TerminateNumber => "SIGTERM",
        _ => null,
    };

    /// <summary>The exit status a program ended by the signal gives: 128 and the signal's number (130, 143).</summary>
    public int ExitCode => 128 + Volatile.Read(ref received);

    public void Dispose()
    {
        interrupt.Dispose();
        terminate.Dispose();
    }

    private void Take(PosixSignalContext context, int number)
    {
        if (Interlocked.CompareExchange(ref received, number, 0) != 0) return;
        context.Cancel = true;
    }
}
