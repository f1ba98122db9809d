using System.Runtime.InteropServices;

namespace Quarn.Desktop.Window;

/// <summary>
/// A terminal's Ctrl+C or a session's SIGTERM asks the program to close like the window's close
/// button, so it can save its state. Registered before the window appears.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration _int;
    private readonly PosixSignalRegistration _term;
    private volatile bool _requested;

    public QuitSignals()
    {
        _int = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        _term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
    }

    public bool Requested => _requested;

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _requested = true;
    }

    public void Dispose()
    {
        _int.Dispose();
        _term.Dispose();
    }
}
