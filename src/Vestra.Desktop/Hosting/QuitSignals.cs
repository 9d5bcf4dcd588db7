using System.Runtime.InteropServices;
using Vestra.Game.Platform;

namespace Vestra.Desktop.Hosting;

/// <summary>
/// Ctrl+C (SIGINT), SIGTERM and SIGHUP ask the frame loop to quit at the end of the current frame,
/// so the app saves and the window closes cleanly instead of the process dying mid-frame: a signal
/// sets the game's <see cref="CloseFlag"/>, which also wakes the loop's wait between frames.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile int _signal;
    private readonly CloseFlag? _close;

    private readonly Log _log;

    public QuitSignals(Log log, CloseFlag? close = null)
    {
        _log = log;
        _close = close;
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // SIGHUP has no meaning on some systems.
            }
        }
    }

    public bool Requested => _signal != 0;

    private void OnSignal(PosixSignalContext context)
    {
        // A second signal while quitting takes the default action (the process ends at once).
        if (_signal != 0) return;
        context.Cancel = true;
        _signal = (int)context.Signal;
        _log.Info($"Signal {context.Signal} received: quitting.");
        _close?.Set(context.Signal.ToString());
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
