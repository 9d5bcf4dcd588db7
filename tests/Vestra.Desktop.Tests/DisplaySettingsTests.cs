using System.Numerics;
using Vestra.Desktop.Hosting;
using Vestra.Desktop.Rendering;
using Vestra.Game.Platform;
using Vestra.UI.Settings;
using Vestra.UI.Toolkit.Hosting;

namespace Vestra.Desktop.Tests;

/// <summary>The display settings of the settings popup reaching the window, through a fake window.</summary>
public sealed class DisplaySettingsTests
{
    /// <summary>A window that behaves like the real one: fullscreen takes the monitor and gives the windowed size back.</summary>
    private sealed class FakeWindow : IDisplayWindow
    {
        public (int W, int H) Windowed { get; set; } = (540, 960);
        public bool IsFullscreen { get; private set; }
        public (int Width, int Height) MonitorSize { get; set; } = (1920, 1080);
        public float FullscreenCanvasZoom { get; set; } = 1f;
        public List<string> Calls { get; } = new();

        public (int W, int H) Screen => IsFullscreen ? MonitorSize : Windowed;

        public void ToggleFullscreen()
        {
            IsFullscreen = !IsFullscreen;
            Calls.Add(IsFullscreen ? "fullscreen" : "windowed");
        }

        public void ResizeWindowed(int width, int height)
        {
            Windowed = (width, height);
            Calls.Add($"{width}x{height}");
        }
    }

    private readonly MemoryPreferences _prefs = new();
    private readonly FakeWindow _window = new();


    [Fact]
    public void A_chosen_preset_resizes_the_window_times_the_ui_scale_and_stays_on_the_monitor()
    {
        using var host = DesktopHostSettings.ForPreferences(_prefs, _window, sizeFromCommandLine: false);
        // Nothing stored yet: the window keeps the size it opened with.
        Assert.Empty(_window.Calls);
        var shared = new PreferencesHostSettings(_prefs);
        using (var given = DesktopHostSettings.ForPreferences(_prefs, new FakeWindow(), sizeFromCommandLine: false, shared))
            Assert.Same(shared, given.Settings); // the game scene's own settings are the ones the host applies

        host.Settings.WindowSizeIndex = 0;
        Assert.Empty(_window.Calls); // applied between frames, not inside the popup's event
        host.ApplyPending();
        Assert.Equal((405, 720), _window.Windowed);

        host.Settings.UiScale = 0.85f;
        host.ApplyPending();
        Assert.Equal((344, 612), _window.Windowed);
        // In fullscreen a scale below 100 % shrinks the canvas inside the screen.
        Assert.Equal(0.85f, _window.FullscreenCanvasZoom);

        // The large preset at 130 % is taller than a 1080-pixel monitor: shrunk to 90 % of its height, aspect kept.
        host.Settings.WindowSizeIndex = 2;
        host.Settings.UiScale = 1.3f;
        host.ApplyPending();
        Assert.Equal((547, 972), _window.Windowed);
        // ... and in fullscreen the canvas cannot grow past the screen.
        Assert.Equal(1f, _window.FullscreenCanvasZoom);
        Assert.Equal((936, 1664), DesktopHostSettings.WindowSizeFor(host.Settings.WindowSizes[2], 1.3f, (0, 0)));
        Assert.Equal(new[] { "405x720", "344x612", "547x972" }, _window.Calls);
    }

    [Fact]
    public void Fullscreen_follows_the_setting_and_F11_updates_the_setting()
    {
        using var host = DesktopHostSettings.ForPreferences(_prefs, _window, sizeFromCommandLine: false);

        host.Settings.Fullscreen = true;
        host.ApplyPending();
        Assert.True(_window.IsFullscreen);
        Assert.Equal((1920, 1080), _window.Screen);

        // A preset chosen in fullscreen is the size the window takes when fullscreen is left.
        host.Settings.WindowSizeIndex = 0;
        host.ApplyPending();
        Assert.True(_window.IsFullscreen);

        host.ToggleFullscreen(); // F11
        host.ApplyPending();
        Assert.False(_window.IsFullscreen);
        Assert.False(host.Settings.Fullscreen);
        Assert.Equal(0, _prefs.GetInt("host.fullscreen", -1));
        Assert.Equal((405, 720), _window.Screen);

        host.ToggleFullscreen();
        host.ApplyPending();
        Assert.True(host.Settings.Fullscreen);
        Assert.Equal(new[] { "fullscreen", "405x720", "windowed", "fullscreen" }, _window.Calls);
    }

    [Fact]
    public void The_stored_settings_come_back_at_start_up_unless_the_command_line_gives_a_size()
    {
        var first = new PreferencesHostSettings(_prefs) { WindowSizeIndex = 2, UiScale = 0.85f, Fullscreen = true };
        Assert.True(first.Fullscreen);

        using (DesktopHostSettings.ForPreferences(_prefs, _window, sizeFromCommandLine: false))
        {
            // The large preset at 85 % (612x1088) shrunk to 90 % of a 1080-pixel monitor, then fullscreen.
            Assert.Equal(new[] { "547x972", "fullscreen" }, _window.Calls);
            Assert.Equal(0.85f, _window.FullscreenCanvasZoom);
        }

        var other = new FakeWindow();
        using (DesktopHostSettings.ForPreferences(_prefs, other, sizeFromCommandLine: true))
        {
            Assert.Empty(other.Calls);
            Assert.Equal(0.85f, other.FullscreenCanvasZoom);
        }
    }

    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1920, 1080, 0.85f)]
    [InlineData(1920, 1080, 1.3f)]
    [InlineData(1080, 1920, 0.85f)]
    public void A_shrunk_canvas_stays_centred_and_never_larger_than_the_window(int w, int h, float zoom)
    {
        var fit = CanvasLayout.Fit(w, h);
        var layout = CanvasLayout.Fit(w, h, zoom);
        Assert.Equal(fit.Scale * MathF.Min(1f, zoom), layout.Scale, 4);
        var bounds = layout.PixelBounds;
        Assert.InRange(bounds.X, 0, w);
        Assert.InRange(bounds.Y, 0, h);
        Assert.True(bounds.X + bounds.Width <= w + 0.5f && bounds.Y + bounds.Height <= h + 0.5f);
        Assert.Equal(w / 2f, bounds.X + bounds.Width / 2f, 0);
        Assert.Equal(h / 2f, bounds.Y + bounds.Height / 2f, 0);
        // A click on the canvas centre maps to the design centre.
        Assert.Equal(new Vector2(540, 960), layout.ToCanvas(new Vector2(bounds.X + bounds.Width / 2f, bounds.Y + bounds.Height / 2f)));
    }
}
