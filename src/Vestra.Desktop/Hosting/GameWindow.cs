using System.Numerics;
using Raylib_cs;
using Vestra.Desktop.Rendering;
using Vestra.Game.Platform;
using Vestra.UI.Toolkit.Hosting;
using RlColor = Raylib_cs.Color;

namespace Vestra.Desktop.Hosting;

/// <summary>Thrown when no window can be opened (no display, no OpenGL).</summary>
internal sealed class WindowException(string message) : Exception(message);

/// <summary>
/// The one raylib window: opening and closing it, the frame's begin and end, fullscreen, and
/// capturing a frame. Everything here runs on the thread that opened the window (its GL context
/// belongs to that thread).
/// </summary>
internal sealed class GameWindow : IWindowState, IDisplayWindow, IDisposable
{
    public const string Title = "Vestra";
    /// <summary>The smallest window: under it the smallest text would be drawn under 9 px (<see cref="CanvasFit.MinWindowSize"/>).</summary>
    private static int MinWidth => DesktopHostSettings.MinWidth;
    private static int MinHeight => DesktopHostSettings.MinHeight;

    /// <summary>The colour of the bars around the canvas.</summary>
    private static readonly RlColor BarColor = new(8, 10, 14, 255);

    private (int W, int H, Vector2 Position)? _windowedBeforeFullscreen;
    private bool _open;
    private string? _icons;

    private readonly Log _log;
    private readonly RaylibLog _raylibLog;

    private GameWindow(FontCache fonts, SpriteCache sprites, Log log, RaylibLog raylibLog)
    {
        Fonts = fonts;
        Sprites = sprites;
        _log = log;
        _raylibLog = raylibLog;
        Renderer = new RaylibRenderer(fonts, sprites, log) { ClearColor = BarColor };
    }

    public RaylibRenderer Renderer { get; }

    /// <summary>The log raylib's messages and the window's own go to.</summary>
    public Log Log => _log;
    public FontCache Fonts { get; }
    public SpriteCache Sprites { get; }

    public CanvasLayout Layout => CanvasLayout.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), InterfaceSize, MonitorScale);

    /// <summary>The monitor's DPI scale (1 where it cannot be read or is below 1).</summary>
    public static float MonitorScale
    {
        get
        {
            var dpi = Raylib.GetWindowScaleDPI().X;
            return float.IsFinite(dpi) && dpi >= 1f ? dpi : 1f;
        }
    }

    /// <inheritdoc />
    public float InterfaceSize { get; set; } = 1f;

    public (int Width, int Height) MonitorSize
    {
        get
        {
            var monitor = Raylib.GetCurrentMonitor();
            return (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        }
    }

    public bool IsFocused => Raylib.IsWindowFocused();
    public bool IsMinimized => Raylib.IsWindowMinimized();
    public bool CloseRequested => Raylib.WindowShouldClose();
    public bool Resized => Raylib.IsWindowResized();
    public bool IsFullscreen => _windowedBeforeFullscreen != null;

    /// <summary>
    /// Opens the window. With no size given, the default is scaled by the monitor's DPI scale and
    /// kept on the monitor. <paramref name="whileOpening"/> runs on a worker thread while raylib
    /// brings up the window and its GL context (most of start-up); it gets the font cache and the
    /// sprite cache and the expected canvas scale so it can prepare fonts and sprites, and must not
    /// call raylib's window or GL functions. Its exception, if any, is rethrown here after the window is closed again.
    /// <paramref name="displayCheck"/> (<see cref="DisplayCheck.Continue"/>), when given, is waited for
    /// before raylib is asked for the window; a problem it found is thrown as a <see cref="WindowException"/>.
    /// <paramref name="beforeShow"/>, when given, opens the window hidden and runs once it is open: the
    /// window is shown when it returns, and closed again (never shown) when it throws, the exception
    /// passed on after the worker is done.
    /// The icon is left for <see cref="SetIcon"/>.
    /// </summary>
    public static GameWindow Open((int Width, int Height)? size, AssetPaths assets, Log log, Action<FontCache, SpriteCache, float>? whileOpening = null,
        Task<string?>? displayCheck = null, Action? beforeShow = null)
    {
        var raylibLog = RaylibLog.Install(log);
        try
        {
            return Open(size, assets, log, raylibLog, whileOpening, displayCheck, beforeShow);
        }
        catch
        {
            raylibLog.Dispose();
            throw;
        }
    }

    private static GameWindow Open((int Width, int Height)? size, AssetPaths assets, Log log, RaylibLog raylibLog,
        Action<FontCache, SpriteCache, float>? whileOpening, Task<string?>? displayCheck, Action? beforeShow)
    {
        var (w, h) = size ?? (Hosting.HostOptions.DefaultWindowWidth, Hosting.HostOptions.DefaultWindowHeight);
        var scale = CanvasLayout.Fit(w, h).Scale;
        // The worker is the longer of the two: it gets a thread of its own at once, before the
        // thread pool fills with the warm-up work. The caches and the warm-up are started there
        // too (their first use of the runtime's code is a few ms the window need not wait for).
        var caches = new TaskCompletionSource<(FontCache Fonts, SpriteCache Sprites)>(TaskCreationOptions.RunContinuationsAsynchronously);
        var side = Task.Factory.StartNew(() =>
        {
            FontCache fonts;
            SpriteCache sprites;
            try
            {
                fonts = new FontCache(assets.Fonts, log);
                sprites = new SpriteCache(assets.Sprites, log);
            }
            catch (Exception e)
            {
                caches.SetException(e);
                throw;
            }
            caches.SetResult((fonts, sprites));
            JitWarmup.Start(typeof(RaylibRenderer), typeof(Tessellator), typeof(FontCache), typeof(SpriteCache), typeof(FrameLoop), typeof(RaylibInput),
                typeof(Raylib), typeof(Rlgl));
            whileOpening?.Invoke(fonts, sprites, scale);
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

        if (displayCheck?.GetAwaiter().GetResult() is { } problem)
        {
            WaitQuietly(side);
            throw new WindowException(problem);
        }
        // No HIGHDPI flag: the canvas is scaled to the window's pixels by the host itself. No VSYNC: the host paces frames.
        // ALWAYS_RUN: raylib would otherwise block in its event poll while the window is minimized, so the
        // app's pause (and its save) and a quit signal would wait until the window came back.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | (beforeShow != null ? ConfigFlags.HiddenWindow : 0));
        Raylib.InitWindow(w, h, Title);
        DisplayCheck.ReleaseDisplay();
        if (!Raylib.IsWindowReady())
        {
            WaitQuietly(side);
            throw new WindowException("cannot open the game window (is there a display? DISPLAY=" +
                                      (Environment.GetEnvironmentVariable("DISPLAY") ?? "unset") + ")");
        }
        // Esc belongs to the popups, not to raylib's "close the window".
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        if (size == null) FitDefaultSizeToScreen();
        FontCache fonts;
        SpriteCache sprites;
        try
        {
            beforeShow?.Invoke();
            (fonts, sprites) = caches.Task.GetAwaiter().GetResult();
        }
        catch
        {
            WaitQuietly(side);
            Raylib.CloseWindow();
            throw;
        }
        if (beforeShow != null) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        var window = new GameWindow(fonts, sprites, log, raylibLog) { _open = true, _icons = assets.Icons };
        try
        {
            // The window may be open before the worker is done: meanwhile the font atlases it has
            // prepared are uploaded here instead of in the first frame. (Sprites wait for the frame
            // that draws them: more are decoded ahead than the first frame shows.) Nothing that could
            // outlast the worker is done here: a draw off screen to have a software GL compile its
            // pipelines took 20-45 ms, more than it saved the first frame.
            while (!side.IsCompleted)
            {
                fonts.UploadReady();
                ((IAsyncResult)side).AsyncWaitHandle.WaitOne(1);
            }
            side.GetAwaiter().GetResult();
        }
        catch
        {
            window.Dispose();
            throw;
        }
        log.Info($"Window open: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, DPI scale {Raylib.GetWindowScaleDPI().X:0.##}.");
        return window;
    }

    /// <summary>Gives the window its icon (<see cref="WindowIcon"/>) once; the host calls it after the first frame is on screen.</summary>
    public void SetIcon()
    {
        if (!_open || _icons is not { } icons) return;
        _icons = null;
        WindowIcon.Apply(icons, _log);
    }

    /// <summary>Waits for the worker when there will be no window: the missing window is the error to report.</summary>
    private static void WaitQuietly(Task side)
    {
        try
        {
            side.Wait();
        }
        catch (AggregateException)
        {
        }
    }

    /// <summary>The first window (no size asked for): landscape, about 80 % of the monitor, centred (<see cref="WindowPlacement.FirstOn"/>).</summary>
    private static void FitDefaultSizeToScreen()
    {
        var monitors = CurrentMonitors();
        if (monitors.Count == 0) return;
        var current = Math.Clamp(Raylib.GetCurrentMonitor(), 0, monitors.Count - 1);
        var first = WindowPlacement.FirstOn(monitors[current], MinWidth, MinHeight);
        Raylib.SetWindowSize(first.Width, first.Height);
        Raylib.SetWindowPosition(first.X, first.Y);
    }

    /// <summary>Every monitor's place and size (none where raylib cannot tell).</summary>
    private static List<MonitorArea> CurrentMonitors()
    {
        var list = new List<MonitorArea>();
        var count = Raylib.GetMonitorCount();
        for (var i = 0; i < count; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            var (w, h) = (Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            if (w > 0 && h > 0) list.Add(new MonitorArea((int)at.X, (int)at.Y, w, h));
        }
        return list;
    }

    /// <inheritdoc />
    public IReadOnlyList<MonitorArea> Monitors => CurrentMonitors();

    /// <inheritdoc />
    public WindowPlacement Placement
    {
        get
        {
            if (_windowedBeforeFullscreen is { } before)
                return new WindowPlacement((int)before.Position.X, (int)before.Position.Y, before.W, before.H, false);
            var at = Raylib.GetWindowPosition();
            return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.IsWindowMaximized());
        }
    }

    /// <inheritdoc />
    public void Restore(WindowPlacement placement)
    {
        if (_windowedBeforeFullscreen != null)
        {
            _windowedBeforeFullscreen = (placement.Width, placement.Height, new Vector2(placement.X, placement.Y));
            return;
        }
        Raylib.SetWindowSize(placement.Width, placement.Height);
        Raylib.SetWindowPosition(placement.X, placement.Y);
        if (placement.Maximized) Raylib.MaximizeWindow();
    }

    /// <inheritdoc />
    public (int Width, int Height) WindowSize => _windowedBeforeFullscreen is { } before ? (before.W, before.H) : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>
    /// Starts a frame drawn for <paramref name="layout"/> (the one the app was given for this frame); the
    /// renderer records what the app draws (the window's picture is kept between frames).
    /// </summary>
    public void BeginFrame(CanvasLayout layout)
    {
        Raylib.BeginDrawing();
        Renderer.BeginFrame(layout);
    }

    /// <summary>
    /// Paints what changed and copies the picture to the window's back buffer. With
    /// <paramref name="present"/> false and nothing changed, the window is left as it is and false is
    /// returned: then call <see cref="PollEvents"/> instead of <see cref="Present"/>.
    /// </summary>
    public bool FinishFrame(bool present = true) => Renderer.EndFrame(present);

    /// <summary>Swaps buffers and polls the window's events.</summary>
    public void Present() => Raylib.EndDrawing();

    /// <summary>Reads window events without drawing (a frame that had nothing to show).</summary>
    public static void PollEvents() => Raylib.PollInputEvents();

    /// <summary>The frame drawn so far as PNG bytes; call after <see cref="FinishFrame"/> and before <see cref="Present"/>.</summary>
    public static unsafe byte[] CapturePng()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var size = 0;
            var fileType = ".png"u8;
            byte* data;
            fixed (byte* type = fileType)
                data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data == null || size <= 0) throw new IOException("the frame could not be encoded as PNG");
            var bytes = new ReadOnlySpan<byte>(data, size).ToArray();
            Raylib.MemFree(data);
            return bytes;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>F11: borderless fullscreen on the current monitor, and back to the window's previous size and place.</summary>
    public void ToggleFullscreen()
    {
        if (_windowedBeforeFullscreen is { } before)
        {
            Raylib.ToggleBorderlessWindowed();
            Raylib.SetWindowSize(before.W, before.H);
            Raylib.SetWindowPosition((int)before.Position.X, (int)before.Position.Y);
            _windowedBeforeFullscreen = null;
        }
        else
        {
            _windowedBeforeFullscreen = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetWindowPosition());
            Raylib.ToggleBorderlessWindowed();
        }
    }

    /// <summary>
    /// Sets the windowed size, keeping the window's centre where it was but the window on its
    /// monitor; in fullscreen the size is kept for when fullscreen is left.
    /// </summary>
    public void ResizeWindowed(int width, int height)
    {
        width = Math.Max(MinWidth, width);
        height = Math.Max(MinHeight, height);
        if (_windowedBeforeFullscreen is { } before)
        {
            var centre = before.Position + new Vector2(before.W, before.H) / 2f;
            _windowedBeforeFullscreen = (width, height, OnMonitor(centre, width, height));
            return;
        }
        var oldCentre = Raylib.GetWindowPosition() + new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) / 2f;
        Raylib.SetWindowSize(width, height);
        var place = OnMonitor(oldCentre, width, height);
        Raylib.SetWindowPosition((int)place.X, (int)place.Y);
    }

    /// <summary>The top-left corner for a window of this size centred at <paramref name="centre"/>, moved onto the current monitor.</summary>
    private static Vector2 OnMonitor(Vector2 centre, int width, int height)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(monitor);
        var (mw, mh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var x = centre.X - width / 2f;
        var y = centre.Y - height / 2f;
        if (mw > 0 && mh > 0)
        {
            x = Math.Clamp(x, origin.X, Math.Max(origin.X, origin.X + mw - width));
            // Leave room for the title bar at the top.
            y = Math.Clamp(y, origin.Y + Math.Min(32, Math.Max(0, mh - height)), Math.Max(origin.Y, origin.Y + mh - height));
        }
        return new Vector2(MathF.Round(x), MathF.Round(y));
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Renderer.Dispose();
        Sprites.Dispose();
        Fonts.Dispose();
        Raylib.CloseWindow();
        _raylibLog.Dispose();
    }
}
