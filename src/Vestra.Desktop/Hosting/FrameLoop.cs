using System.Diagnostics;
using Vestra.Desktop.Rendering;
using Vestra.Game.Platform;
using Vestra.UI.Toolkit.Hosting;
using Vestra.UI.Toolkit.Rendering;

namespace Vestra.Desktop.Hosting;

/// <summary>
/// The frame loop: input → update → draw, paced at <see cref="FrameRate"/> frames per
/// second with vsync off. A frame in which nothing moved and no input arrived is not drawn
/// (an idle redraw keeps the window fresh), a drawn frame that changed nothing on screen is not
/// shown again, a minimized window draws nothing, and a paused app runs at a low rate, as does a
/// window left alone for <see cref="IdleAfter"/> (the first input then waits at most one idle
/// period, and cuts the wait short: see <see cref="FrameWait"/>). The delta handed to the app is
/// clamped, so a stall does not jump animations.
/// </summary>
internal sealed class FrameLoop
{
    public const float MaxDeltaSeconds = 0.1f;
    public const int PausedFps = 10;
    /// <summary>Frames per second while minimized: nothing is drawn; the app's pause and a quit signal are still seen.</summary>
    public const int MinimizedFps = 2;
    /// <summary>Without a wait for the window's events, how often they are polled while minimized (a restore is seen that soon).</summary>
    public static readonly TimeSpan MinimizedPollSlice = TimeSpan.FromMilliseconds(100);
    /// <summary>Frames per second while nothing moves and no input came for <see cref="IdleAfter"/>.</summary>
    public const int IdleFps = 15;
    /// <summary>Frames per second drawn for decoration alone (<see cref="IUiApplication.IsDecorating"/>).</summary>
    public const int DecorativeFps = 2;
    public static readonly TimeSpan IdleAfter = TimeSpan.FromSeconds(2);
    public static readonly TimeSpan IdleRedraw = TimeSpan.FromSeconds(2);
    /// <summary>
    /// The idle refresh when the loop waits for the window's events: those that bring no input (an
    /// expose, a focus change) show the picture again at once, so the refresh is only a fallback.
    /// </summary>
    public static readonly TimeSpan IdleRedrawWaitingForEvents = TimeSpan.FromSeconds(10);
    /// <summary>
    /// Events without input this soon after the loop's own present are taken as its echo (a GL driver
    /// or compositor answers a swap on the same X connection) and do not ask for another present:
    /// otherwise each present would bring the next one.
    /// </summary>
    public static readonly TimeSpan PresentEcho = TimeSpan.FromMilliseconds(250);

    private readonly GameWindow _window;
    private readonly IUiApplication _app;
    private readonly IInputSource _input;
    private readonly FrameStats _stats;
    private readonly CloseFlag _close;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly FrameWait _wait;
    private TimeSpan _lastFrame;
    private TimeSpan _lastDraw = TimeSpan.MinValue;
    private TimeSpan _lastPresented = TimeSpan.MinValue;
    private bool _wasMinimized;
    private TimeSpan _lastActive;
    private TimeSpan _lastDecoration;
    private TimeSpan _nextDeadline;
    private InputSnapshot _lastInput = InputSnapshot.None;
    private bool _started;
    private bool _wasAnimating;
    private bool _showAsked;

    /// <summary>
    /// The loop polls the window's events on a timer between frames until <see cref="UseEventWait"/> gives it a wait.
    /// <paramref name="close"/> is the flag that ends it (the quit signals set it too); by default one of its own.
    /// </summary>
    public FrameLoop(GameWindow window, IUiApplication app, IInputSource input, FrameStats stats, CloseFlag? close = null)
    {
        _window = window;
        _app = app;
        _input = input;
        _stats = stats;
        _close = close ?? new CloseFlag(window.Log);
        Lifecycle = new AppLifecycle(app, window.Log);
        _wait = new FrameWait(input, events: null, () => _clock.Elapsed, _close, window.Log);
    }

    public AppLifecycle Lifecycle { get; }

    /// <summary>Sleeps on <paramref name="events"/> between frames from now on (<see cref="X11EventWait.Find"/>; null: on a timer).</summary>
    public void UseEventWait(IWindowEventWait? events) => _wait.Use(events);

    /// <summary>Draw every frame (scripted runs with --frames, tests); otherwise idle frames are skipped.</summary>
    public bool DrawEveryFrame { get; init; }

    /// <summary>The display settings the loop applies between frames; F11 goes through them. Null: F11 only toggles the window.</summary>
    public DesktopHostSettings? Display { get; init; }

    /// <summary>Frames per second in the foreground: the display settings' choice, else <see cref="FPSTarget.DEFAULT_TARGET"/>.</summary>
    public int FrameRate => FPSTarget.Clamp(Display?.Settings.FrameRate ?? FPSTarget.DEFAULT_TARGET);

    /// <summary>The host already ran the app's <see cref="IUiApplication.Start"/> (while the window opened); the first frame does not.</summary>
    public bool AppStarted { get; init; }

    /// <summary>Keep what every drawn frame drew, for <see cref="LayoutReport"/> (the --layout-report option).</summary>
    public bool RecordLayout
    {
        get => _layoutFrame != null;
        init => _layoutFrame = value ? new RecordingRenderer() : null;
    }

    private readonly RecordingRenderer? _layoutFrame;
    private CanvasLayout? _layoutOfFrame;
    private TeeRenderer? _layoutTee;

    /// <summary>
    /// The layout report of the last drawn frame (texts, their pixel sizes, controls and whether they are
    /// covered); null unless <see cref="RecordLayout"/> is set, the app shows its tree and a frame was drawn.
    /// </summary>
    public LayoutReport? LayoutReport()
    {
        if (_layoutFrame is null || _layoutOfFrame is not { } layout || _app is not IResizableApplication app) return null;
        return Vestra.UI.Toolkit.Rendering.LayoutReport.Build(app.LayoutRoot, _layoutFrame, layout.WindowWidth, layout.WindowHeight, layout.CanvasToPixels);
    }

    public int FrameCount { get; private set; }
    public int DrawnFrames { get; private set; }

    /// <summary>PNG of the frame drawn by the last <see cref="Step"/> that was asked to capture.</summary>
    public byte[]? LastCapture { get; private set; }

    /// <summary>True when the window was asked to close (by any event poll so far) or a quit signal arrived.</summary>
    public bool QuitRequested
    {
        get
        {
            NoteCloseRequest();
            return _close.IsSet;
        }
    }

    /// <summary>Keeps a close request raylib's last event poll saw: its next poll would forget it.</summary>
    private void NoteCloseRequest()
    {
        if (_window.CloseRequested) _close.Set("the window's close request");
    }

    /// <summary>Runs one frame. <paramref name="capture"/> forces a draw and keeps its PNG in <see cref="LastCapture"/>.</summary>
    public void Step(bool capture = false)
    {
        var frameStart = _clock.Elapsed;
        var dt = (float)Math.Clamp((frameStart - _lastFrame).TotalSeconds, 0, MaxDeltaSeconds);
        _lastFrame = frameStart;
        var startMs = 0.0;
        if (!_started)
        {
            _started = true;
            dt = 0;
            if (!AppStarted) _app.Start();
            startMs = (_clock.Elapsed - frameStart).TotalMilliseconds;
        }

        var layout = _window.Layout;
        if (_app is IResizableApplication resizable) resizable.Resize(layout.CanvasSize);
        var input = _input.Read(layout);
        if (input.KeysPressed.Contains(UiKey.F11))
        {
            if (Display != null) Display.ToggleFullscreen();
            else _window.ToggleFullscreen();
        }
        Lifecycle.Observe(_window);

        var updateStart = _clock.Elapsed;
        _app.Update(input, dt);
        var updateMs = (_clock.Elapsed - updateStart).TotalMilliseconds;
        Display?.ApplyPending();

        var animating = _app.IsAnimating;
        var minimized = _window.IsMinimized;
        var active = HasActivity(input);
        if (animating || active) _lastActive = frameStart;
        var decorationDue = _app.IsDecorating && frameStart - _lastDecoration >= TimeSpan.FromSeconds(1.0 / DecorativeFps);
        // The window needs its picture shown (first frame, resize, the idle refresh, a capture, scripted runs);
        // otherwise a frame is drawn only when something moves, and shown only when it changed.
        // Window events without input came while the loop waited (an expose, among others): the picture is
        // shown again once the pointer is still (a moving pointer's events are not worth a present each).
        if (_wait.TakeQuietEvents() && frameStart - _lastPresented > PresentEcho) _showAsked = true;
        var showAsked = _showAsked && input.Pointer == _lastInput.Pointer;
        var refresh = _wait.WaitsForEvents ? IdleRedrawWaitingForEvents : IdleRedraw;
        // A window restored from minimized shows its picture at once (its own events end the wait before they are seen as quiet).
        var restored = _wasMinimized && !minimized;
        _wasMinimized = minimized;
        var mustShow = capture || DrawEveryFrame || DrawnFrames == 0 || _window.Resized || showAsked || restored || frameStart - _lastDraw >= refresh;
        var draw = capture || (!minimized && (mustShow || animating || _wasAnimating || decorationDue || active));
        if (draw) _lastDecoration = frameStart;
        _wasAnimating = animating;
        _lastInput = input;

        if (draw)
        {
            // The layout the app was resized to above, even where the settings changed it since: that shows next frame.
            _window.BeginFrame(layout);
            var drawStart = _clock.Elapsed;
            if (_layoutFrame is { } recording)
            {
                recording.BeginFrame();
                _layoutTee ??= new TeeRenderer(_window.Renderer, recording);
                _app.Draw(_layoutTee);
                _layoutOfFrame = layout;
            }
            else
            {
                _app.Draw(_window.Renderer);
            }
            var drawMs = (_clock.Elapsed - drawStart).TotalMilliseconds;
            // Only what changed is painted; a frame that changed nothing is not shown again unless it must be.
            var shown = _window.FinishFrame(present: mustShow);
            if (capture) LastCapture = GameWindow.CapturePng();
            var built = _clock.Elapsed;
            if (shown)
            {
                _window.Present();
                _lastDraw = frameStart;
                _lastPresented = _clock.Elapsed;
                _showAsked = false;
            }
            else GameWindow.PollEvents();
            DrawnFrames++;
            if (DrawnFrames == 1)
            {
                _stats.FirstFramePresented();
                _window.Log.Info($"First frame on screen {_stats.StartupTime?.TotalMilliseconds:F0} ms after process start " +
                         $"(the frame: {(built - frameStart).TotalMilliseconds:F0} ms to build — {startMs:F0} ms to start the app, {updateMs:F0} ms to update it, {drawMs:F0} ms to record its drawing —, " +
                         $"{(_clock.Elapsed - built).TotalMilliseconds:F0} ms to present; {_window.Sprites.LoadedCount} sprites in {_window.Sprites.LoadTime.TotalMilliseconds:F0} ms, " +
                         $"{_window.Fonts.LoadedCount} font atlases, {_window.Fonts.BuildTime.TotalMilliseconds:F0} ms of it for them).");
            }
            // What the first frames did not ask for is not worth keeping decoded.
            if (DrawnFrames == 30) _window.Sprites.DropPrewarmed();
            _stats.AddFrame((built - frameStart).TotalMilliseconds, (_clock.Elapsed - frameStart).TotalMilliseconds);
        }
        else
        {
            GameWindow.PollEvents();
        }
        NoteCloseRequest();
        FrameCount++;
        Pace();
    }

    private bool HasActivity(InputSnapshot input) =>
        input.PointerDown || input.PointerPressed || input.PointerReleased || input.Wheel != 0 || input.KeysPressed.Count > 0
        || input.Pointer != _lastInput.Pointer || _lastInput.PointerDown;

    private void Pace()
    {
        var fps = FrameRate;
        var minimized = _window.IsMinimized;
        if (minimized) fps = Math.Min(MinimizedFps, fps);
        else if (Lifecycle.Paused) fps = Math.Min(PausedFps, fps);
        else if (!DrawEveryFrame && _clock.Elapsed - _lastActive >= IdleAfter) fps = Math.Min(IdleFps, fps);
        var period = TimeSpan.FromSeconds(1.0 / fps);
        var now = _clock.Elapsed;
        _nextDeadline += period;
        // Far behind (a stall, a debugger): start counting afresh instead of racing to catch up.
        if (_nextDeadline < now - period) _nextDeadline = now;
        // Input ends the wait of a slow (idle) frame early, and so does a restore of a minimized window.
        var woken = minimized
            ? _wait.Until(_nextDeadline, MinimizedPollSlice, () => !_window.IsMinimized)
            : _wait.Until(_nextDeadline);
        if (woken) _nextDeadline = _clock.Elapsed;
    }
}
