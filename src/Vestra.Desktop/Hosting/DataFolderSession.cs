using Vestra.Desktop.Services;
using Vestra.Game.Core;
using Vestra.Game.Platform;

namespace Vestra.Desktop.Hosting;

/// <summary>Thrown when the data folder turned out to be another copy's after the window was opened hidden.</summary>
internal sealed class FolderHeldException() : Exception("the data folder is held by another copy of the game");

/// <summary>
/// What this copy holds of its data folder while it runs: the lock, the log file (the sink of the host's log),
/// the crash reporter and the quit signals, and the window-start record. Disposed in the reverse order.
/// </summary>
internal sealed class DataFolderSession : IDisposable
{
    private readonly DataFolderLock _lock;
    private readonly Log _log;
    private readonly FileLogSink _file;

    private DataFolderSession(DataFolderLock folderLock, Log log, FileLogSink file, CrashReporter crash, QuitSignals signals, WindowStartRecord? record)
    {
        _lock = folderLock;
        _log = log;
        _file = file;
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
    /// opens, the log file is opened and set as the sink of <paramref name="log"/>, and the notes of the start so far are
    /// logged. A folder that cannot be used throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    /// <param name="recordNoted">
    /// Completed as soon as the record notes the window's opening (right after the lock, before the
    /// log), or when it will not (a held folder, an error): the window can wait for that alone.
    /// </param>
    /// <param name="close">The flag the quit signals set (null: they only note it in <see cref="QuitSignals.Requested"/>).</param>
    public static DataFolderSession? Take(string dataDir, Log log, WindowStartRecord? record, string? checkReason, string? moveNote,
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
        FileLogSink? file = null;
        CrashReporter? crash = null;
        try
        {
            file = new FileLogSink(dataDir, stderr: Console.Error);
            log.Sink = file;
            if (moveNote != null) log.Info(moveNote);
            if (checkReason != null) log.Info($"The display is checked before the window opens: {checkReason}.");
            crash = new CrashReporter(dataDir, Console.Error, log).Install();
            return new DataFolderSession(folderLock, log, file, crash, new QuitSignals(log, close), record);
        }
        catch
        {
            crash?.Dispose();
            if (file != null)
            {
                log.Sink = NullLogSink.Instance;
                file.Dispose();
            }
            folderLock.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        _log.Sink = NullLogSink.Instance;
        Signals.Dispose();
        Crash.Dispose();
        _file.Dispose();
        _lock.Dispose();
    }
}
