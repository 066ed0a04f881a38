using System.Runtime.InteropServices;
using Kovalamaca.Platform;

namespace Kovalamaca.Desktop;

/// <summary>
/// Ctrl+C (SIGINT), SIGTERM and a closed terminal (SIGHUP) end the run the way closing the
/// window does: the engine is asked to quit, the frame loop ends, the quit callbacks run and
/// everything buffered is written; the host then exits with the conventional code, 128 plus the
/// signal's number. A second signal while quitting is left to its default, so a stuck run can
/// still be stopped; and a run whose quit has not ended <see cref="QuitGrace"/> after the first
/// (something holds the game: a pipe nobody reads, a disk that does not answer) is ended then,
/// with the same code, so one signal always ends the game.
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
        var watchdog = new Thread(() =>
        {
            Thread.Sleep(QuitGrace);
            Console.Error.WriteLine($"The game did not finish quitting within {QuitGrace.TotalSeconds:0} s of the signal " +
                "(something holds it, such as a pipe nobody reads); it ends now, and what it had not written is lost");
            Environment.Exit(ExitCodes.Signal(number));
        })
        { IsBackground = true, Name = "quit watchdog" };
        watchdog.Start();
    }

    /// <summary>How long the quit after a signal may take before the process is ended without it.</summary>
    public static readonly TimeSpan QuitGrace = TimeSpan.FromSeconds(10);

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
