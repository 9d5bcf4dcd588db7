/*
 * Checks that a data folder belongs to one running game at a time. The first tests use
 * DataFolderLock and DataFolderSession directly, with the test process as owner; the later ones
 * start the program as a second copy on a held folder, or as an owner that is killed. Ownership is
 * the open lock file and not its existence, so the file may stay behind after release. Where a
 * held folder must be left alone, Snapshot is taken after the lock is acquired, because acquiring
 * it creates a file, and compared once the other side has tried.
 */
using System.Diagnostics;
using Vestra.Desktop.Hosting;
using Vestra.Desktop.Services;

namespace Vestra.Desktop.Tests;

/// <summary>One game per data folder: the lock, and a second copy of the program meeting it.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class DataFolderLockTests : IClassFixture<DisplayFixture>
{
    private readonly DisplayFixture _display;

    public DataFolderLockTests(DisplayFixture display) => _display = display;

    [Fact]
    public void The_folder_is_held_until_the_lock_is_let_go()
    {
        using var dir = new TempDir();
        var first = DataFolderLock.TryAcquire(dir.Path);
        Assert.NotNull(first);
        // The lock also excludes a second attempt from the process that owns it, which is what
        // lets these tests play both sides.
        Assert.Null(DataFolderLock.TryAcquire(dir.Path));
        first.Dispose();
        // The file stays, with the last owner's process id; only being held open counts.
        Assert.Equal(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), File.ReadAllText(first.Path).Trim());
        // The leftover file with a process id in it does not stop a new owner.
        using var again = DataFolderLock.TryAcquire(dir.Path);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_an_error_not_a_running_game()
    {
        using var dir = new TempDir();
        // The lock file's place is taken by a folder: opening it fails, but nobody holds it.
        Directory.CreateDirectory(dir.File(DataFolderLock.FileName));
        // Record.Exception is used because either of two types is right, while Assert.Throws
        // accepts one exact type. A null result would mean "already running", so it must not be
        // returned here.
        var e = Record.Exception(() => DataFolderLock.TryAcquire(dir.Path));
        Assert.True(e is IOException or UnauthorizedAccessException, $"threw {e?.GetType().Name ?? "nothing"}");
    }

    [Fact]
    public void Taking_the_folder_holds_it_with_the_log_and_the_record_and_a_held_folder_is_left_as_it_was()
    {
        using var dir = new TempDir();
        var log = new Log();
        var record = new WindowStartRecord(dir.Path, log);
        // The holder lives for this block only; the same log and record are then used for a Take
        // that succeeds.
        using (DataFolderLock.TryAcquire(dir.Path))
        {
            // Taken with the lock already held, so the lock file is part of the baseline and any
            // log or record written by the refused Take would show up as a difference.
            var before = Snapshot(dir.Path);
            Assert.True(DataFolderLock.IsHeld(dir.Path));
            // Completed by Take on both outcomes: whoever waits for the record to be written would
            // otherwise hang when the folder turns out to be held.
            var heldNoted = new TaskCompletionSource();
            Assert.Null(DataFolderSession.Take(dir.Path, log, record, "the first start in this data folder", moveNote: null, heldNoted));
            Assert.True(heldNoted.Task.IsCompleted, "a window waiting for the record must not wait on a held folder");
            Assert.Equal(before, Snapshot(dir.Path));
        }

        // A new source is needed, since the first is already completed and would prove nothing
        // about this call.
        var noted = new TaskCompletionSource();
        var session = DataFolderSession.Take(dir.Path, log, record, "the first start in this data folder", moveNote: null, noted);
        Assert.True(noted.Task.IsCompleted);
        try
        {
            Assert.NotNull(session);
            Assert.True(DataFolderLock.IsHeld(dir.Path));
            // A taken folder is marked "opening" at once, so a start that dies before its first
            // frame can be recognized by the next one.
            Assert.StartsWith("opening ", File.ReadAllText(record.Path), StringComparison.Ordinal);
            Assert.Same(record, session.Record);
        }
        finally
        {
            session?.Dispose();
        }
        Assert.False(DataFolderLock.IsHeld(dir.Path));
        // Disposing the session detaches the log from the file in the folder it gives up; the Log
        // object itself lives on with the null sink.
        Assert.Same(Vestra.Game.Platform.NullLogSink.Instance, log.Sink);
        Assert.Contains("The display is checked before the window opens: the first start in this data folder.",
            File.ReadAllText(Path.Combine(dir.Path, "vestra.log")), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row is a switch and its value, gathered into args by params; one is a run with frames
    /// and the other a run of the save loop.
    /// </summary>
    [Theory]
    [InlineData("--frames", "3")]
    [InlineData("--save-loop", "1")]
    public void A_second_copy_on_a_held_folder_says_so_changes_nothing_and_exits_with_3(params string[] args)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("preferences.json"), "{}");
        using var held = DataFolderLock.TryAcquire(dir.Path);
        var before = Snapshot(dir.Path);

        // There is no display either, yet the expected code is ExitAlreadyRunning and not
        // ExitNoDisplay: for the run with frames, the held folder comes before the missing
        // display.
        var (code, _, stderr) = ProgramProcess.Run(ProgramProcess.NoDisplay, ["--data-dir", dir.Path, .. args]);

        Assert.Equal(DesktopHost.ExitAlreadyRunning, code);
        Assert.Equal("vestra: " + AlreadyRunningNotice.Message(dir.Path), stderr.Trim());
        Assert.Equal(before, Snapshot(dir.Path));
    }

    [WindowFact]
    public void The_notice_opens_a_small_window_when_there_is_a_display()
    {
        _display.RequireDisplay();
        using var dir = new TempDir();
        using var held = DataFolderLock.TryAcquire(dir.Path);
        var (code, _, stderr) = ProgramProcess.Run(null, "--data-dir", dir.Path, "--frames", "3");
        Assert.Equal(DesktopHost.ExitAlreadyRunning, code);
        Assert.Contains("already running", stderr, StringComparison.Ordinal);
        // The lock file made by this test is all there is: the second copy adds no log,
        // preferences or start record.
        Assert.Equal(new[] { DataFolderLock.FileName }, Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// The notice is a real, shown top-level window, even after the game's own window was opened
    /// hidden first (raylib keeps the window flags from one window to the next), and its close
    /// button ends it at once.
    /// </summary>
    [WindowFact]
    public void The_notice_window_is_shown_and_closes_on_a_close_request()
    {
        _display.RequireDisplay();
        using var dir = new TempDir();
        using var held = DataFolderLock.TryAcquire(dir.Path);
        // No --frames here, so the close request is what has to end the notice within the ten
        // seconds allowed below.
        using var copy = Process.Start(ProgramProcess.Start(null, "--data-dir", dir.Path))!;
        // Both streams are drained in the background, because a child blocks once a redirected
        // pipe is full.
        var stderr = copy.StandardError.ReadToEndAsync();
        _ = copy.StandardOutput.ReadToEndAsync();
        try
        {
            using var x = XClient.Connect(_display.Display!)!;
            ulong? shown = null;
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (shown == null && !copy.HasExited && DateTime.UtcNow < deadline)
            {
                // Filtered by process id, as other windows may have the same title, and by
                // IsViewable, as a hidden window is not enough. The cast to ulong? makes
                // FirstOrDefault give null instead of 0 when nothing matches.
                shown = x.WindowsTitled("Vestra").Where(w => x.ProcessOf(w) == copy.Id && x.IsViewable(w)).Select(w => (ulong?)w).FirstOrDefault();
                if (shown == null) Thread.Sleep(50);
            }
            // stderr.Result is read only after the copy has exited; for a running one it would
            // block until the stream closes.
            Assert.True(shown != null, "the notice window was never shown: " + (copy.HasExited ? stderr.Result : "(still running)"));
            x.RequestClose(shown.Value);
            Assert.True(copy.WaitForExit(10_000), "the notice ignored its close button");
            Assert.Equal(DesktopHost.ExitAlreadyRunning, copy.ExitCode);
        }
        finally
        {
            if (!copy.HasExited) copy.Kill();
        }
    }

    [WindowFact]
    public void A_killed_game_leaves_no_lock_behind()
    {
        _display.RequireDisplay();
        using var dir = new TempDir();
        var log = dir.File(FileLogSink.FileName);
        using (var game = Process.Start(ProgramProcess.Start(null, "--data-dir", dir.Path))!)
        {
            var stderr = game.StandardError.ReadToEndAsync();
            _ = game.StandardOutput.ReadToEndAsync();
            // The lock is probed only after the first frame is logged, when the game surely owns
            // the folder.
            ProgramProcess.WaitForLog(game, log, "First frame on screen", stderr);
            Assert.Null(DataFolderLock.TryAcquire(dir.Path));
            // Kill gives the game no chance to clean up, so the release must come from the system
            // closing its files. The wait after it matters, as the file may stay open until the
            // process is gone.
            game.Kill();
            game.WaitForExit();
        }
        using var after = DataFolderLock.TryAcquire(dir.Path);
        Assert.NotNull(after);
    }

    /// <summary>Every file's name, size and write time.</summary>
    private static string Snapshot(string dir) =>
        string.Join("\n", Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => $"{f} {(File.Exists(f) ? new FileInfo(f).Length : -1)} {File.GetLastWriteTimeUtc(f):O}"));
}
