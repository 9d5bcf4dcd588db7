using Vestra.Game.Platform;

namespace Vestra.Desktop.Hosting;

/// <summary>
/// The game's own "quit now" flag. Raylib keeps a window's close request only until its next event
/// poll (each poll copies the window system's flag and clears it), and the loop polls several times
/// between two frames; so every poll that sees a close request sets this flag, as do the quit
/// signals, and the frame loop ends on it. Once set it stays set. Setting it wakes a wait on it at
/// once (<see cref="Sleep"/>, and the window event wait given to <see cref="WakeWith"/>).
/// </summary>
internal sealed class CloseFlag
{
    private readonly ManualResetEventSlim _set = new(false);
    private readonly Lock _gate = new();
    private Action? _wake;
    private string? _reason;
    private readonly Log _log;

    /// <param name="log">Where the request is noted; nowhere when null.</param>
    public CloseFlag(Log? log = null) => _log = log ?? new Log();

    public bool IsSet => _set.IsSet;

    /// <summary>What set the flag first ("the window", a signal's name); null while it is not set.</summary>
    public string? Reason
    {
        get
        {
            lock (_gate) return _reason;
        }
    }

    /// <summary>Sets the flag (the first reason is kept) and wakes whoever waits. Safe from any thread.</summary>
    public void Set(string reason)
    {
        Action? wake;
        lock (_gate)
        {
            if (_reason != null) return;
            _reason = reason;
            wake = _wake;
            _set.Set();
        }
        _log.Info($"Close requested ({reason}).");
        wake?.Invoke();
    }

    /// <summary>Sleeps for <paramref name="time"/> or until the flag is set; true when it is set.</summary>
    public bool Sleep(TimeSpan time) => _set.Wait(time);

    /// <summary>Calls <paramref name="wake"/> when the flag is set from now on (at once if it already is); null: nothing more.</summary>
    public void WakeWith(Action? wake)
    {
        lock (_gate)
        {
            _wake = wake;
            if (_reason == null) return;
        }
        wake?.Invoke();
    }
}
