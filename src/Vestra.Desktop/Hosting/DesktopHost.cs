using Vestra.Desktop.Services;
using Vestra.Game.Core;
using Vestra.Game.Platform;
using Vestra.UI.Hosting;

namespace Vestra.Desktop.Hosting;

/// <summary>
/// The desktop program: reads the command line, sets up the data directory, the log and the
/// preferences, opens the window and runs the app until the window closes, a quit signal
/// arrives or the requested number of frames has been drawn.
/// </summary>
internal static class DesktopHost
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public static int Run(string[] args, Func<DesktopServices, IUiApplication> createApp)
    {
        HostOptions options;
        try
        {
            options = HostOptionsParser.Parse(args);
        }
        catch (OptionsException e)
        {
            Console.Error.WriteLine($"vestra: {e.Message}");
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return ExitOk;
        }
        if (options.Version)
        {
            Console.WriteLine($"Vestra {AppVersion.Text}");
            return ExitOk;
        }

        var dataDir = DataDirectory.Resolve(options.DataDir);
        FileLogSink log;
        try
        {
            Directory.CreateDirectory(dataDir);
            log = new FileLogSink(dataDir, stderr: Console.Error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"vestra: cannot use the data directory {dataDir}: {e.Message}");
            return ExitFailure;
        }

        Log.Sink = log;
        using (log)
        using (var signals = new QuitSignals())
        {
            try
            {
                if (options.SaveLoop is { } turns) return SaveLoop.Run(dataDir, turns, Console.Out);
                return RunWindow(options, dataDir, createApp, signals);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"vestra: cannot use the data directory {dataDir}: {e.Message}");
                Log.Error($"Cannot use the data directory {dataDir}: {e.Message}");
                return ExitFailure;
            }
            catch (WindowException e)
            {
                Console.Error.WriteLine($"vestra: {e.Message}");
                Log.Error(e.Message);
                return ExitFailure;
            }
            finally
            {
                Log.Sink = NullLogSink.Instance;
            }
        }
    }

    private static int RunWindow(HostOptions options, string dataDir, Func<DesktopServices, IUiApplication> createApp, QuitSignals signals)
    {
        var stats = new FrameStats();
        DesktopServices? services = null;
        IUiApplication? app = null;
        // Opening the window is most of start-up; meanwhile a worker reads the preferences, builds
        // the app (which may not draw before Start) and prepares the fonts the app names.
        using var window = GameWindow.Open(options.Window, AssetPaths.NextToExecutable(), (fonts, sprites, scale) =>
        {
            Log.Info($"Vestra {AppVersion.Text} starting ({FrameStats.SinceProcessStart().TotalMilliseconds:F0} ms after process start); data directory {dataDir}.");
            services = DesktopServices.Create(dataDir);
            app = createApp(services);
            Log.Info($"App built {FrameStats.SinceProcessStart().TotalMilliseconds:F0} ms after process start.");
            if (app is IFontSizeHints hints)
            {
                if (hints.Codepoints is { } codepoints) fonts.AddCodepoints(codepoints);
                fonts.Prewarm(hints.FontSizes.Select(t => (t.Weight, t.DesignSize * scale)));
            }
            if (app is ISpriteHints spriteHints) sprites.Prewarm(spriteHints.FirstFrameSprites);
            JitWarmup.Start(app.GetType());
        });
        if (services == null || app == null) throw new InvalidOperationException("the app was not created");
        Log.Info($"Window ready {FrameStats.SinceProcessStart().TotalMilliseconds:F0} ms after process start.");
        var loop = new FrameLoop(window, app, new RaylibInput(), stats, () => signals.Requested)
        {
            DrawEveryFrame = options.Frames != null,
        };

        var exit = ExitOk;
        try
        {
            while (!loop.QuitRequested && (options.Frames is not { } n || loop.FrameCount < n))
            {
                var last = options.Frames is { } total && loop.FrameCount == total - 1;
                loop.Step(capture: last && options.Screenshot != null);
            }
            // Closed by the player or a signal: the screenshot shows the last state.
            if (options.Screenshot != null && loop.LastCapture == null) loop.Step(capture: true);
        }
        catch (Exception e)
        {
            Log.Error($"The game stopped on an error: {e.Message}");
            Log.Exception(e);
            Console.Error.WriteLine($"vestra: the game stopped on an error: {e.Message} (details in {Path.Combine(services.DataDir, FileLogSink.FileName)})");
            exit = ExitFailure;
        }
        loop.Lifecycle.Quit();
        services.Dispose();

        if (options.Screenshot != null && loop.LastCapture != null && !WriteScreenshot(options.Screenshot, loop.LastCapture))
            exit = ExitFailure;
        if (options.Stats) Console.Write(stats.Report());
        return exit;
    }

    private static bool WriteScreenshot(string path, byte[] png)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, png);
            Log.Info($"Screenshot written to {full}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"vestra: cannot write the screenshot {path}: {e.Message}");
            return false;
        }
    }
}
