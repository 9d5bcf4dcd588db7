using System.Reflection;
using System.Runtime.ExceptionServices;
using Vestra.Desktop.Rendering;
using Vestra.Desktop.Services;
using Vestra.Game.Core;
using Vestra.Game.Platform;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Hosting;
using Vestra.UI;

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
        WindowsConsole.AttachToParent();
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

        if (options.ExportJournal is { } csv)
            return JournalExport.Run(DataDirectory.Resolve(options.DataDir), csv, Console.Out, Console.Error);

        // The X display part of the display check runs beside the data folder's set-up (a library
        // loaded, a round trip to the X server); its thread then reads the process's start time,
        // which the start-up's log lines are timed from.
        // The program's one log: its lines go nowhere until the data folder's log file is open.
        var log = new Log();
        var x11Part = options.SaveLoop == null ? DisplayCheck.StartX11Part(afterwards: FrameStats.ReadProcessStart) : null;
        var (dataDir, moveNote) = options.DataDir != null
            ? (DataDirectory.Resolve(options.DataDir), null)
            : DataDirectory.MoveFromOldPlace(DataDirectory.OldPlace(), DataDirectory.Resolve(null));
        return options.SaveLoop is { } turns
            ? RunSaveLoop(options, dataDir, moveNote, turns, log)
            : RunGame(options, dataDir, moveNote, x11Part!, createApp, fontHints, log);
    }

    /// <summary>The save loop (no window): the data folder is taken, then the turns are played and saved.</summary>
    private static int RunSaveLoop(HostOptions options, string dataDir, string? moveNote, int turns, Log log)
    {
        DataFolderSession? session;
        try
        {
            Directory.CreateDirectory(dataDir);
            session = DataFolderSession.Take(dataDir, log, record: null, checkReason: null, moveNote);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return CannotUse(dataDir, e, log);
        }
        if (session == null)
        {
            AlreadyRunningNotice.Tell(dataDir, Console.Error, Task.FromResult<string?>("no window"), options.Frames);
            return ExitAlreadyRunning;
        }
        using (session)
        {
            try
            {
                if (options.CrashTest is { } where) CrashReporter.FailForTest(where);
                return SaveLoop.Run(dataDir, turns, Console.Out, log);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return CannotUse(dataDir, e, log);
            }
            catch (Exception e)
            {
                session.Crash.Report(e);
                return ExitCrash;
            }
        }
    }

    /// <summary>
    /// The game in its window. Only what decides whether the window may open comes first: the
    /// display (an X server that answers; OpenGL when the last start gives a reason) and the
    /// window-start record that gives it. The window then opens hidden while a worker takes the data
    /// folder (its lock, the record's "opening", the log, the crash reporter, the quit signals) and goes
    /// on to build the app; the window is shown only once the folder is this copy's.
    /// </summary>
    private static int RunGame(HostOptions options, string dataDir, string? moveNote, Task<string?> x11Part,
        Func<DesktopServices, IUiApplication> createApp, Func<DesktopServices, IFontSizeHints>? fontHints, Log log)
    {
        XInputHold.Take();
        WindowStartRecord startRecord;
        string? checkReason;
        try
        {
            Directory.CreateDirectory(dataDir);
            startRecord = new WindowStartRecord(dataDir, log);
            checkReason = startRecord.ReadCheckReason(AppVersion.Text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return CannotUse(dataDir, e, log);
        }
        // Without an X display nothing more is done; the OpenGL part, when the last start gives a
        // reason for it, runs beside the start-up and is waited for just before the window opens.
        var x11Problem = x11Part.GetAwaiter().GetResult();
        // A window shown before says nothing of another display (ssh -X, VNC, a new X server): there
        // the OpenGL check runs again.
        var displayIdentity = x11Problem == null ? DisplayCheck.DisplayIdentity() : null;
        checkReason ??= startRecord.ReadDisplayReason(displayIdentity);
        var display = DisplayCheck.Continue(x11Problem, openGl: checkReason != null, log);
        if (display is { IsCompleted: true, Result: { } noDisplay })
        {
            // A copy already running on the folder is still what the player hears about first.
            if (DataFolderLock.IsHeld(dataDir))
            {
                AlreadyRunningNotice.Tell(dataDir, Console.Error, display, options.Frames);
                return ExitAlreadyRunning;
            }
            Console.Error.WriteLine($"vestra: {noDisplay}");
            return ExitNoDisplay;
        }

        var recordNoted = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var close = new CloseFlag(log);
        var folder = Task.Factory.StartNew(() => DataFolderSession.Take(dataDir, log, startRecord, checkReason, moveNote, recordNoted, close),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        // Without the OpenGL check this start's "opening" is on disk before the window is asked for:
        // a driver that crashes the window is then checked for on the next start. (With the check,
        // the driver has just been tried.)
        if (checkReason == null) recordNoted.Task.Wait();
        try
        {
            return RunWindow(options, dataDir, createApp, fontHints, display, displayIdentity, folder, close, log);
        }
        catch (FolderHeldException)
        {
            // The hidden window opened, so the notice can have one too.
            AlreadyRunningNotice.Tell(dataDir, Console.Error, Task.FromResult<string?>(null), options.Frames);
            return ExitAlreadyRunning;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return CannotUse(dataDir, e, log);
        }
        catch (WindowException e)
        {
            if (Completed(folder) == null && folder.IsCompletedSuccessfully)
            {
                AlreadyRunningNotice.Tell(dataDir, Console.Error, Task.FromResult<string?>(e.Message), options.Frames);
                return ExitAlreadyRunning;
            }
            // One line on stderr; the log keeps it too (as information: it is the machine's, not the game's).
            Console.Error.WriteLine($"vestra: {e.Message}");
            log.Info("The window cannot open: " + e.Message);
            return ExitNoDisplay;
        }
        catch (Exception e)
        {
            if (Completed(folder) is { } session) session.Crash.Report(e);
            else Console.Error.WriteLine($"vestra: unexpected error: {e}");
            return ExitCrash;
        }
        finally
        {
            Completed(folder)?.Dispose();
        }
    }

    /// <summary>Says that the data folder cannot be used (on stderr, and in the log once there is one): <see cref="ExitFailure"/>.</summary>
    private static int CannotUse(string dataDir, Exception e, Log log)
    {
        Console.Error.WriteLine($"vestra: cannot use the data directory {dataDir}: {e.Message}");
        log.Error($"Cannot use the data directory {dataDir}: {e.Message}");
        return ExitFailure;
    }

    /// <summary>The folder's session once its task has ended (waited for), or null when it is another copy's or could not be taken.</summary>
    private static DataFolderSession? Completed(Task<DataFolderSession?> folder)
    {
        try
        {
            return folder.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            // Reported where the window waited for it.
            return null;
        }
    }

    private static int RunWindow(HostOptions options, string dataDir, Func<DesktopServices, IUiApplication> createApp, Func<DesktopServices, IFontSizeHints>? fontHints,
        Task<string?>? displayCheck, string? displayIdentity, Task<DataFolderSession?> folder, CloseFlag close, Log log)
    {
        if (options.CrashTest == "frame") createApp = CrashReporter.FailingFirstFrame(createApp);
        var stats = new FrameStats();
        DesktopServices? services = null;
        IUiApplication? app = null;
        Exception? startError = null;
        var started = false;
        // Opening the window is most of start-up; meanwhile a worker reads the preferences, builds
        // the app, starts preparing the fonts and sprites the app names and runs the app's first-frame
        // start (its model and views, which draw nothing and measure text without raylib before the
        // first draw). The first frame then only updates and draws.
        using var window = GameWindow.Open(options.Window, AssetPaths.NextToExecutable(), log, (fonts, sprites, scale) =>
        {
            // Nothing is read or written before the data folder is this copy's.
            if (folder.GetAwaiter().GetResult() == null) return;
            log.Info($"Vestra {AppVersion.Text} starting ({FrameStats.SinceProcessStart().TotalMilliseconds:F0} ms after process start); data directory {dataDir}.");
            // The balance is read when the app is built; reading it once beside the services makes
            // that first use of the JSON serializer a warm one (the copy read here is thrown away).
            JitWarmup.Run(static () => _ = new Balance());
            services = DesktopServices.Create(dataDir, log) with { DebugTools = options.Debug };
            // Gathering the texts' characters and the sprite names only reads tables and folders, so
            // it runs beside the app's build and start instead of before them.
            var early = fontHints?.Invoke(services);
            var prepareFonts = early == null ? Task.CompletedTask : Task.Run(() => PrewarmFonts(fonts, early, scale));
            app = createApp(services);
            log.Info($"App built {FrameStats.SinceProcessStart().TotalMilliseconds:F0} ms after process start.");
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
            log.Info($"App started {FrameStats.SinceProcessStart().TotalMilliseconds:F0} ms after process start.");
        }, displayCheck, beforeShow: () =>
        {
            if (folder.GetAwaiter().GetResult() == null) throw new FolderHeldException();
            if (options.CrashTest is { } where) CrashReporter.FailForTest(where);
        });
        var session = folder.GetAwaiter().GetResult()!;
        var (crash, startRecord) = (session.Crash, session.Record!);
        if (services == null || app == null) throw new InvalidOperationException("the app was not created");
        log.Info($"Window ready {FrameStats.SinceProcessStart().TotalMilliseconds:F0} ms after process start.");
        // The X connection to sleep on is looked up beside the first frame (a walk over the process's
        // open files); until it is known, the loop polls on a timer.
        var events = Task.Run(() => FindEventWait(log));
        using var display = DesktopHostSettings.ForPreferences(services.Preferences, window, sizeFromCommandLine: options.Window != null, log,
            (app as GameScene)?.HostSettings);
        var loop = new FrameLoop(window, app, new RaylibInput(), stats, close)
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
                    startRecord.FirstFrameShown(AppVersion.Text, displayIdentity);
                    shownRecorded = true;
                    // Decoding the icons is not worth holding the first frame for.
                    window.SetIcon();
                    loop.UseEventWait(events.GetAwaiter().GetResult());
                    // The audio device opens on its own thread once the game is on screen.
                    services.Sound.Open();
                    // One day in a throwaway copy, so the player's first day finds its code compiled.
                    if (options.Frames == null && Environment.GetEnvironmentVariable("VESTRA_NO_TURN_WARMUP") == null) TurnWarmup.Start(services.Preferences, (window.Layout.WindowWidth, window.Layout.WindowHeight));
                }
                services.Sound.SetPaused(window.IsMinimized);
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
        if (exit != ExitCrash)
        {
            display.RememberPlacement();
            loop.Lifecycle.Quit();
        }
        services.Dispose();
        // The player's last progress is not on disk: that is no normal end.
        if (services.LastSaveFailed && exit == ExitOk) exit = ExitFailure;

        if (options.Screenshot != null && loop.LastCapture != null && !WriteScreenshot(options.Screenshot, loop.LastCapture, log) && exit == ExitOk)
            exit = ExitFailure;
        if (options.LayoutReport != null && exit != ExitCrash && !WriteFile(options.LayoutReport, "layout report", log,
                System.Text.Encoding.UTF8.GetBytes(loop.LayoutReport()?.ToJson() ?? "{}")) && exit == ExitOk)
            exit = ExitFailure;
        if (options.Stats) Console.Write(stats.Report());
        return exit;
    }

    private static X11EventWait? FindEventWait(Log log)
    {
        var events = X11EventWait.Find(log);
        log.Info(events is { } x ? $"Waiting for the window's events on the X connection (fd {x.Descriptor})." : "Polling the window's events on a timer.");
        return events;
    }

    private static void PrewarmFonts(FontCache fonts, IFontSizeHints hints, float scale)
    {
        if (hints.Codepoints is { } codepoints) fonts.AddCodepoints(codepoints);
        fonts.Prewarm(hints.FontSizes.Select(t => (t.Weight, t.DesignSize * scale)));
    }

    private static bool WriteScreenshot(string path, byte[] png, Log log) => WriteFile(path, "screenshot", log, png);

    private static bool WriteFile(string path, string what, Log log, byte[] bytes)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
            log.Info($"{char.ToUpperInvariant(what[0])}{what[1..]} written to {full}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"vestra: cannot write the {what} {path}: {e.Message}");
            return false;
        }
    }
}
