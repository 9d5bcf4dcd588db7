using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vestra.Desktop.Tests;

/// <summary>
/// An X display for the window tests: the session's own when DISPLAY is set, otherwise a private
/// Xvfb on a free display number, stopped when the tests end. <see cref="Reason"/> says why there
/// is none.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    private Process? _xvfb;

    public DisplayFixture()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        var xvfb = DisplayProbe.FindXvfb();
        if (xvfb == null)
        {
            Reason = "no DISPLAY is set and no Xvfb binary is on the PATH";
            return;
        }
        for (var n = 90; n < 140 && Display == null; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var p = DisplayProbe.StartQuiet(xvfb, $":{n} -screen 0 1280x1024x24 -nolisten tcp");
            if (DisplayProbe.WaitForSocket(p, n))
            {
                _xvfb = p;
                Display = $":{n}";
            }
            else
            {
                Stop(p);
            }
        }
        if (Display == null)
        {
            Reason = "Xvfb could not be started on any free display number";
            return;
        }
        // glfw reads the native environment, which Environment.SetEnvironmentVariable does not change on Unix.
        Environment.SetEnvironmentVariable("DISPLAY", Display);
        setenv("DISPLAY", Display, 1);
    }

    public string? Display { get; }
    public string Reason { get; } = "";

    /// <summary>Fails the test with the reason when there is no display (reached only when the test was not skipped).</summary>
    public void RequireDisplay()
    {
        if (Display == null) Assert.Fail($"The window tests need a display: {Reason}.");
    }

    public void Dispose()
    {
        if (_xvfb == null) return;
        Stop(_xvfb);
        _xvfb = null;
        // The display is gone: the next fixture must not take it for the session's own.
        Environment.SetEnvironmentVariable("DISPLAY", null);
        unsetenv("DISPLAY");
    }

    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                // SIGTERM lets Xvfb remove its lock file and socket; SIGKILL only if it does not go.
                kill(p.Id, 15);
                if (!p.WaitForExit(5000)) p.Kill();
            }
        }
        catch (InvalidOperationException)
        {
        }
        p.Dispose();
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int unsetenv(string name);

    [DllImport("libc")]
    private static extern int kill(int pid, int signal);
}

internal static class DisplayProbe
{
    /// <summary>Starts <paramref name="program"/> with its output read and thrown away (an X server's chatter).</summary>
    public static Process StartQuiet(string program, string arguments)
    {
        var p = Process.Start(new ProcessStartInfo(program, arguments)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        p.ErrorDataReceived += (_, _) => { };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        return p;
    }

    /// <summary>Waits (10 s at most) until the X server <paramref name="p"/> listens on display <paramref name="n"/>'s socket.</summary>
    public static bool WaitForSocket(Process p, int n)
    {
        var socket = $"/tmp/.X11-unix/X{n}";
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists(socket) && !p.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(20);
        return File.Exists(socket) && !p.HasExited;
    }

    public static string? FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, "Xvfb");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public static bool CanHaveDisplay =>
        OperatingSystem.IsLinux() && (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || FindXvfb() != null);

    public static bool InCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
}

/// <summary>
/// A test that needs a real window. Without any way to get a display it reports itself skipped
/// with the reason, except in CI (the CI variable is set), where it runs and fails with the reason.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayProbe.CanHaveDisplay && !DisplayProbe.InCi)
            Skip = "No display: DISPLAY is unset and Xvfb is not installed (set CI=1 to make this a failure).";
    }
}

/// <summary>The theory form of <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DisplayProbe.CanHaveDisplay && !DisplayProbe.InCi)
            Skip = "No display: DISPLAY is unset and Xvfb is not installed (set CI=1 to make this a failure).";
    }
}
