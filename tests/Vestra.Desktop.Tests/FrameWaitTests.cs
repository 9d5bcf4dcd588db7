using Vestra.Desktop.Hosting;
using Vestra.Desktop.Rendering;
using Vestra.UI.Toolkit.Rendering;
using Xunit;

namespace Vestra.Desktop.Tests;

/// <summary>The wait between frames, on a clock the test moves, with and without a wait for the window's events.</summary>
public sealed class FrameWaitTests
{
    /// <summary>
    /// The window's events as they arrive over time: each is an input (a click) or not (a pointer
    /// move, an expose). A poll takes everything that has arrived; the connection is readable while
    /// something arrived is not taken yet, or always when <see cref="StaysReadable"/>.
    /// </summary>
    private sealed class Window : IInputSource, IWindowEventWait
    {
        private readonly List<(TimeSpan At, bool Input)> _events = new();
        private readonly List<TimeSpan> _closes = new();

        public TimeSpan Now;
        public CloseFlag Close { get; } = new();
        public bool StaysReadable;
        public bool Fails;
        public bool CutShort;
        public List<TimeSpan> Polls { get; } = new();
        public int Waits;

        public Window Event(double atMs, bool input)
        {
            _events.Add((TimeSpan.FromMilliseconds(atMs), input));
            return this;
        }

        /// <summary>A close request (the window's close button) that arrives at <paramref name="atMs"/>, an event that brings no input.</summary>
        public Window CloseAt(double atMs)
        {
            _closes.Add(TimeSpan.FromMilliseconds(atMs));
            return Event(atMs, input: false);
        }

        public InputSnapshot Read(CanvasLayout layout) => InputSnapshot.None;

        public BetweenFrames PollBetweenFrames()
        {
            Polls.Add(Now);
            var taken = _events.Where(e => e.At <= Now).ToList();
            _events.RemoveAll(e => e.At <= Now);
            // Like raylib: a close request is reported by the one poll that takes it.
            var closed = _closes.RemoveAll(c => c <= Now) > 0;
            return (taken.Any(e => e.Input) ? BetweenFrames.Input : 0) | (closed ? BetweenFrames.Close : 0);
        }

        public EventWaitResult Wait(TimeSpan timeout)
        {
            Waits++;
            // Failing takes no time, so the clock still stands at the start when the timer has to
            // take over.
            if (Fails) return EventWaitResult.Failed;
            if (StaysReadable || _events.Any(e => e.At <= Now)) return EventWaitResult.Ready;
            // With nothing scheduled, MaxValue lies beyond any deadline used here and the wait
            // times out.
            var next = _events.Count > 0 ? _events.Min(e => e.At) : TimeSpan.MaxValue;
            if (next <= Now + timeout)
            {
                // The clock jumps to the event and no further, so a wake-up at 40 ms is seen at
                // exactly 40.
                Now = next;
                return EventWaitResult.Ready;
            }
            // A signal cuts a long wait short half way.
            var slept = CutShort ? timeout / 2 : timeout;
            // Only one wait is cut short; the next one sleeps its full time.
            CutShort = false;
            Now += slept;
            // A shortened wait also reports TimedOut, so the caller must check the clock before
            // taking the deadline as reached.
            return EventWaitResult.TimedOut;
        }

        public FrameWait Pacer(bool forEvents) => new(this, forEvents ? this : null, () => Now, Close, new Log(), d => Now += d);
    }

    // A close request arriving in a middle poll of a long wait ends it at that poll and stays set,
    // on a timer and waiting for events, whatever the pace (a 15 fps idle frame, a minimized window's
    // 500 ms with 100 ms polls) and with a click before it.
    [Theory]
    [InlineData(false, 66, 16, 40, null, 48)]
    [InlineData(true, 66, 16, 40, null, 40)]
    [InlineData(false, 500, 100, 250, null, 300)]
    [InlineData(true, 500, 100, 250, null, 250)]
    [InlineData(false, 200, 16, 100, 20.0, 112)]
    [InlineData(true, 200, 16, 100, 20.0, 100)]
    public void A_close_request_in_a_middle_poll_ends_the_wait_there_and_is_kept(bool forEvents, int deadlineMs, int sliceMs, int closeMs,
        double? quietEventMs, double endsAtMs)
    {
        var window = new Window().CloseAt(closeMs);
        if (quietEventMs is { } at) window.Event(at, input: false);
        var wait = window.Pacer(forEvents);

        Assert.True(wait.Until(TimeSpan.FromMilliseconds(deadlineMs), TimeSpan.FromMilliseconds(sliceMs)));

        Assert.True(window.Close.IsSet);
        Assert.Equal(endsAtMs, window.Now.TotalMilliseconds, 3);
        Assert.True(window.Polls.Count >= (quietEventMs != null || !forEvents ? 2 : 1), "the close came in a later poll than the first");
        // Later waits (the loop's next frame would end on the flag anyway) return at once, polling nothing.
        var polls = window.Polls.Count;
        Assert.True(wait.Until(TimeSpan.FromMilliseconds(deadlineMs * 3)));
        Assert.Equal(polls, window.Polls.Count);
        Assert.Equal(endsAtMs, window.Now.TotalMilliseconds, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_close_flag_set_from_another_thread_wakes_a_real_wait_at_once(bool forEvents)
    {
        var close = new CloseFlag();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // A wait on events that never come and can only be woken (a blocking wait whose timeout is the deadline).
        var events = forEvents ? new WakeOnly() : null;
        var wait = new FrameWait(new Window(), events, () => clock.Elapsed, close, new Log());
        using var setter = new Timer(_ => close.Set("SIGTERM"), null, 50, Timeout.Infinite);

        Assert.True(wait.Until(TimeSpan.FromSeconds(60)));
        Assert.Equal("SIGTERM", close.Reason);
        // Not a speed check: the wait would otherwise last the full minute.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30));
    }

    private sealed class WakeOnly : IWindowEventWait
    {
        private readonly ManualResetEventSlim _woken = new();

        public EventWaitResult Wait(TimeSpan timeout) => _woken.Wait(timeout) ? EventWaitResult.Ready : EventWaitResult.TimedOut;

        public void Wake() => _woken.Set();
    }

    [Fact]
    public void On_a_timer_the_events_are_taken_every_slice_and_a_click_ends_the_wait_at_the_next_slice()
    {
        var window = new Window();
        Assert.False(window.Pacer(forEvents: false).Until(TimeSpan.FromMilliseconds(66)));
        // With a slice of 16 ms the polls fall at 16, 32, 48 and 64, and a last short one at the
        // deadline of 66.
        Assert.Equal(5, window.Polls.Count);
        Assert.Equal(66, window.Now.TotalMilliseconds, 3);

        var clicked = new Window { Now = TimeSpan.FromMilliseconds(100) }.Event(120, input: true);
        Assert.True(clicked.Pacer(forEvents: false).Until(TimeSpan.FromMilliseconds(166)));
        // Starting at 100, the polls come at 116 and 132; the click at 120 misses the first and is
        // taken by the second.
        Assert.Equal(132, clicked.Now.TotalMilliseconds, 3);
    }

    [Fact]
    public void Waiting_for_events_sleeps_through_a_quiet_frame_and_wakes_at_a_click()
    {
        var quiet = new Window();
        var wait = quiet.Pacer(forEvents: true);
        Assert.False(wait.Until(TimeSpan.FromMilliseconds(66)));
        Assert.Empty(quiet.Polls);
        Assert.Equal(1, quiet.Waits);
        Assert.False(wait.TakeQuietEvents());

        var clicked = new Window().Event(40, input: true);
        Assert.True(clicked.Pacer(forEvents: true).Until(TimeSpan.FromMilliseconds(66)));
        // The last poll was more than a slice ago, so the click is taken at once at 40 and not at
        // the next multiple of 16.
        Assert.Equal(new[] { TimeSpan.FromMilliseconds(40) }, clicked.Polls);
    }

    [Fact]
    public void Events_that_bring_no_input_are_taken_and_reported_and_the_wait_goes_on()
    {
        var window = new Window().Event(20, input: false);
        var wait = window.Pacer(forEvents: true);

        Assert.False(wait.Until(TimeSpan.FromMilliseconds(66)));

        Assert.Equal(new[] { TimeSpan.FromMilliseconds(20) }, window.Polls);
        Assert.Equal(66, window.Now.TotalMilliseconds, 3);
        Assert.True(wait.TakeQuietEvents());
        // Asking clears the report, so the same events are not reported twice.
        Assert.False(wait.TakeQuietEvents());
    }

    [Fact]
    public void A_wait_cut_short_by_a_signal_sleeps_on_to_the_deadline()
    {
        var window = new Window { CutShort = true };

        Assert.False(window.Pacer(forEvents: true).Until(TimeSpan.FromMilliseconds(66)));

        Assert.Equal(66, window.Now.TotalMilliseconds, 3);
        // The first wait ends at 33 of 66 ms and the second covers the other 33.
        Assert.Equal(2, window.Waits);
    }

    [Fact]
    public void A_connection_that_cannot_be_waited_on_leaves_the_timer_polls()
    {
        var window = new Window { Fails = true }.Event(40, input: true);
        var wait = window.Pacer(forEvents: true);

        Assert.True(wait.Until(TimeSpan.FromMilliseconds(66)));

        Assert.False(wait.WaitsForEvents);
        // One failure is enough: the wait is not tried again, and the click at 40 is taken by the
        // timer poll at 48.
        Assert.Equal(1, window.Waits);
        Assert.Equal(new[] { 16.0, 32.0, 48.0 }, window.Polls.Select(p => p.TotalMilliseconds));
    }

    [Theory]
    [InlineData("a pointer moving all the time", false)]
    [InlineData("a connection that stays readable", true)]
    public void Events_are_taken_at_most_once_a_slice_however_many_come(string _, bool staysReadable)
    {
        var window = new Window { StaysReadable = staysReadable };
        // An event every millisecond would wake the wait each time, so without a limit there would
        // be some 200 polls.
        for (var t = 1; t < 200; t++) window.Event(t, input: false);

        Assert.False(window.Pacer(forEvents: true).Until(TimeSpan.FromMilliseconds(200)));

        // One poll a slice, and a last one at the deadline for what came since.
        Assert.InRange(window.Polls.Count, 10, 13);
        Assert.Equal(200, window.Polls[^1].TotalMilliseconds, 3);
        // The last poll is left out because the deadline may cut its slice short: after 192 it
        // comes at 200, only 8 ms later.
        for (var i = 1; i < window.Polls.Count - 1; i++) Assert.True(window.Polls[i] - window.Polls[i - 1] >= FrameWait.PollSlice);
    }

    [Fact]
    public void A_click_right_after_the_frames_own_poll_is_taken_one_slice_after_it()
    {
        // The start of the wait counts as a poll, so the wake-up at 3 ms is held back until 16.
        var window = new Window().Event(3, input: true);

        Assert.True(window.Pacer(forEvents: true).Until(TimeSpan.FromMilliseconds(66)));

        Assert.Equal(new[] { FrameWait.PollSlice }, window.Polls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_minimized_window_is_polled_rarely_and_its_restore_ends_the_wait(bool forEvents)
    {
        var minimized = true;
        // The restore brings no input, so the wait can end early only through the callback.
        var window = new Window().Event(1234, input: false);
        var wait = window.Pacer(forEvents);

        var woken = wait.Until(TimeSpan.FromMilliseconds(2000), TimeSpan.FromMilliseconds(100), () =>
        {
            if (window.Now >= TimeSpan.FromMilliseconds(1234)) minimized = false;
            return !minimized;
        });

        Assert.True(woken);
        // On a timer: one poll each 100 ms until the one after the restore; waiting for events: only that one.
        Assert.Equal(forEvents ? 1 : 13, window.Polls.Count);
        Assert.Equal(forEvents ? 1234 : 1300, window.Now.TotalMilliseconds, 3);
    }

    // DISPLAY values and the display number whose local socket Xlib connects to (null: not a local socket).
    [Theory]
    [InlineData(":0", 0)]
    [InlineData(":91", 91)]
    [InlineData(":1.0", 1)]
    [InlineData("unix:2", 2)]
    [InlineData("unix/:3.1", 3)]
    [InlineData("localhost:10.0", null)]
    [InlineData("example.org:0", null)]
    [InlineData("tcp/localhost:0", null)]
    [InlineData("[::1]:0", null)]
    [InlineData(":", null)]
    [InlineData(":x", null)]
    [InlineData("0", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void The_display_number_is_read_only_from_a_local_display(string? display, int? number) =>
        Assert.Equal(number, X11EventWait.DisplayNumber(display));

    /// <summary>
    /// The display is number 1. A leading NUL marks a Linux abstract socket and is accepted, while
    /// X10 shows that the whole number must match and not just its beginning.
    /// </summary>
    [Theory]
    [InlineData("/tmp/.X11-unix/X1", true)]
    [InlineData("\0/tmp/.X11-unix/X1", true)]
    [InlineData("/tmp/.X11-unix/X10", false)]
    [InlineData("/tmp/.X11-unix/X0", false)]
    [InlineData("/run/user/1000/wayland-0", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_the_displays_own_socket_counts(string? peer, bool matches) =>
        Assert.Equal(matches, X11EventWait.IsDisplaySocket(peer, 1));

    [Fact]
    public void The_connection_is_chosen_only_when_exactly_one_socket_reaches_the_display()
    {
        (int, string?) Socket(int fd, string? peer) => (fd, peer);
        var one = new[] { Socket(3, null), Socket(7, "/run/dbus/system_bus_socket"), Socket(9, "\0/tmp/.X11-unix/X1") };
        // Two sockets now reach display 1, and with no way to tell which is the window's, the
        // choice is null rather than a guess.
        var two = one.Append(Socket(12, "/tmp/.X11-unix/X1"));

        Assert.Equal(9, X11EventWait.Choose(one, 1));
        Assert.Null(X11EventWait.Choose(two, 1));
        Assert.Null(X11EventWait.Choose(one, 0));
        Assert.Null(X11EventWait.Choose([], 1));
    }
}
