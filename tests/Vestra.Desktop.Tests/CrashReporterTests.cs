/*
 * Checks what a crash leaves behind, at two levels. Two tests run the program as a child process:
 * a good run first makes a save, a second run is crashed with --crash-test, and then the exit
 * code, stderr, the report and the bytes of the save are compared. The other two call
 * CrashReporter in the test process, with an exit callback that does nothing so that Report
 * returns to the test. What ties a crash to the next start is the pending note in the data folder,
 * which is handed out once and then gone.
 */
using Vestra.Desktop.Hosting;
using Vestra.Desktop.Services;
using Vestra.Game.Core;
using Vestra.UI.Common;
using Vestra.UI;

namespace Vestra.Desktop.Tests;

/// <summary>An unexpected error anywhere: a crash report instead of a trace, the save left alone, the player told next time.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class CrashReporterTests : IClassFixture<DisplayFixture>
{
    /// <summary>
    /// xunit creates one DisplayFixture for the class and hands it to the new instance made for
    /// each test; only the window test asks it for a display.
    /// </summary>
    private readonly DisplayFixture _display;

    public CrashReporterTests(DisplayFixture display) => _display = display;

    [Theory]
    [InlineData("main")]
    [InlineData("thread")]
    [InlineData("pool")]
    public void An_unhandled_exception_on_any_thread_writes_a_report_keeps_the_save_and_exits_with_5(string where)
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        // A good run has to come first: it writes the preferences.json whose bytes are the
        // baseline for "the save is left alone".
        Assert.Equal(0, ProgramProcess.Run(ProgramProcess.NoDisplay, "--data-dir", data, "--save-loop", "2").Code);
        var prefs = Path.Combine(data, "preferences.json");
        var save = File.ReadAllBytes(prefs);

        var (code, _, stderr) = ProgramProcess.Run(ProgramProcess.NoDisplay, "--data-dir", data, "--crash-test", where, "--save-loop", "1");

        Assert.Equal(DesktopHost.ExitCrash, code);
        // .NET starts each stack frame with "   at ", so this keeps the trace out of stderr; the
        // same text is required in the report below.
        Assert.DoesNotContain("   at ", stderr, StringComparison.Ordinal);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal($"vestra: exception: System.InvalidOperationException: crash test ({where})", lines[0]);
        // Assert.Single also returns the path, which is then matched against the last stderr line
        // and against what the next start picks up.
        var report = Assert.Single(Directory.GetFiles(data, CrashReporter.ReportPrefix + "*" + CrashReporter.ReportExtension));
        Assert.Equal($"vestra: the game closed on an unexpected error; the crash report is {report}", lines[^1]);
        var text = File.ReadAllText(report);
        Assert.StartsWith("Vestra crash report\nTime: ", text, StringComparison.Ordinal);
        Assert.Contains($"Version: {AppVersion.Text}\n", text, StringComparison.Ordinal);
        Assert.Contains($"System.InvalidOperationException: crash test ({where})\n   at ", text, StringComparison.Ordinal);
        Assert.Contains("Last lines of vestra.log:\n", text, StringComparison.Ordinal);
        // Only the part after the heading is searched, so a match shows that the exception was
        // logged before the tail of the log was copied into the report.
        Assert.Contains($"[Exception] System.InvalidOperationException: crash test ({where})", text.Split("Last lines of vestra.log:")[1], StringComparison.Ordinal);
        Assert.Equal(save, File.ReadAllBytes(prefs));

        // The next start takes the report once, and the game tells the player where it is.
        using (var services = DesktopServices.Create(data, new Log()))
        {
            Assert.Equal(report, services.LastCrashReport);
            var scene = new GameScene(services.Platform) { CrashReport = services.LastCrashReport };
            try
            {
                scene.Start();
                Assert.Contains(scene.Localization.Translate("crashReportMessage", report), scene.Gui.notifyPanel.Messages);
                // The assertion above compares two results of the same translation and would hold
                // even if the text dropped its argument; this one proves that the player sees the
                // path.
                Assert.Contains(report, scene.Localization.Translate("crashReportMessage", report), StringComparison.Ordinal);
            }
            finally
            {
                scene.Unload();
            }
        }
        // The first services are disposed by now, so this stands for a second start in the same
        // folder, and the report must not be announced again.
        using var later = DesktopServices.Create(data, new Log());
        Assert.Null(later.LastCrashReport);
    }

    [WindowFact]
    public void A_failing_frame_is_a_crash_too_and_the_game_is_not_saved_on_the_way_out()
    {
        _display.RequireDisplay();
        using var dir = new TempDir();
        var data = dir.File("data");
        Assert.Equal(0, ProgramProcess.Run(ProgramProcess.NoDisplay, "--data-dir", data, "--save-loop", "2").Code);
        var save = File.ReadAllBytes(Path.Combine(data, "preferences.json"));

        // The exception is thrown by a frame, so this run needs a real display, unlike the good
        // run before it; --frames 5 would end it normally if the crash never came.
        var (code, _, stderr) = ProgramProcess.Run(null, "--data-dir", data, "--crash-test", "frame", "--frames", "5");

        Assert.Equal(DesktopHost.ExitCrash, code);
        var report = Assert.Single(Directory.GetFiles(data, CrashReporter.ReportPrefix + "*" + CrashReporter.ReportExtension));
        Assert.EndsWith($"the crash report is {report}", stderr.Trim(), StringComparison.Ordinal);
        Assert.Contains("crash test (frame)", File.ReadAllText(report), StringComparison.Ordinal);
        // Quitting after a failure would save the half-changed game over the good one.
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(data, "preferences.json")));
    }

    [Fact]
    public void Only_the_newest_reports_are_kept_and_the_note_names_the_last()
    {
        using var dir = new TempDir();
        var clock = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        var stderr = new StringWriter();
        // The lambda captures the variable and not its value, so each AddMinutes below moves the
        // reporter's clock too and every report gets its own minute.
        var reporter = new CrashReporter(dir.Path, stderr, new Log(), exit: _ => { }, now: () => clock);
        string? last = null;
        // Two reports more than are kept. The last index is KeptReports + 1, so the "boom 6"
        // expected below fits a limit of 5: seven are written, "boom 0" to "boom 6", and five
        // remain.
        for (var i = 0; i < CrashReporter.KeptReports + 2; i++)
        {
            clock = clock.AddMinutes(1);
            last = reporter.Report(new InvalidOperationException("boom " + i));
        }
        // Ordinal order of the file names has to be order of time; the check that the last name is
        // the newest report relies on it.
        var reports = Directory.GetFiles(dir.Path, CrashReporter.ReportPrefix + "*" + CrashReporter.ReportExtension).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(CrashReporter.KeptReports, reports.Count);
        Assert.Equal(last, reports[^1]);
        Assert.Contains("boom 6", File.ReadAllText(last!), StringComparison.Ordinal);
        // Taking the note uses it up: the first call names the newest report, the second finds
        // nothing.
        Assert.Equal(last, CrashReporter.TakePending(dir.Path, new Log()));
        Assert.Null(CrashReporter.TakePending(dir.Path, new Log()));
    }

    [Fact]
    public void Two_crashes_in_one_second_get_two_reports_and_a_folder_that_cannot_be_written_is_said()
    {
        using var dir = new TempDir();
        var stderr = new StringWriter();
        var at = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        // The clock stands still, so both reports carry the same second and the time alone cannot
        // keep their names apart.
        var reporter = new CrashReporter(dir.Path, stderr, new Log(), exit: _ => { }, now: () => at);
        var first = reporter.Report(new InvalidOperationException("one"));
        var second = reporter.Report(new InvalidOperationException("two"));
        Assert.NotEqual(first, second);
        Assert.Contains("two", File.ReadAllText(second!), StringComparison.Ordinal);

        // The data folder's place is a file: nothing can be written, and stderr says so.
        File.WriteAllText(dir.File("blocked"), "");
        var blocked = new StringWriter();
        // Report must return null and explain itself on the writer instead of throwing, since an
        // exception here would hide the error being reported.
        Assert.Null(new CrashReporter(dir.File("blocked"), blocked, new Log(), exit: _ => { }).Report(new InvalidOperationException("three")));
        Assert.StartsWith("vestra: the game closed on an unexpected error (InvalidOperationException: three); no crash report could be written",
            blocked.ToString(), StringComparison.Ordinal);
    }
}
