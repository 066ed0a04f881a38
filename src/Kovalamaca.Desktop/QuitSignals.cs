using System.Runtime.InteropServices;
using Kovalamaca.Platform;

namespace Kovalamaca.Desktop;

/// <summary>
/// Ctrl+C (SIGINT), SIGTERM and a closed terminal (SIGHUP) end the run the way closing the
/// window does: the engine is asked to quit, the frame loop ends, the quit callbacks run and
/// everything buffered is written; the host then exits with the conventional code, 128 plus the
/// signal's number. A second signal while quitting is left to its default, so a stuck run can
/// still be stopped.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = [];
    private readonly Engine engine;
    private int received;

    public QuitSignals(Engine engine)
    {
        this.engine = engine;
        foreach (var (signal, number) in new[] { (PosixSignal.SIGINT, 2), (PosixSignal.SIGTERM, 15), (PosixSignal.SIGHUP, 1) })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context => OnSignal(context, number)));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows knows no SIGHUP; the others still end the run cleanly.
            }
        }
    }

    /// <summary>The exit code for the signal that ended the run, or null when none did.</summary>
    public int? Received => Volatile.Read(ref received) is int n and > 0 ? ExitCodes.Signal(n) : null;

    private void OnSignal(PosixSignalContext context, int number)
    {
        if (Interlocked.CompareExchange(ref received, number, 0) != 0) return; // the second one: the default, at once
        context.Cancel = true;
        engine.RequestQuit();
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
