using Vestra.Desktop.Hosting;

namespace Vestra.Desktop.Tests;

/// <summary>Whether a window can open, found out before raylib is asked for one.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class DisplayCheckTests : IClassFixture<DisplayFixture>
{
    private readonly DisplayFixture _display;

    public DisplayCheckTests(DisplayFixture display) => _display = display;

    [Theory]
    [InlineData(null, null, true, "no display: DISPLAY is not set")]
    [InlineData("", "wayland-0", true, "no X display: DISPLAY is not set; Vestra needs X11 or XWayland")]
    [InlineData(":93", null, false, "no display: the X display ':93' does not answer")]
    [InlineData(":0", null, null, "no X11 library: libX11.so.6 cannot be loaded")]
    [InlineData(":0", null, true, null)]
    public void The_X11_part_names_what_is_missing(string? display, string? wayland, bool? answers, string? expectedStart)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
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
        var problem = DisplayCheck.ChildAnswer(exitCode, output);
        if (expectedStart is null) Assert.Null(problem);
        else Assert.StartsWith(expectedStart, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_display_the_program_prints_one_line_and_exits_with_4()
    {
        using var dir = new TempDir();
        var dead = ProgramProcess.DeadDisplay();
        foreach (var (env, expected) in new[]
                 {
                     (ProgramProcess.NoDisplay, "vestra: no display: DISPLAY is not set"),
                     (new Dictionary<string, string?> { ["DISPLAY"] = dead }, $"vestra: no display: the X display '{dead}' does not answer"),
                 })
        {
            var (code, stdout, stderr) = ProgramProcess.Run(env, "--data-dir", dir.Path, "--frames", "2");
            Assert.Equal(DesktopHost.ExitNoDisplay, code);
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith(expected, line, StringComparison.Ordinal);
            Assert.Equal("", stdout);
        }
    }

    [WindowFact]
    public void On_a_working_display_GLX_gives_an_OpenGL_3_3_context_and_the_window_child_agrees()
    {
        _display.RequireDisplay();
        Assert.Null(DisplayCheck.GlxProblem(_display.Display!));
        Assert.StartsWith("no display: the X display", DisplayCheck.GlxProblem(ProgramProcess.DeadDisplay()), StringComparison.Ordinal);

        var (code, stdout, _) = ProgramProcess.Run(null, DisplayCheck.ProbeSwitch);
        Assert.Equal((0, DisplayCheck.ProbeOk), (code, stdout.Trim()));
        Assert.Null(DisplayCheck.ChildAnswer(code, stdout));
    }
}
