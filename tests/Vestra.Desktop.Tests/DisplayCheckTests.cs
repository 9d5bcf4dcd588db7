/*
 * Checks how the program decides whether a window can open, and what it says when none can. Some
 * tests feed DisplayCheck and WindowStartRecord made-up environments, exit codes and record texts;
 * others run the program on a missing, dead, working or GLX-less display. One start is linked to
 * the next by the record file in the data folder: "opening" with the version, then "shown" with
 * the version and display once a frame was seen. That text decides whether the OpenGL check runs
 * again, so tests with several runs in one folder depend on their order.
 */
using System.Diagnostics;
using Vestra.Desktop.Hosting;

namespace Vestra.Desktop.Tests;

/// <summary>Whether a window can open, found out before raylib is asked for one.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class DisplayCheckTests : IClassFixture<DisplayFixture>
{
    /// <summary>
    /// Shared by the tests of this class; those that open a window call RequireDisplay on it first.
    /// </summary>
    private readonly DisplayFixture _display;

    public DisplayCheckTests(DisplayFixture display) => _display = display;

    /// <summary>
    /// The answers value has three states: true for a display that answers, false for one that does
    /// not, and null when the X11 library cannot be loaded. A null expectedStart means no problem
    /// is found.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, "no display: DISPLAY is not set")]
    [InlineData("", "wayland-0", true, "no X display: DISPLAY is not set; Vestra needs X11 or XWayland")]
    [InlineData(":93", null, false, "no display: the X display ':93' does not answer")]
    [InlineData(":0", null, null, "no X11 library: libX11.so.6 cannot be loaded")]
    [InlineData(":0", null, true, null)]
    public void The_X11_part_names_what_is_missing(string? display, string? wayland, bool? answers, string? expectedStart)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        // Both lambdas replace the outside world: one looks variables up in the dictionary, the
        // other gives the row's answer for any display. No real X server is touched, so ":0" need
        // not exist.
        var problem = DisplayCheck.X11Problem(k => env.GetValueOrDefault(k), _ => answers);
        if (expectedStart is null) Assert.Null(problem);
        else Assert.StartsWith(expectedStart, problem, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0, "display ok\n", null)]
    [InlineData(1, "no OpenGL 3.3: the window got OpenGl21; update", "no OpenGL 3.3: the window got OpenGl21; update")]
    [InlineData(139, "", "no OpenGL 3.3: the graphics driver failed while opening a window (exit code 139)")]
    [InlineData(134, "display ok", "no OpenGL 3.3: the graphics driver failed while opening a window (exit code 134)")]
    [InlineData(1, "Unhandled exception", "no OpenGL 3.3: the graphics driver failed while opening a window (exit code 1)")]
    public void The_window_childs_answer_is_read_strictly(int exitCode, string output, string? expectedStart)
    {
        // The exit code and the text must agree. Code 134 with "display ok" is still a failure,
        // and code 1 passes the child's own line on only when it is a known problem text;
        // "Unhandled exception" is replaced by the general driver message.
        var problem = DisplayCheck.ChildAnswer(exitCode, output);
        if (expectedStart is null) Assert.Null(problem);
        else Assert.StartsWith(expectedStart, problem, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null, "the first start in this data folder")]
    [InlineData("shown 1.2.0\n", null)]
    [InlineData("shown 1.2.0", null)]
    [InlineData("opening 1.2.0\n", "the last start did not reach its first frame")]
    [InlineData("shown 1.1.9\n", "the last start was of version 1.1.9")]
    [InlineData("opening 1.1.9\n", "the last start was of version 1.1.9")]
    [InlineData("", "the record of the last start is unreadable")]
    [InlineData("shown", "the record of the last start is unreadable")]
    [InlineData("opened 1.2.0", "the record of the last start is unreadable")]
    [InlineData("shown 1.2.0 extra", "the last start was of version 1.2.0 extra")]
    public void The_OpenGL_check_runs_unless_the_last_start_of_this_version_showed_its_window(string? record, string? expected)
    {
        // The version is all that follows the first word, so "1.2.0 extra" counts as another
        // version. The version is also judged before the state: "opening 1.1.9" is reported as a
        // start of version 1.1.9, not as one that failed to reach its first frame. Null as the
        // result means that no check is needed.
        Assert.Equal(expected, WindowStartRecord.CheckReason(record, "1.2.0"));
    }

    [Theory]
    [InlineData(false, false, true, "X11AndGlx")]
    [InlineData(false, false, false, "X11")]
    [InlineData(true, false, true, "WindowInChild")]
    [InlineData(true, false, false, "None")]
    [InlineData(false, true, true, "None")]
    [InlineData(false, true, false, "None")]
    public void Each_system_checks_what_can_fail_there(bool windows, bool macOS, bool openGl, string expected)
    {
        // Compared by name. In the rows with macOS nothing is checked; with openGl false, Windows
        // drops its only check while the remaining system still checks X11.
        Assert.Equal(expected, DisplayCheck.Kind(windows, macOS, openGl).ToString());
    }

    [Fact]
    public void A_record_that_cannot_be_read_or_written_means_checking_again()
    {
        using var dir = new TempDir();
        var record = new WindowStartRecord(dir.Path, new Log());
        // A folder in the record's place makes both reading and writing fail.
        Directory.CreateDirectory(record.Path);
        Assert.Equal("the record of the last start is unreadable", record.ReadCheckReason("1.2.0"));
        // Must not throw: a record that cannot be written costs another check at the next start,
        // not the running game.
        record.FirstFrameShown("1.2.0");
        Assert.Equal("the record of the last start is unreadable", record.ReadCheckReason("1.2.0"));
    }

    [Fact]
    public void Without_a_display_the_program_prints_one_line_and_exits_with_4()
    {
        using var dir = new TempDir();
        var dead = ProgramProcess.DeadDisplay();
        // Two environments times two records give four runs, and each must end the same way.
        foreach (var (env, expected) in new[]
                 {
                     (ProgramProcess.NoDisplay, "vestra: no display: DISPLAY is not set"),
                     (new Dictionary<string, string?> { ["DISPLAY"] = dead }, $"vestra: no display: the X display '{dead}' does not answer"),
                 })
        {
            // The X display is checked on every start, also after one that showed its window.
            foreach (var record in new[] { null, $"shown {Vestra.Game.Core.AppVersion.Text}\n" })
            {
                var recordFile = Path.Combine(dir.Path, WindowStartRecord.FileName);
                // Null stands for a first start, so the file left by the previous run has to go.
                if (record == null) File.Delete(recordFile);
                else File.WriteAllText(recordFile, record);
                var (code, stdout, stderr) = ProgramProcess.Run(env, "--data-dir", dir.Path, "--frames", "2");
                Assert.Equal(DesktopHost.ExitNoDisplay, code);
                // Exactly one line on stderr: neither a trace nor the driver's own output may come
                // with it.
                var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.StartsWith(expected, line, StringComparison.Ordinal);
                Assert.Equal("", stdout);
            }
        }
    }

    [WindowFact]
    public void The_OpenGL_check_runs_on_a_first_start_and_after_a_start_that_never_showed_its_window()
    {
        _display.RequireDisplay();
        using var dir = new TempDir();
        var log = Path.Combine(dir.Path, "vestra.log");
        var recordFile = Path.Combine(dir.Path, WindowStartRecord.FileName);
        var shownLine = $"shown {Vestra.Game.Core.AppVersion.Text}\n";
        const string checkLine = "The display is checked before the window opens: ";
        string? shown = null; // the record a start that showed its window leaves: its version and display

        // A start that never reached its first frame (a driver that crashed it) is left at "opening".
        foreach (var (before, expectedReason) in new[]
                 {
                     ((string?)null, "the first start in this data folder"),
                     ("shown", null),
                     ($"opening {Vestra.Game.Core.AppVersion.Text}\n", "the last start did not reach its first frame"),
                 })
        {
            // The word "shown" is a marker for the real record left by the pass before, with its
            // version and display. The null row must therefore stay ahead of it; a bare "shown"
            // with a version would name no display and cause a check.
            if (before == null) File.Delete(recordFile);
            else File.WriteAllText(recordFile, before == "shown" ? shown : before);
            // Each pass needs a fresh log, or the check line of an earlier start would be counted
            // again.
            if (File.Exists(log)) File.Delete(log);
            var (code, _, stderr) = ProgramProcess.Run(null, "--data-dir", dir.Path, "--frames", "1");
            Assert.True(code == DesktopHost.ExitOk, stderr);
            var checks = File.ReadAllLines(log).Where(l => l.Contains(checkLine, StringComparison.Ordinal)).ToList();
            if (expectedReason == null) Assert.Empty(checks);
            else Assert.EndsWith(checkLine + expectedReason + ".", Assert.Single(checks), StringComparison.Ordinal);
            // Read after every pass: whatever the record said before, a start that showed its
            // window must leave "shown" and the current display.
            shown = File.ReadAllText(recordFile);
            Assert.StartsWith(shownLine + "display " + _display.Display + " | ", shown, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// A window shown on one display says nothing of another: after a good start, a start on a display
    /// without GLX (as over ssh -X or VNC) runs the OpenGL check and exits with 4 and one clear line,
    /// instead of dying in the driver.
    /// </summary>
    [WindowFact]
    public void A_start_on_another_display_checks_OpenGL_again()
    {
        _display.RequireDisplay();
        var xvfb = DisplayProbe.FindXvfb();
        if (xvfb == null) return; // the display given has no second one beside it
        // Same kind of server, but without the GLX extension: X answers, so only the OpenGL part
        // of the check can refuse it.
        using var noGlx = PrivateXvfb.Start(xvfb, "-extension GLX");
        using var dir = new TempDir();
        var log = Path.Combine(dir.Path, "vestra.log");
        const string checkLine = "The display is checked before the window opens: ";
        // Gives the reason for the check in the last run, or null if it made none. It deletes the
        // log it has read, so call it once after each run of interest; a second call would find no
        // file and throw.
        string? Checked()
        {
            var line = File.ReadAllLines(log).LastOrDefault(l => l.Contains(checkLine, StringComparison.Ordinal));
            File.Delete(log);
            // Cuts off everything up to the end of checkLine and the closing dot, leaving for
            // example "the first start in this data folder".
            return line?[(line.IndexOf(checkLine, StringComparison.Ordinal) + checkLine.Length)..].TrimEnd('.');
        }

        Assert.Equal(DesktopHost.ExitOk, ProgramProcess.Run(null, "--data-dir", dir.Path, "--frames", "1").Code);
        Assert.Equal("the first start in this data folder", Checked());
        // Same version and same display as the run before, so this one must go without a check.
        Assert.Equal(DesktopHost.ExitOk, ProgramProcess.Run(null, "--data-dir", dir.Path, "--frames", "1").Code);
        Assert.Null(Checked());

        // The record still says "shown" with this version, so only the changed display can bring
        // the check back.
        var (code, _, stderr) = ProgramProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = noGlx.Display }, "--data-dir", dir.Path, "--frames", "1");
        Assert.True(code == DesktopHost.ExitNoDisplay, $"exit {code}: {stderr}");
        Assert.StartsWith("vestra: no OpenGL: the X display has no GLX", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);

        // Back on the first display: the refused start may have noted its "opening" (the data folder is
        // taken beside the check), which costs one more check; then none.
        Assert.Equal(DesktopHost.ExitOk, ProgramProcess.Run(null, "--data-dir", dir.Path, "--frames", "1").Code);
        // Two outcomes are right here, because the record may or may not have been overwritten
        // before the start was refused. Any other reason fails, including one about another
        // display.
        Assert.Contains(Checked(), new[] { null, "the last start did not reach its first frame" });
        // The run before has put the record back to "shown" in either case, so from here the
        // result is certain again.
        Assert.Equal(DesktopHost.ExitOk, ProgramProcess.Run(null, "--data-dir", dir.Path, "--frames", "1").Code);
        Assert.Null(Checked());
    }

    [Theory]
    [InlineData("shown 1.2.0\ndisplay :0 | X 1 | glx\n", ":0 | X 1 | glx", null)]
    [InlineData("shown 1.2.0\ndisplay :0 | X 1 | glx\n", "localhost:10.0 | X 1 | no glx", "the last start was on another display")]
    [InlineData("shown 1.2.0\n", ":0 | X 1 | glx", "the display of the last start is not known")]
    [InlineData("shown 1.2.0\n", null, null)]
    public void The_record_names_the_display_the_window_was_shown_on(string record, string? identity, string? expected)
    {
        // CheckReason judges the first line only and is content in every row; the display line is
        // left to DisplayReason, so both have to be asked.
        Assert.Null(WindowStartRecord.CheckReason(record, "1.2.0"));
        // The whole identity is compared, not just the display's name. A record without a display
        // line gives a reason to check, but an unknown current identity (null) gives none.
        Assert.Equal(expected, WindowStartRecord.DisplayReason(record, identity));
    }

    [WindowFact]
    public void On_a_working_display_GLX_gives_an_OpenGL_3_3_context_and_the_window_child_agrees()
    {
        _display.RequireDisplay();
        Assert.Null(DisplayCheck.GlxProblem(_display.Display!));
        // The same call on a dead display must return a message and not fail, which shows that the
        // null above is a real answer.
        Assert.StartsWith("no display: the X display", DisplayCheck.GlxProblem(ProgramProcess.DeadDisplay()), StringComparison.Ordinal);

        // With ProbeSwitch the program itself plays the window child and answers by exit code and
        // stdout.
        var (code, stdout, _) = ProgramProcess.Run(null, DisplayCheck.ProbeSwitch);
        Assert.Equal((0, DisplayCheck.ProbeOk), (code, stdout.Trim()));
        // The child's real output goes through the parser that the made-up answers tested above,
        // so the two sides cannot drift apart.
        Assert.Null(DisplayCheck.ChildAnswer(code, stdout));
    }
}

/// <summary>An Xvfb of the test's own, with extra options (say, without GLX).</summary>
internal sealed class PrivateXvfb : IDisposable
{
    private readonly Process _process;

    /// <summary>
    /// Private, so that an instance exists only after Start has seen the server's socket; Display
    /// can be used at once.
    /// </summary>
    private PrivateXvfb(Process process, string display)
    {
        _process = process;
        Display = display;
    }

    public string Display { get; }

    public static PrivateXvfb Start(string xvfb, string options)
    {
        // Thirty display numbers, apart from the 140-169 that CloseRequestTests uses for its TCP
        // servers, so the two do not compete.
        for (var n = 290; n < 320; n++)
        {
            if (!Free(n)) continue;
            var p = DisplayProbe.StartQuiet(xvfb, $":{n} -screen 0 1280x1024x24 -nolisten tcp {options}");
            // A number can be taken between the look at it and the start of the server. A server
            // that does not bring up its socket is stopped and the next number is tried.
            if (DisplayProbe.WaitForSocket(p, n)) return new PrivateXvfb(p, $":{n}");
            Stop(p);
        }
        throw new InvalidOperationException("no Xvfb could start on displays 290-319");
    }

    /// <summary>No server on display <paramref name="n"/>; the files of one that died without removing them are removed.</summary>
    private static bool Free(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        var socket = $"/tmp/.X11-unix/X{n}";
        // Without a lock file there is no process id to look up, so a socket on its own counts as
        // a display in use.
        if (!File.Exists(lockFile)) return !File.Exists(socket);
        try
        {
            // The lock file holds the server's process id. If it reads 4321 and /proc/4321 exists,
            // the display is in use; if that folder is gone, the server died and its two files are
            // removed.
            if (int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) && Directory.Exists($"/proc/{pid}")) return false;
            File.Delete(lockFile);
            File.Delete(socket);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Files that cannot be read or deleted, such as those of another user, make the number
            // count as taken, and Start moves on.
            return false;
        }
    }

    /// <summary>SIGTERM, so that Xvfb removes its lock and socket; SIGKILL only if it does not go.</summary>
    private static void Stop(Process p)
    {
        // The conditions run from left to right: nothing is sent to a server that has ended, and
        // Kill follows if the signal could not be sent or five seconds were not enough.
        if (!p.HasExited && (kill(p.Id, 15) != 0 || !p.WaitForExit(5000))) p.Kill();
        // Kill does not wait for the end of the process, so this does, before the handle is
        // disposed.
        p.WaitForExit();
        p.Dispose();
    }

    /// <summary>
    /// Process.Kill sends SIGKILL on Unix, which a server cannot catch to clean up, so SIGTERM (15)
    /// has to go through libc. It returns 0 when the signal was sent.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int kill(int pid, int signal);

    public void Dispose() => Stop(_process);
}
