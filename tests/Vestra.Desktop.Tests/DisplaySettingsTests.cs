using System.Numerics;
using Vestra.Desktop.Hosting;
using Vestra.Desktop.Rendering;
using Vestra.Game.Platform;
using Vestra.UI.Settings;
using Vestra.UI.Toolkit.Hosting;
using Vestra.UI.Toolkit.Rendering;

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
        public float InterfaceSize { get; set; } = 1f;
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
    public void A_chosen_preset_resizes_the_window_and_the_ui_scale_only_the_content()
    {
        using var host = DesktopHostSettings.ForPreferences(_prefs, _window, sizeFromCommandLine: false, new Log());
        // Nothing stored yet: the window keeps the size it opened with.
        Assert.Empty(_window.Calls);
        var shared = new PreferencesHostSettings(_prefs);
        using (var given = DesktopHostSettings.ForPreferences(_prefs, new FakeWindow(), sizeFromCommandLine: false, new Log(), shared))
            Assert.Same(shared, given.Settings); // the game scene's own settings are the ones the host applies

        host.Settings.WindowSizeIndex = 0;
        Assert.Empty(_window.Calls); // applied between frames, not inside the popup's event
        host.ApplyPending();
        Assert.Equal((405, 720), _window.Windowed);

        // The interface size scales the content and leaves the window alone, up or down.
        foreach (var scale in new[] { 0.85f, 1.5f, 1f })
        {
            host.Settings.UiScale = scale;
            host.ApplyPending();
            Assert.Equal(scale, _window.InterfaceSize);
            Assert.Equal((405, 720), _window.Windowed);
        }

        // The large preset is taller than a 1080-pixel monitor: shrunk to 90 % of its height, aspect kept.
        host.Settings.WindowSizeIndex = 2;
        host.ApplyPending();
        Assert.Equal((547, 972), _window.Windowed);
        Assert.Equal((720, 1280), DesktopHostSettings.WindowSizeFor(host.Settings.WindowSizes[2], (0, 0)));
        Assert.Equal(new[] { "405x720", "547x972" }, _window.Calls);
    }

    [Fact]
    public void Fullscreen_follows_the_setting_and_F11_updates_the_setting()
    {
        using var host = DesktopHostSettings.ForPreferences(_prefs, _window, sizeFromCommandLine: false, new Log());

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

        using (DesktopHostSettings.ForPreferences(_prefs, _window, sizeFromCommandLine: false, new Log()))
        {
            // The large preset (720x1280) shrunk to 90 % of a 1080-pixel monitor, then fullscreen.
            Assert.Equal(new[] { "547x972", "fullscreen" }, _window.Calls);
            Assert.Equal(0.85f, _window.InterfaceSize);
        }

        var other = new FakeWindow();
        using (DesktopHostSettings.ForPreferences(_prefs, other, sizeFromCommandLine: true, new Log()))
        {
            Assert.Empty(other.Calls);
            Assert.Equal(0.85f, other.InterfaceSize);
        }
    }

    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(540, 960, 1.5f)]
    [InlineData(600, 1000, 1.3f)]
    [InlineData(1920, 1080, 0.85f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(1280, 720, 1.3f)]
    [InlineData(800, 600, 1f)]
    public void The_canvas_fills_the_window_and_keeps_the_column_inside_it(int w, int h, float size)
    {
        var layout = CanvasLayout.Fit(w, h, size);
        var bounds = layout.PixelBounds;
        Assert.Equal(new Rect(0, 0, w, h), new Rect(bounds.X, bounds.Y, MathF.Round(bounds.Width), MathF.Round(bounds.Height)));
        // The canvas holds the narrowest column at least (150 % in a window as narrow as the full column).
        Assert.True(layout.CanvasSize.X >= CanvasFit.MinColumnWidth - 0.01f);
        Assert.Equal(MathF.Min(layout.CanvasSize.X, CanvasFit.ColumnWidth), CanvasFit.ColumnFor(layout.CanvasSize.X), 3);
        // A larger interface size never draws smaller; a click maps back to the same design point.
        Assert.True(layout.Scale >= CanvasLayout.Fit(w, h, MathF.Min(size, 1f)).Scale - 1e-5f);
        var p = new Vector2(123, 456);
        Assert.Equal(p.X, layout.ToCanvas(Vector2.Transform(p, layout.CanvasToPixels)).X, 3);
    }
}
