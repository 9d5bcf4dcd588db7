using Vestra.Game.Platform;

namespace Vestra.Desktop.Hosting;

/// <summary>
/// The wait between two frames. With a way to wait for the window's events it sleeps until events
/// come or the deadline passes, and takes them when they come; without one it sleeps in
/// <see cref="PollSlice"/> steps and takes the events after each. Either way every poll's edges
/// are kept for the next frame, so a click shorter than a frame is not lost, and input ends the
/// wait early. Events are taken at most once per <see cref="PollSlice"/>: a stream of pointer
/// moves, or a connection that stays readable, costs no more than the timer's polls. A close
/// request seen by a poll sets the <see cref="CloseFlag"/>, and a set flag (a poll's, a signal's)
/// ends the wait at once.
/// </summary>
internal sealed class FrameWait
{
    /// <summary>The shortest time between two event polls while the loop waits (unless told otherwise).</summary>
    public static readonly TimeSpan PollSlice = TimeSpan.FromMilliseconds(16);

    private static readonly TimeSpan MinWait = TimeSpan.FromMilliseconds(1);

    private readonly IInputSource _input;
    private IWindowEventWait? _events;
    private readonly Func<TimeSpan> _now;
    private readonly Action<TimeSpan> _sleep;
    private readonly CloseFlag _close;

    private readonly Log _log;

    /// <param name="sleep">The timer's sleep; by default a sleep on <paramref name="close"/>, which its setting cuts short.</param>
    public FrameWait(IInputSource input, IWindowEventWait? events, Func<TimeSpan> now, CloseFlag close, Log log, Action<TimeSpan>? sleep = null)
    {
        _input = input;
        _log = log;
        _now = now;
        _close = close;
        _sleep = sleep ?? (time => close.Sleep(time));
        Use(events);
    }

    /// <summary>True when the wait sleeps on the window's events rather than on a timer.</summary>
    public bool WaitsForEvents => _events != null;

    /// <summary>Waits on <paramref name="events"/> from the next wait on (null: on a timer), for a wait found after the loop started.</summary>
    public void Use(IWindowEventWait? events)
    {
        _events = events;
        _close.WakeWith(events == null ? null : events.Wake);
    }

    // Set when a wait was woken by the window's events that brought no input.
    private bool _quietEvents;

    /// <summary>
    /// Whether a wait since the last call was woken by the window's events that brought no input (an
    /// expose, a focus or state change, a pointer move, a driver's answer to a present).
    /// </summary>
    public bool TakeQuietEvents()
    {
        var seen = _quietEvents;
        _quietEvents = false;
        return seen;
    }

    /// <summary>
    /// Waits until <paramref name="deadline"/> (on the clock given to the constructor). The frame
    /// that ran before has just taken the window's events, so nothing is left queued unseen.
    /// True when input arrived, the close flag was set, or <paramref name="wake"/> turned true after a
    /// poll (the window was restored), and ended the wait early. <paramref name="slice"/> replaces <see cref="PollSlice"/>
    /// as the time between two polls (longer while the window is minimized).
    /// </summary>
    public bool Until(TimeSpan deadline, TimeSpan? slice = null, Func<bool>? wake = null)
    {
        var step = slice ?? PollSlice;
        var lastPoll = _now();
        while (true)
        {
            if (_close.IsSet) return true;
            var wait = deadline - _now();
            if (wait <= MinWait) return false;
            if (_events == null)
            {
                _sleep(wait < step ? wait : step);
            }
            else
            {
                var result = _events.Wait(wait);
                if (result == EventWaitResult.Failed)
                {
                    _log.Info("The window's events are polled on a timer from now on: the X connection cannot be waited on.");
                    Use(null);
                    continue;
                }
                // Timed out (or cut short by a signal): the deadline is checked again.
                if (result == EventWaitResult.TimedOut) continue;
                var rest = lastPoll + step - _now();
                var left = deadline - _now();
                if (rest > left) rest = left;
                if (rest > TimeSpan.Zero) _sleep(rest);
            }
            if (_close.IsSet) return true;
            lastPoll = _now();
            var polled = _input.PollBetweenFrames();
            if ((polled & BetweenFrames.Close) != 0) _close.Set("the window's close request");
            if (polled != BetweenFrames.Nothing || wake?.Invoke() == true) return true;
            if (_events != null) _quietEvents = true;
        }
    }
}
