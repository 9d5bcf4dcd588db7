using Vestra.Game.Platform;
using Vestra.UI.Settings;
using Vestra.UI.Toolkit.Hosting;

namespace Vestra.Desktop.Hosting;

/// <summary>What the display settings need of the window (the real one or a test's fake).</summary>
internal interface IDisplayWindow
{
    bool IsFullscreen { get; }
    /// <summary>Borderless fullscreen on the current monitor and back (the F11 toggle).</summary>
    void ToggleFullscreen();
    /// <summary>The current monitor in pixels; (0, 0) when it is not known.</summary>
    (int Width, int Height) MonitorSize { get; }
    /// <summary>
    /// Sets the window's own (windowed) size. In fullscreen the size is remembered and taken when
    /// fullscreen is left.
    /// </summary>
    void ResizeWindowed(int width, int height);
    /// <summary>How large the content is drawn (the interface size, 1 = 100 %); the window keeps its size.</summary>
    float InterfaceSize { get; set; }
    /// <summary>The monitors now (none where they are not known).</summary>
    IReadOnlyList<MonitorArea> Monitors => Array.Empty<MonitorArea>();
    /// <summary>The window's place, windowed size and maximised state now.</summary>
    WindowPlacement Placement => default;
    /// <summary>Puts the window where a placement says (while fullscreen: where it goes when fullscreen is left).</summary>
    void Restore(WindowPlacement placement) { }
    /// <summary>The window's windowed size in pixels now.</summary>
    (int Width, int Height) WindowSize => (0, 0);
}

/// <summary>
/// Applies the display settings of the settings popup to the window, on the window thread.
/// <para>
/// The UI scale is the interface size: how large the content is drawn inside the window, in a window
/// and in fullscreen alike. It never changes the window's size; the size preset alone does that.
/// </para>
/// <para>
/// The settings' <see cref="IHostSettings.Changed"/> event only marks what changed; the frame
/// loop calls <see cref="ApplyPending"/> once a frame, so the window is changed between frames
/// whichever thread set the value. F11 goes through <see cref="ToggleFullscreen"/>, which also
/// stores the new state in the settings.
/// </para>
/// </summary>
internal sealed class DesktopHostSettings : IDisposable
{
    /// <summary>How much of the monitor a window may take (room for panels and the title bar).</summary>
    public const float MonitorWidthShare = 0.95f;
    public const float MonitorHeightShare = 0.9f;
    /// <summary>The smallest window (<see cref="CanvasFit.MinWindowSize"/>).</summary>
    public static readonly int MinWidth = CanvasFit.MinWindowSize().Width;
    public static readonly int MinHeight = CanvasFit.MinWindowSize().Height;

    private readonly IHostSettings _settings;
    private readonly IDisplayWindow _window;
    private volatile bool _sizePending;
    private volatile bool _fullscreenPending;
    private volatile bool _zoomPending;

    private readonly Log _log;

    public DesktopHostSettings(IHostSettings settings, IDisplayWindow window, Log log)
    {
        _log = log;
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _window = window ?? throw new ArgumentNullException(nameof(window));
        _settings.Changed += OnChanged;
    }

    public IHostSettings Settings => _settings;

    /// <summary>The preference keys whose presence means the player chose a window size.</summary>
    private static readonly string[] SizeKeys = { "host.windowSize" };

    /// <summary>
    /// The desktop's settings (the game scene's own when given, else new ones over the app's
    /// preferences), with the stored values applied to the window. A window size given on the command
    /// line wins over the stored size and fullscreen state for this run.
    /// </summary>
    public static DesktopHostSettings ForPreferences(IPreferences preferences, IDisplayWindow window, bool sizeFromCommandLine, Log log,
        IHostSettings? settings = null)
    {
        settings ??= new PreferencesHostSettings(preferences, log);
        if (settings is PreferencesHostSettings stored) stored.WindowSizeSource = () => window.WindowSize;
        var host = new DesktopHostSettings(settings, window, log) { _preferences = sizeFromCommandLine ? null : preferences };
        if (sizeFromCommandLine)
        {
            host.ApplyAtStart(restoreSize: false, restoreFullscreen: false);
            return host;
        }
        // The place and size the window had when the game last ended on these monitors wins over a size
        // preset; without either the window keeps its first size (landscape, fitted to the monitor).
        var placed = host.RestorePlacement();
        host.ApplyAtStart(restoreSize: !placed && SizeKeys.Any(preferences.HasKey), restoreFullscreen: true);
        return host;
    }

    /// <summary>Where the placement is kept; null when the window's size came from the command line (nothing is kept then).</summary>
    private IPreferences? _preferences;

    private bool RestorePlacement()
    {
        var monitors = _window.Monitors;
        if (_preferences is null || monitors.Count == 0) return false;
        if (!WindowPlacement.TryParse(_preferences.GetString(WindowPlacement.KeyFor(monitors), ""), out var stored)) return false;
        var placement = stored.OnMonitors(monitors, MinWidth, MinHeight);
        _window.Restore(placement);
        _log.Info($"Window placed at {placement}.");
        return true;
    }

    /// <summary>Keeps the window's place, size and maximised state for the next start on these monitors (at quit).</summary>
    public void RememberPlacement()
    {
        var monitors = _window.Monitors;
        if (_preferences is null || monitors.Count == 0) return;
        var placement = _window.Placement;
        if (placement.Width <= 0 || placement.Height <= 0) return;
        _preferences.SetString(WindowPlacement.KeyFor(monitors), placement.ToString());
    }

    /// <summary>
    /// Start-up: the stored UI scale, and the stored window size and fullscreen state unless they
    /// are already decided (a size given on the command line; a size never chosen by the player,
    /// when the window keeps the size fitted to the monitor).
    /// </summary>
    public void ApplyAtStart(bool restoreSize, bool restoreFullscreen)
    {
        _sizePending = restoreSize;
        _fullscreenPending = restoreFullscreen;
        _zoomPending = true;
        ApplyPending();
    }

    /// <summary>Applies what changed since the last call; runs on the window thread.</summary>
    public void ApplyPending()
    {
        if (_sizePending)
        {
            _sizePending = false;
            var (w, h) = WindowSizeFor(Preset(), _window.MonitorSize);
            _window.ResizeWindowed(w, h);
            _log.Info($"Window size set to {w}x{h}.");
        }
        if (_fullscreenPending)
        {
            _fullscreenPending = false;
            if (_settings.Fullscreen != _window.IsFullscreen) _window.ToggleFullscreen();
        }
        if (_zoomPending)
        {
            _zoomPending = false;
            _window.InterfaceSize = InterfaceSizeOf(_settings.UiScale);
        }
    }

    /// <summary>F11: toggles fullscreen and keeps the setting (and so the popup's switch) in step.</summary>
    public void ToggleFullscreen()
    {
        _window.ToggleFullscreen();
        if (_settings.Fullscreen != _window.IsFullscreen) _settings.Fullscreen = _window.IsFullscreen;
        // The event just marked the state the window already has.
        _fullscreenPending = false;
    }

    /// <summary>The windowed size for a preset, shrunk (aspect kept) to fit the monitor when it is known.</summary>
    public static (int Width, int Height) WindowSizeFor(WindowSizePreset preset, (int Width, int Height) monitor)
    {
        float w = preset.Width;
        float h = preset.Height;
        if (monitor.Width > 0 && monitor.Height > 0)
        {
            var fit = MathF.Min(1f, MathF.Min(monitor.Width * MonitorWidthShare / w, monitor.Height * MonitorHeightShare / h));
            w *= fit;
            h *= fit;
        }
        return (Math.Max(MinWidth, (int)MathF.Round(w)), Math.Max(MinHeight, (int)MathF.Round(h)));
    }

    /// <summary>The interface size for a stored UI scale (100 % when it is not a usable number).</summary>
    public static float InterfaceSizeOf(float uiScale) => float.IsFinite(uiScale) && uiScale > 0 ? uiScale : 1f;

    private WindowSizePreset Preset()
    {
        var sizes = _settings.WindowSizes;
        return sizes[Math.Clamp(_settings.WindowSizeIndex, 0, sizes.Count - 1)];
    }

    private void OnChanged(string name)
    {
        switch (name)
        {
            case nameof(IHostSettings.WindowSizeIndex):
                _sizePending = true;
                break;
            case nameof(IHostSettings.UiScale):
                _zoomPending = true;
                break;
            case nameof(IHostSettings.Fullscreen):
                _fullscreenPending = true;
                break;
        }
    }

    /// <summary>Stops listening to the settings.</summary>
    public void Dispose() => _settings.Changed -= OnChanged;
}
