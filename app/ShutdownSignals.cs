using System.Runtime.InteropServices;
using Gyrex.Platform;

namespace Gyrex.App;

/// <summary>
/// Ctrl+C, a terminal closing and a polite kill (SIGINT, SIGHUP, SIGTERM) all end the game as
/// its own quit does: at the end of a frame, so the preference store closes cleanly. A second
/// signal while that is under way takes the system's default and ends the process at once.
/// </summary>
internal sealed class ShutdownSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private readonly Engine _engine;
    private int _received;

    private ShutdownSignals(Engine engine) => _engine = engine;

    public static ShutdownSignals Listen(Engine engine)
    {
        var signals = new ShutdownSignals(engine);
        foreach (var signal in (PosixSignal[])[PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP])
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // A system without this signal cannot send it either.
            }
        }
        return signals;
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1)
        {
            return;
        }
        context.Cancel = true;
        _engine.Log.Info($"{context.Signal} received; the game closes.");
        _engine.MainThread.Post(_engine.RequestQuit);
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
    }
}
