using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Vestra.Desktop.Services;
using Vestra.Game.Core;
using Vestra.Game.Platform;
using Vestra.UI.Toolkit.Hosting;

namespace Vestra.Desktop.Hosting;

/// <summary>
/// What happens when the game fails in a way nothing else handles, on any thread: a crash report
/// (time, version, system, thread, the exception and the last lines of the log) is written into the
/// data folder, stderr gets one line saying where it is, and the process ends with
/// <see cref="DesktopHost.ExitCrash"/> instead of a raw .NET trace. Nothing is saved on the way
/// out, so the last good save stays as it was. A note file remembers the report until the next
/// start, which tells the player (<see cref="TakePending"/>).
/// </summary>
internal sealed class CrashReporter : IDisposable
{
    public const string ReportPrefix = "crash-";
    public const string ReportExtension = ".txt";

    /// <summary>Names the report the next start has yet to tell the player about.</summary>
    public const string PendingFileName = "crash-report.pending";

    /// <summary>Reports kept in the folder; older ones are removed when a new one is written.</summary>
    public const int KeptReports = 5;

    /// <summary>How many of the log's last lines go into a report.</summary>
    public const int LogLines = 60;

    private readonly string _dataDir;
    private readonly TextWriter _stderr;
    private readonly Action<int> _exit;
    private readonly Func<DateTime> _now;
    private readonly Log _log;
    private int _crashing;
    private bool _installed;

    /// <param name="exit">Ends the process with a code (tests replace it).</param>
    public CrashReporter(string dataDir, TextWriter stderr, Log log, Action<int>? exit = null, Func<DateTime>? now = null)
    {
        _dataDir = dataDir;
        _log = log;
        _stderr = stderr;
        _exit = exit ?? Environment.Exit;
        _now = now ?? (() => DateTime.UtcNow);
    }

    /// <summary>Handles every thread's unhandled exception from now on, until disposed.</summary>
    public CrashReporter Install()
    {
        if (!_installed) AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        _installed = true;
        return this;
    }

    public void Dispose()
    {
        if (_installed) AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
        _installed = false;
    }

    private void OnUnhandledException(object? sender, UnhandledExceptionEventArgs e)
    {
        // A second thread failing meanwhile waits for the first report to end the process.
        if (Interlocked.Exchange(ref _crashing, 1) != 0) Thread.Sleep(Timeout.Infinite);
        var exception = e.ExceptionObject as Exception ?? new InvalidOperationException("non-exception thrown: " + e.ExceptionObject);
        Report(exception);
        _exit(DesktopHost.ExitCrash);
    }

    /// <summary>
    /// Logs the failure, writes the report and the note for the next start, and tells stderr
    /// where the report is. Returns the report's path, or null when it could not be written (the
    /// line on stderr then says so). Never throws.
    /// </summary>
    public string? Report(Exception exception)
    {
        try
        {
            // Into the log file (and its first line to stderr), and to analytics as "Error".
            _log.Exception(exception);
        }
        catch (Exception)
        {
            // The report matters more than the log.
        }
        string? path = null;
        string? problem = null;
        try
        {
            path = Write(exception);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        try
        {
            _stderr.WriteLine(path != null
                ? $"vestra: the game closed on an unexpected error; the crash report is {path}"
                : $"vestra: the game closed on an unexpected error ({exception.GetType().Name}: {FirstLine(exception.Message)}); no crash report could be written ({problem})");
            _stderr.Flush();
        }
        catch (Exception)
        {
            // No stderr: the report is still there.
        }
        return path;
    }

    /// <summary>The text of a report (also what tests read).</summary>
    public string Compose(Exception exception, DateTime utc)
    {
        var text = new StringBuilder();
        var thread = Thread.CurrentThread;
        text.Append("Vestra crash report\n");
        text.Append(CultureInfo.InvariantCulture, $"Time: {utc:yyyy-MM-ddTHH:mm:ssZ}\n");
        text.Append(CultureInfo.InvariantCulture, $"Version: {AppVersion.Text}\n");
        text.Append(CultureInfo.InvariantCulture, $"System: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}\n");
        text.Append(CultureInfo.InvariantCulture, $"Thread: {thread.Name ?? "(unnamed)"} #{thread.ManagedThreadId}\n\n");
        text.Append("Exception:\n").Append(exception).Append("\n\n");
        text.Append(CultureInfo.InvariantCulture, $"Last lines of {FileLogSink.FileName}:\n");
        foreach (var line in LastLogLines()) text.Append(line).Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// The report a crash of an earlier run left for the player to hear about, with its note
    /// removed so it is told once; null when there is none (or its report is gone).
    /// </summary>
    public static string? TakePending(string dataDir, Log log)
    {
        var note = Path.Combine(dataDir, PendingFileName);
        try
        {
            if (!File.Exists(note)) return null;
            var name = Path.GetFileName(File.ReadAllText(note).Trim());
            File.Delete(note);
            var report = Path.Combine(dataDir, name);
            return name.StartsWith(ReportPrefix, StringComparison.Ordinal) && File.Exists(report) ? report : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The note of the last crash report cannot be read: {e.Message}");
            return null;
        }
    }

    private string Write(Exception exception)
    {
        var now = _now();
        Directory.CreateDirectory(_dataDir);
        var stem = ReportPrefix + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(_dataDir, stem + ReportExtension);
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(_dataDir, $"{stem}-{n}{ReportExtension}");
        File.WriteAllText(path, Compose(exception, now));
        File.WriteAllText(Path.Combine(_dataDir, PendingFileName), Path.GetFileName(path) + "\n");
        RemoveOldReports();
        return path;
    }

    private void RemoveOldReports()
    {
        var reports = Directory.GetFiles(_dataDir, ReportPrefix + "*" + ReportExtension).Order(StringComparer.Ordinal).ToList();
        foreach (var old in reports.Take(Math.Max(0, reports.Count - KeptReports)))
        {
            try
            {
                File.Delete(old);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private IEnumerable<string> LastLogLines()
    {
        const int tailBytes = 64 * 1024;
        try
        {
            using var stream = new FileStream(Path.Combine(_dataDir, FileLogSink.FileName), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var start = Math.Max(0, stream.Length - tailBytes);
            stream.Seek(start, SeekOrigin.Begin);
            var lines = new StreamReader(stream, Encoding.UTF8).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // A tail that starts mid-file starts mid-line: that first piece is dropped.
            return lines.Skip(start > 0 ? 1 : 0).TakeLast(LogLines).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new[] { $"(the log cannot be read: {e.Message})" };
        }
    }

    /// <summary>
    /// The "--crash-test" switch: an exception nothing catches, on the named thread; for "frame",
    /// nothing here: the app fails in its first frame (<see cref="FailingFirstFrame"/>).
    /// </summary>
    public static void FailForTest(string where)
    {
        if (where == "frame") return;
        var failure = new InvalidOperationException($"crash test ({where})");
        switch (where)
        {
            case "thread":
                var thread = new Thread(() => throw failure) { Name = "crash test" };
                thread.Start();
                thread.Join();
                break;
            case "pool":
                ThreadPool.QueueUserWorkItem(_ => throw failure);
                break;
            default:
                throw failure;
        }
        // The handler ends the process from the failing thread; this one waits for it.
        Thread.Sleep(Timeout.Infinite);
    }

    /// <summary>"--crash-test frame": the app whose start (its first frame) fails, before the game does anything.</summary>
    public static Func<DesktopServices, IUiApplication> FailingFirstFrame(Func<DesktopServices, IUiApplication> createApp) =>
        services => new FailingApp(createApp(services));

    private sealed class FailingApp(IUiApplication app) : IUiApplication
    {
        public bool IsAnimating => app.IsAnimating;
        public void Start() => throw new InvalidOperationException("crash test (frame)");
        public void Update(Vestra.UI.Toolkit.Rendering.InputSnapshot input, float deltaSeconds) => app.Update(input, deltaSeconds);
        public void Draw(Vestra.UI.Toolkit.Rendering.IRenderer renderer) => app.Draw(renderer);
        public void OnPause(bool paused) => app.OnPause(paused);
        public void OnQuit() => app.OnQuit();
    }

    private static string FirstLine(string text)
    {
        var end = text.IndexOfAny(new[] { '\r', '\n' });
        return end < 0 ? text : text[..end];
    }
}
