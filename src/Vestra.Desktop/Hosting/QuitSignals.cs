using System.Runtime.InteropServices;
using Vestra.Game.Platform;

namespace Vestra.Desktop.Hosting;

/// <summary>
/// Ctrl+C (SIGINT), SIGTERM and SIGHUP ask the frame loop to quit at the end of the current frame,
/// so the app saves and the window closes cleanly instead of the process dying mid-frame: a signal
/// sets the game's <see cref="CloseFlag"/>, which also wakes the loop's wait between frames.
/// The first signal always ends the process: when it has not ended <see cref="Grace"/> after it (the
/// start is stuck before the frame loop runs, or the quit hangs), it is ended with exit code 1.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile int _signal;
    private readonly CloseFlag? _close;

    private readonly Log _log;

    /// <summary>How long a clean quit may take after the first signal before the process is ended.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(10);

    private readonly Action<int> _exit;

    /// <param name="exit">Ends the process with a code (tests give their own); <see cref="Environment.Exit"/> otherwise.</param>
    public QuitSignals(Log log, CloseFlag? close = null, Action<int>? exit = null)
    {
        _log = log;
        _close = close;
        _exit = exit ?? Environment.Exit;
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
        StartDeadline(context.Signal.ToString(), Grace);
    }

    /// <summary>Ends the process with exit code 1 unless it has ended <paramref name="grace"/> from now.</summary>
    internal void StartDeadline(string signal, TimeSpan grace)
    {
        var deadline = new Thread(() =>
        {
            Thread.Sleep(grace);
            Console.Error.WriteLine($"vestra: the game did not end within {grace.TotalSeconds:0} s of {signal}; it is ended now");
            _log.Error($"The game did not end within {grace.TotalSeconds:0} s of {signal}; it is ended now.");
            _exit(DesktopHost.ExitFailure);
        })
        { IsBackground = true, Name = "quit deadline" };
        deadline.Start();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
