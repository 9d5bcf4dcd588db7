namespace Vestra.UI.Toolkit;

/// <summary>
/// Real-time delayed calls, stepped by the root's update with the frame's real delta (no game time
/// scale applies). Used to re-enable buttons after <c>Button.DisableFor</c> and for "after the next
/// frames" work such as scrolling a list to its top once it has been laid out.
/// </summary>
public sealed class UiTimers
{
    // Due times are compared with a small tolerance so that a stepped clock of 1/30 s frames
    // reaches "after 2 s" on the 60th frame despite rounding.
    private const double Epsilon = 1e-6;

    private readonly List<Timer> _timers = new();
    private readonly List<Timer> _due = new();

    /// <summary>Seconds of real time stepped so far.</summary>
    public double Time { get; private set; }

    public bool HasPending => _timers.Count > 0;

    /// <summary>Runs <paramref name="action"/> once <paramref name="seconds"/> of real time have passed (at the earliest on the next step).</summary>
    public Timer After(float seconds, Action action)
    {
        var t = new Timer(this, action, Time + Math.Max(0f, seconds), frames: -1);
        _timers.Add(t);
        return t;
    }

    /// <summary>Runs <paramref name="action"/> at the end of the <paramref name="frames"/>-th following update (1 = the next one).</summary>
    public Timer AfterFrames(int frames, Action action)
    {
        var t = new Timer(this, action, double.MaxValue, Math.Max(1, frames));
        _timers.Add(t);
        return t;
    }

    internal void Step(float deltaSeconds)
    {
        Time += Math.Max(0f, deltaSeconds);
        if (_timers.Count == 0) return;
        _due.Clear();
        for (int i = 0; i < _timers.Count; i++)
        {
            var t = _timers[i];
            if (t.FramesLeft > 0) t.FramesLeft--;
            if (t.FramesLeft == 0 || (t.FramesLeft < 0 && Time + Epsilon >= t.DueTime)) _due.Add(t);
        }
        if (_due.Count == 0) return;
        // Earlier deadlines first; timers added by the callbacks wait for the next step.
        _due.Sort(static (a, b) => a.DueTime.CompareTo(b.DueTime));
        for (int i = 0; i < _due.Count; i++) _timers.Remove(_due[i]);
        for (int i = 0; i < _due.Count; i++)
        {
            var t = _due[i];
            if (t.Cancelled) continue;
            t.Fired = true;
            t.Action();
        }
        _due.Clear();
    }

    /// <summary>A pending call; <see cref="Cancel"/> drops it.</summary>
    public sealed class Timer
    {
        private readonly UiTimers _owner;

        internal Timer(UiTimers owner, Action action, double dueTime, int frames)
        {
            _owner = owner;
            Action = action;
            DueTime = dueTime;
            FramesLeft = frames;
        }

        internal Action Action { get; }
        internal double DueTime { get; }
        internal int FramesLeft { get; set; }
        internal bool Cancelled { get; private set; }
        internal bool Fired { get; set; }

        public bool IsPending => !Cancelled && !Fired;

        public void Cancel()
        {
            if (!IsPending) return;
            Cancelled = true;
            _owner._timers.Remove(this);
        }
    }
}
