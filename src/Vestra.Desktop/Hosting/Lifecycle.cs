using Vestra.Game.Platform;
using Vestra.UI.Toolkit.Hosting;

namespace Vestra.Desktop.Hosting;

/// <summary>What the host knows about its window's place on the desktop.</summary>
internal interface IWindowState
{
    bool IsFocused { get; }
    bool IsMinimized { get; }
}

/// <summary>
/// Turns window state into the app's lifecycle calls: minimized or unfocused is "paused", back in
/// the foreground is "resumed", and quitting happens exactly once. A failing callback (a save
/// that cannot be written) is logged and never stops the host.
/// </summary>
internal sealed class AppLifecycle
{
    private readonly IUiApplication _app;
    private readonly Log _log;
    private bool _quit;

    public AppLifecycle(IUiApplication app, Log log)
    {
        _app = app;
        _log = log;
    }

    public bool Paused { get; private set; }
    public bool HasQuit => _quit;

    /// <summary>Called once per frame with the window's state.</summary>
    public void Observe(IWindowState window)
    {
        if (_quit) return;
        var paused = window.IsMinimized || !window.IsFocused;
        if (paused == Paused) return;
        Paused = paused;
        _log.Info(paused ? "App paused." : "App resumed.");
        Guard(() => _app.OnPause(paused), "OnPause");
    }

    public void Quit()
    {
        if (_quit) return;
        _quit = true;
        _log.Info("App quits.");
        Guard(_app.OnQuit, "OnQuit");
    }

    private void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            _log.Error($"{what} failed: {e.Message}");
            _log.Exception(e);
        }
    }
}
