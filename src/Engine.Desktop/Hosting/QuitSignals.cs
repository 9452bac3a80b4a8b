using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Turns the first Ctrl+C or SIGTERM into a clean quit (quit hooks and teardown run, so logs get flushed).
/// A second one ends the process as usual.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    readonly PosixSignalRegistration[] registrations;
    volatile bool requested;

    public QuitSignals()
    {
        registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
        ];
    }

    public bool Requested => requested;

    void OnSignal(PosixSignalContext context)
    {
        if (requested)
            return;
        requested = true;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in registrations)
            r.Dispose();
    }
}
