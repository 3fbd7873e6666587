using System.Runtime.InteropServices;

namespace Kubrino.Desktop;

/// <summary>
/// SIGTERM (a logout, a shutdown, kill) and SIGINT (Ctrl+C) ask the frame loop to stop, as closing
/// the window does, so the pause and quit paths run and the profile and the unfinished level are
/// saved before the program exits with 0. The signal's own default (an immediate exit) is cancelled.
/// </summary>
internal sealed class ExitSignals : IDisposable
{
    private static volatile bool _requested;
    private readonly PosixSignalRegistration[] _registrations;

    private ExitSignals(PosixSignalRegistration[] registrations) => _registrations = registrations;

    /// <summary>Set from the signal's thread; the frame loop reads it once a frame.</summary>
    public static bool Requested => _requested;

    public static ExitSignals Register() => new(
    [
        PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
        PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
    ]);

    private static void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        if (!_requested) Console.WriteLine($"Kubrino: {context.Signal} received; saving and quitting");
        _requested = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
