using System.Runtime.InteropServices;

namespace Quarrow.Desktop.Startup;

/// <summary>
/// The system asking the program to stop (a logout, a shutdown, a process manager, Ctrl+C in the terminal) is taken as
/// the player quitting: the signal only sets a flag, and the main loop then quits the way closing the window does, so
/// the quit save runs, a recording gets its end and the log its closing line before the program exits.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private static readonly PosixSignal[] Handled = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile int received;
    private bool noted;

    public QuitSignals()
    {
        foreach (var signal in Handled)
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // This system has no such signal; the others are still heard.
            }
        }
    }

    /// <summary>A stop was asked for; set from the signal's own thread.</summary>
    public bool Requested => received != 0;

    /// <summary>The first time a stop is seen on the main thread, the reason for the log; null otherwise.</summary>
    public string? TakeReason()
    {
        if (!Requested || noted) return null;
        noted = true;
        var name = Array.Find(Handled, s => (int)s == received) is var s && s != 0 ? s.ToString() : $"signal {received}";
        return $"Asked to stop by {name}: quitting as if the window were closed.";
    }

    private void OnSignal(PosixSignalContext context)
    {
        // Without this the runtime ends the process at once, before anything is saved.
        context.Cancel = true;
        received = (int)context.Signal;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
