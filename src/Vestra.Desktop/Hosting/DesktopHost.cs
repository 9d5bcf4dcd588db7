using System.Reflection;
using System.Runtime.ExceptionServices;
using Vestra.Desktop.Rendering;
using Vestra.Desktop.Services;
using Vestra.Game.Core;
using Vestra.Game.Platform;
using Vestra.UI.Shell;
using Vestra.UI.Toolkit.Hosting;

namespace Vestra.Desktop.Hosting;

/// <summary>
/// The desktop program: reads the command line, sets up the data directory, the log and the
/// preferences, opens the window and runs the app until the window closes, a quit signal
/// arrives or the requested number of frames has been drawn.
/// </summary>
internal static class DesktopHost
{
    public const int ExitOk = 0;
    /// <summary>The game stopped on an error it could name (a data folder that cannot be used, a screenshot not written).</summary>
    public const int ExitFailure = 1;
    /// <summary>The command line was not understood.</summary>
    public const int ExitUsage = 2;
    /// <summary>Another copy of the game runs on the same data folder; this one wrote nothing.</summary>
    public const int ExitAlreadyRunning = 3;
    /// <summary>No display or no OpenGL 3.3: the window cannot open.</summary>
    public const int ExitNoDisplay = 4;
    /// <summary>An unexpected error ended the game; a crash report was written (<see cref="CrashReporter"/>).</summary>
    public const int ExitCrash = 5;

    /// <param name="createApp">Builds the app over the services (on a worker thread: it must not call raylib).</param>
    /// <param name="fontHints">
    /// The fonts the app's first frame draws, known from the services alone, so their atlases are
    /// rasterized while the app is built; without it the app's own <see cref="IFontSizeHints"/> is asked once it is built.
    /// </param>
    public static int Run(string[] args, Func<DesktopServices, IUiApplication> createApp, Func<DesktopServices, IFontSizeHints>? fontHints = null)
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
        if (options.ProbeDisplay) return DisplayCheck.RunProbe(Console.Out);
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

        // The X display part of the display check runs beside the data folder's set-up (a library
        // loaded, a round trip to the X server); its answer is waited for before the log is opened.
        var x11Part = options.SaveLoop == null ? DisplayCheck.StartX11Part() : null;
        var (dataDir, moveNote) = options.DataDir != null
            ? (DataDirectory.Resolve(options.DataDir), null)
            : DataDirectory.MoveFromOldPlace(DataDirectory.OldPlace(), DataDirectory.Resolve(null));
        FileLogSink log;
        DataFolderLock? folderLock = null;
        WindowStartRecord? startRecord = null;
        Task<string?>? display = null;
        string? checkReason = null;
        try
        {
            Directory.CreateDirectory(dataDir);
            folderLock = DataFolderLock.TryAcquire(dataDir);
            if (folderLock == null)
            {
                AlreadyRunningNotice.Tell(dataDir, Console.Error, x11Part != null ? DisplayCheck.Continue(x11Part.GetAwaiter().GetResult(), openGl: true) : Task.FromResult<string?>("no window"), options.Frames);
                return ExitAlreadyRunning;
            }
            if (options.SaveLoop == null)
            {
                // Without an X display nothing more is done; the OpenGL part, when the last start
                // gives a reason for it, runs beside the start-up and is waited for just before the
                // window opens.
                startRecord = new WindowStartRecord(dataDir);
                checkReason = startRecord.ReadCheckReason(AppVersion.Text);
                display = DisplayCheck.Continue(x11Part!.GetAwaiter().GetResult(), openGl: checkReason != null);
                if (display is { IsCompleted: true, Result: { } noDisplay })
                {
                    folderLock.Dispose();
                    Console.Error.WriteLine($"vestra: {noDisplay}");
                    return ExitNoDisplay;
                }
            }
            log = new FileLogSink(dataDir, stderr: Console.Error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            folderLock?.Dispose();
            Console.Error.WriteLine($"vestra: cannot use the data directory {dataDir}: {e.Message}");
            return ExitFailure;
        }

        Log.Sink = log;
        using (folderLock)
        using (log)
        using (var crash = new CrashReporter(dataDir, Console.Error).Install())
        using (var signals = new QuitSignals())
        {
            try
            {
                if (moveNote != null) Log.Info(moveNote);
                if (options.CrashTest is { } where) CrashReporter.FailForTest(where);
                if (options.CrashTest == "frame") createApp = CrashReporter.FailingFirstFrame(createApp);
                if (options.SaveLoop is { } turns) return SaveLoop.Run(dataDir, turns, Console.Out);
                if (checkReason != null) Log.Info($"The display is checked before the window opens: {checkReason}.");
                startRecord!.WindowOpening(AppVersion.Text);
                return RunWindow(options, dataDir, createApp, fontHints, signals, display, crash, startRecord);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"vestra: cannot use the data directory {dataDir}: {e.Message}");
                Log.Error($"Cannot use the data directory {dataDir}: {e.Message}");
                return ExitFailure;
            }
            catch (WindowException e)
            {
                // One line on stderr; the log keeps it too (as information: it is the machine's, not the game's).
                Console.Error.WriteLine($"vestra: {e.Message}");
                Log.Info("The window cannot open: " + e.Message);
                return ExitNoDisplay;
            }
            catch (Exception e)
            {
                crash.Report(e);
                return ExitCrash;
            }
            finally
            {
                Log.Sink = NullLogSink.Instance;
            }
        }
    }

    private static int RunWindow(HostOptions options, string dataDir, Func<DesktopServices, IUiApplication> createApp, Func<DesktopServices, IFontSizeHints>? fontHints,
        QuitSignals signals, Task<string?>? displayCheck, CrashReporter crash, WindowStartRecord startRecord)
    {
        var stats = new FrameStats();
        DesktopServices? services = null;
        IUiApplication? app = null;
        Exception? startError = null;
        var started = false;
        // Opening the window is most of start-up; meanwhile a worker reads the preferences, builds
        // the app, starts preparing the fonts and sprites the app names and runs the app's first-frame
        // start (its model and views, which draw nothing and measure text without raylib before the
        // first draw). The first frame then only updates and draws.
        using var window = GameWindow.Open(options.Window, AssetPaths.NextToExecutable(), (fonts, sprites, scale) =>
        {
            Log.Info($"Vestra {AppVersion.Text} starting ({FrameStats.SinceProcessStart().TotalMilliseconds:F0} ms after process start); data directory {dataDir}.");
            // The balance is read when the app is built; reading it once beside the services makes
            // that first use of the JSON serializer a warm one (the copy read here is thrown away).
            JitWarmup.Run(static () => _ = new Balance());
            services = DesktopServices.Create(dataDir);
            // Gathering the texts' characters and the sprite names only reads tables and folders, so
            // it runs beside the app's build and start instead of before them.
            var early = fontHints?.Invoke(services);
            var prepareFonts = early == null ? Task.CompletedTask : Task.Run(() => PrewarmFonts(fonts, early, scale));
            app = createApp(services);
            Log.Info($"App built {FrameStats.SinceProcessStart().TotalMilliseconds:F0} ms after process start.");
            var built = app;
            var prepare = Task.Run(() =>
            {
                if (early == null && built is IFontSizeHints hints) PrewarmFonts(fonts, hints, scale);
                if (built is ISpriteHints spriteHints) sprites.Prewarm(spriteHints.FirstFrameSprites);
            });
            JitWarmup.Start(app.GetType());
            try
            {
                app.Start();
            }
            catch (Exception e)
            {
                // Reported by the frame loop, as a failure of the first frame would be.
                startError = e;
            }
            started = true;
            prepareFonts.GetAwaiter().GetResult();
            prepare.GetAwaiter().GetResult();
            Log.Info($"App started {FrameStats.SinceProcessStart().TotalMilliseconds:F0} ms after process start.");
        }, displayCheck);
        if (services == null || app == null) throw new InvalidOperationException("the app was not created");
        Log.Info($"Window ready {FrameStats.SinceProcessStart().TotalMilliseconds:F0} ms after process start.");
        // The X connection to sleep on is looked up beside the first frame (a walk over the process's
        // open files); until it is known, the loop polls on a timer.
        var events = Task.Run(FindEventWait);
        using var display = DesktopHostSettings.ForPreferences(services.Preferences, window, sizeFromCommandLine: options.Window != null,
            (app as GameScene)?.HostSettings);
        var loop = new FrameLoop(window, app, new RaylibInput(), stats, () => signals.Requested)
        {
            DrawEveryFrame = options.Frames != null,
            Display = display,
            AppStarted = started,
            RecordLayout = options.LayoutReport != null,
        };

        var exit = ExitOk;
        var shownRecorded = false;
        try
        {
            if (startError != null) ExceptionDispatchInfo.Throw(startError);
            while (!loop.QuitRequested && (options.Frames is not { } n || loop.FrameCount < n))
            {
                var last = options.Frames is { } total && loop.FrameCount == total - 1;
                loop.Step(capture: last && options.Screenshot != null);
                if (!shownRecorded && loop.DrawnFrames > 0)
                {
                    startRecord.FirstFrameShown(AppVersion.Text);
                    shownRecorded = true;
                    // Decoding the icons is not worth holding the first frame for.
                    window.SetIcon();
                    loop.UseEventWait(events.GetAwaiter().GetResult());
                }
            }
            // Closed by the player or a signal: the screenshot shows the last state.
            if (options.Screenshot != null && loop.LastCapture == null) loop.Step(capture: true);
        }
        catch (Exception e)
        {
            // The app's state may be half-changed: it is not saved, so the last good save stays.
            crash.Report(e);
            exit = ExitCrash;
        }
        if (exit != ExitCrash) loop.Lifecycle.Quit();
        services.Dispose();

        if (options.Screenshot != null && loop.LastCapture != null && !WriteScreenshot(options.Screenshot, loop.LastCapture) && exit == ExitOk)
            exit = ExitFailure;
        if (options.LayoutReport != null && exit != ExitCrash && !WriteFile(options.LayoutReport, "layout report",
                System.Text.Encoding.UTF8.GetBytes(loop.LayoutReport()?.ToJson() ?? "{}")) && exit == ExitOk)
            exit = ExitFailure;
        if (options.Stats) Console.Write(stats.Report());
        return exit;
    }

    private static X11EventWait? FindEventWait()
    {
        var events = X11EventWait.Find();
        Log.Info(events is { } x ? $"Waiting for the window's events on the X connection (fd {x.Descriptor})." : "Polling the window's events on a timer.");
        return events;
    }

    private static void PrewarmFonts(FontCache fonts, IFontSizeHints hints, float scale)
    {
        if (hints.Codepoints is { } codepoints) fonts.AddCodepoints(codepoints);
        fonts.Prewarm(hints.FontSizes.Select(t => (t.Weight, t.DesignSize * scale)));
    }

    private static bool WriteScreenshot(string path, byte[] png) => WriteFile(path, "screenshot", png);

    private static bool WriteFile(string path, string what, byte[] bytes)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
            Log.Info($"{char.ToUpperInvariant(what[0])}{what[1..]} written to {full}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"vestra: cannot write the {what} {path}: {e.Message}");
            return false;
        }
    }
}
