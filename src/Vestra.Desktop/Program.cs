using Vestra.Desktop.Hosting;
using Vestra.UI.Common;
using Vestra.UI;

// The desktop entry point: everything else lives in Hosting/ (window, frame loop, services)
// and Rendering/ (raylib renderer, fonts, sprites). The scene is built on a worker thread while
// the window opens, so building it must not touch raylib.
return DesktopHost.Run(
    args,
    services => new GameScene(services.Platform, services.Localization)
    {
        PreferencesWereReset = services.PreferencesWereReset,
        DebugTools = services.DebugTools,
        CrashReport = services.LastCrashReport,
    },
    services => GameScene.FontHints(services.Localization));
