using Vestra.Game.Platform;

namespace Vestra.Desktop.Hosting;

/// <summary>
/// The wait between two frames. With a way to wait for the window's events it sleeps until events
/// come or the deadline passes, and takes them when they come; without one it sleeps in
/// <see cref="PollSlice"/> steps and takes the events after each. Either way every poll's edges
/// are kept for the next frame, so a click shorter than a frame is not lost, and input ends the
/// wait early. Events are taken at most once per <see cref="PollSlice"/>: a stream of pointer
/// moves, or a connection that stays readable, costs no more than the timer's polls.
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

    private readonly Log _log;

    public FrameWait(IInputSource input, IWindowEventWait? events, Func<TimeSpan> now, Log log, Action<TimeSpan>? sleep = null)
    {
        _input = input;
        _log = log;
        _events = events;
        _now = now;
        _sleep = sleep ?? Thread.Sleep;
    }

    /// <summary>True when the wait sleeps on the window's events rather than on a timer.</summary>
    public bool WaitsForEvents => _events != null;

    /// <summary>Waits on <paramref name="events"/> from the next wait on (null: on a timer), for a wait found after the loop started.</summary>
    public void Use(IWindowEventWait? events) => _events = events;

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
    /// True when input arrived, or <paramref name="wake"/> turned true after a poll (the window was
    /// restored), and ended the wait early. <paramref name="slice"/> replaces <see cref="PollSlice"/>
    /// as the time between two polls (longer while the window is minimized).
    /// </summary>
    public bool Until(TimeSpan deadline, TimeSpan? slice = null, Func<bool>? wake = null)
    {
        var step = slice ?? PollSlice;
        var lastPoll = _now();
        while (true)
        {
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
                    _events = null;
                    continue;
                }
                // Timed out (or cut short by a signal): the deadline is checked again.
                if (result == EventWaitResult.TimedOut) continue;
                var rest = lastPoll + step - _now();
                var left = deadline - _now();
                if (rest > left) rest = left;
                if (rest > TimeSpan.Zero) _sleep(rest);
            }
            lastPoll = _now();
            if (_input.PollBetweenFrames() || wake?.Invoke() == true) return true;
            if (_events != null) _quietEvents = true;
        }
    }
}
