using Vestra.Desktop.Services;
using Vestra.Game.Core;
using Vestra.Game.Platform;

namespace Vestra.Desktop.Hosting;

/// <summary>Thrown when the data folder turned out to be another copy's after the window was opened hidden.</summary>
internal sealed class FolderHeldException() : Exception("the data folder is held by another copy of the game");

/// <summary>
/// What this copy holds of its data folder while it runs: the lock, the log (also <see cref="Log.Sink"/>),
/// the crash reporter and the quit signals, and the window-start record. Disposed in the reverse order.
/// </summary>
internal sealed class DataFolderSession : IDisposable
{
    private readonly DataFolderLock _lock;
    private readonly FileLogSink _log;

    private DataFolderSession(DataFolderLock folderLock, FileLogSink log, CrashReporter crash, QuitSignals signals, WindowStartRecord? record)
    {
        _lock = folderLock;
        _log = log;
        Crash = crash;
        Signals = signals;
        Record = record;
    }

    public CrashReporter Crash { get; }
    public QuitSignals Signals { get; }

    /// <summary>The window-start record, already at "opening"; null without a window.</summary>
    public WindowStartRecord? Record { get; }

    /// <summary>
    /// Takes the folder (which must exist): null when another copy holds it, and then nothing was
    /// written. Otherwise <paramref name="record"/> (when there will be a window) notes that the window
    /// opens, the log is opened and set as <see cref="Log.Sink"/>, and the notes of the start so far are
    /// logged. A folder that cannot be used throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    /// <param name="recordNoted">
    /// Completed as soon as the record notes the window's opening (right after the lock, before the
    /// log), or when it will not (a held folder, an error): the window can wait for that alone.
    /// </param>
    /// <param name="close">The flag the quit signals set (null: they only note it in <see cref="QuitSignals.Requested"/>).</param>
    public static DataFolderSession? Take(string dataDir, WindowStartRecord? record, string? checkReason, string? moveNote,
        TaskCompletionSource? recordNoted = null, CloseFlag? close = null)
    {
        DataFolderLock? folderLock;
        try
        {
            folderLock = DataFolderLock.TryAcquire(dataDir);
            if (folderLock != null) record?.WindowOpening(AppVersion.Text);
        }
        finally
        {
            recordNoted?.TrySetResult();
        }
        if (folderLock == null) return null;
        FileLogSink? log = null;
        CrashReporter? crash = null;
        try
        {
            log = new FileLogSink(dataDir, stderr: Console.Error);
            Log.Sink = log;
            if (moveNote != null) Log.Info(moveNote);
            if (checkReason != null) Log.Info($"The display is checked before the window opens: {checkReason}.");
            crash = new CrashReporter(dataDir, Console.Error).Install();
            return new DataFolderSession(folderLock, log, crash, new QuitSignals(close), record);
        }
        catch
        {
            crash?.Dispose();
            if (log != null)
            {
                Log.Sink = NullLogSink.Instance;
                log.Dispose();
            }
            folderLock.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        Log.Sink = NullLogSink.Instance;
        Signals.Dispose();
        Crash.Dispose();
        _log.Dispose();
        _lock.Dispose();
    }
}
