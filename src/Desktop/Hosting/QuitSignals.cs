using System.Runtime.InteropServices;

namespace Silkfall.Desktop.Hosting;

/// <summary>
/// Ctrl+C and SIGTERM (a logout, a process manager) ask the game to quit as the close button does, so the
/// loop ends between frames and the data is saved. A second signal while that is under way is left to
/// the system, so a game that is stuck can still be stopped.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private volatile bool requested;

    public QuitSignals()
    {
        registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
        ];
    }

    public bool Requested => requested;

    /// <summary>The signal that asked, for the log; null while none has.</summary>
    public PosixSignal? Signal { get; private set; }

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (requested)
        {
            return;
        }

        Signal = context.Signal;
        requested = true;
        context.Cancel = true;
    }
}
