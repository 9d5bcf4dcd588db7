using System.Diagnostics;
using System.IO.Compression;
using Vestra.Desktop.Hosting;
using Vestra.Game.Core;

namespace Vestra.Desktop.Tests;

/// <summary>
/// The Windows download as a Windows player meets it, run under Wine: unpacked into an empty
/// folder and started in a Wine prefix that nothing else has used (<see cref="PrefixSwitch"/>,
/// made by <c>tools/check-release.sh win-x64</c> with Wine's X11 driver set to unmanaged windows,
/// since the test display has no window manager). Runs only when <see cref="Switch"/> names the
/// archive; otherwise it is skipped.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class WineReleaseTests : IClassFixture<DisplayFixture>
{
    public const string Switch = "VESTRA_WINE_ARCHIVE";
    public const string PrefixSwitch = "VESTRA_WINE_PREFIX";

    private readonly DisplayFixture _display;

    public WineReleaseTests(DisplayFixture display) => _display = display;

    [WineReleaseFact]
    public void The_Windows_download_runs_under_wine_keeps_its_data_in_appdata_refuses_a_second_copy_and_closes_on_request()
    {
        _display.RequireDisplay();
        var prefix = Environment.GetEnvironmentVariable(PrefixSwitch);
        Assert.False(string.IsNullOrEmpty(prefix), $"{PrefixSwitch} names no Wine prefix");
        using var dir = new TempDir();
        var folder = Unpack(Environment.GetEnvironmentVariable(Switch)!, dir.File("download"));
        var exe = Path.Combine(folder, "Vestra.exe");
        foreach (var shipped in new[] { "raylib.dll", "CHANGELOG.md" })
            Assert.True(File.Exists(Path.Combine(folder, shipped)), $"the download lacks {shipped}");

        var help = Wine(prefix!, folder, "--help");
        Assert.True(help.Code == 0, $"--help: exit code {help.Code}; stderr: {help.Stderr}");
        Assert.Contains("--data-dir DIR", help.Stdout, StringComparison.Ordinal);
        var version = Wine(prefix!, folder, "--version");
        Assert.Equal($"Vestra {AppVersion.Text}", version.Stdout.Trim());
        var usage = Wine(prefix!, folder, "--turbo");
        Assert.Equal((DesktopHost.ExitUsage, "vestra: unknown option '--turbo' (try --help)"), (usage.Code, usage.Stderr.Trim()));
        // Typed at a console's prompt, a windowed program gets no standard streams (Wine's start.exe
        // starts it so, in a console that script(1) gives a terminal): it finds the console itself.
        Assert.Contains($"Vestra {AppVersion.Text}", FromConsole(prefix!, folder, "--version"), StringComparison.Ordinal);
        Assert.Contains("vestra: unknown option '--turbo' (try --help)", FromConsole(prefix!, folder, "--turbo"), StringComparison.Ordinal);

        // A first frame and a screenshot that is not blank; no --data-dir: the data goes to %APPDATA%\Vestra.
        var shot = dir.File("shot.png");
        var run = Wine(prefix!, folder, "--frames", "30", "--screenshot", "Z:" + shot.Replace('/', '\\'), "--window", "540x960");
        Assert.True(run.Code == 0, $"exit code {run.Code}; stderr: {run.Stderr}");
        var (w, h, colours) = ReleaseBuildTests.Measure(File.ReadAllBytes(shot));
        Assert.Equal((540, 960), (w, h));
        Assert.True(colours >= 16, $"the screenshot looks blank: {colours} distinct colours");
        var data = Path.Combine(prefix!, "drive_c", "users", Environment.UserName, "AppData", "Roaming", "Vestra");
        var log = Path.Combine(data, "vestra.log");
        Assert.True(File.Exists(log), $"no log in %APPDATA%\\Vestra ({data})");
        Assert.Contains("First frame on screen", File.ReadAllText(log), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data, "preferences.json")), "no preferences in %APPDATA%\\Vestra");

        using var x = XClient.Connect(_display.Display!) ?? throw new InvalidOperationException("cannot connect to " + _display.Display);
        using var game = Process.Start(WineStart(prefix!, folder, "--window", "540x960"))!;
        var gameOutput = Drain(game);
        try
        {
            ProgramProcess.WaitForLog(game, log, "Polling the window's events on a timer.", gameOutput);
            var gameWindow = WaitForWindows(x, 1, game)[0];

            // A second copy on the same folder: refused with exit 3, its notice a shown top-level window.
            using (var second = Process.Start(WineStart(prefix!, folder))!)
            {
                var secondOutput = Drain(second);
                var windows = WaitForWindows(x, 2, second);
                var notice = windows.Single(wnd => wnd != gameWindow);
                x.RequestClose(notice);
                Assert.True(second.WaitForExit(30_000), "the second copy's notice ignored its close button");
                Assert.Equal(DesktopHost.ExitAlreadyRunning, second.ExitCode);
                Assert.Contains("already running", secondOutput.Result, StringComparison.Ordinal);
            }

            // Idle past the loop's idle threshold (polling on a timer, as every Windows player's game does), then one close request.
            Thread.Sleep(FrameLoop.IdleAfter + TimeSpan.FromSeconds(1));
            x.RequestClose(gameWindow);
            Assert.True(game.WaitForExit(15_000), "the idle game ignored one close request");
            Assert.Equal(0, game.ExitCode);
            Assert.Contains("Close requested (the window's close request)", ProgramProcess.ReadShared(log), StringComparison.Ordinal);
        }
        finally
        {
            if (!game.HasExited) game.Kill();
            game.WaitForExit();
            _ = gameOutput.Result;
        }
    }

    /// <summary>Waits (60 s at most) until <paramref name="count"/> shown windows titled "Vestra" exist; fails when the program ends first.</summary>
    private static List<ulong> WaitForWindows(XClient x, int count, Process program)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline && !program.HasExited)
        {
            var shown = x.WindowsTitled(GameWindow.Title).Where(x.IsViewable).ToList();
            if (shown.Count >= count) return shown;
            Thread.Sleep(100);
        }
        Assert.Fail(program.HasExited ? $"the program ended (exit code {program.ExitCode}) before {count} windows were shown" : $"{count} windows were never shown");
        return [];
    }

    private static Task<string> Drain(Process p)
    {
        _ = p.StandardOutput.ReadToEndAsync();
        return p.StandardError.ReadToEndAsync();
    }

    private ProcessStartInfo WineStart(string prefix, string folder, params string[] args)
    {
        var info = new ProcessStartInfo("wine") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = folder };
        info.ArgumentList.Add(Path.Combine(folder, "Vestra.exe"));
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["WINEPREFIX"] = prefix;
        info.Environment["WINEDEBUG"] = "-all";
        info.Environment["DISPLAY"] = _display.Display;
        // No .NET of the machine's: the download brings its own runtime.
        foreach (var name in info.Environment.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal)).ToList()) info.Environment.Remove(name);
        return info;
    }

    private (int Code, string Stdout, string Stderr) Wine(string prefix, string folder, params string[] args)
    {
        using var p = Process.Start(WineStart(prefix, folder, args))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill();
            Assert.Fail($"Vestra.exe {string.Join(' ', args)} did not exit within two minutes under Wine");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>What a console shows when Vestra.exe with <paramref name="args"/> is started from it, as a prompt does.</summary>
    private string FromConsole(string prefix, string folder, params string[] args)
    {
        var command = string.Join(' ', new[] { "wine", "start", "/wait", "/unix", Path.Combine(folder, "Vestra.exe") }.Concat(args)
            .Select(a => "'" + a.Replace("'", "'\\''", StringComparison.Ordinal) + "'"));
        var info = WineStart(prefix, folder);
        info.FileName = "script";
        info.ArgumentList.Clear();
        foreach (var a in new[] { "-qc", command, "/dev/null" }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"Vestra.exe {string.Join(' ', args)} did not exit within two minutes when started from a console");
        }
        p.WaitForExit();
        return stdout.Result;
    }

    private static string Unpack(string archive, string destination)
    {
        Assert.True(File.Exists(archive), $"{Switch}={archive}: no such file");
        ZipFile.ExtractToDirectory(archive, destination);
        var top = Directory.GetDirectories(destination);
        Assert.True(top.Length == 1, "the archive should hold one folder");
        return top[0];
    }
}

/// <summary>A test of the Windows download under Wine: skipped unless <see cref="WineReleaseTests.Switch"/> names the archive.</summary>
public sealed class WineReleaseFactAttribute : FactAttribute
{
    public WineReleaseFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(WineReleaseTests.Switch)))
            Skip = $"Set {WineReleaseTests.Switch} to a Windows archive from tools/package.sh (tools/check-release.sh win-x64 does).";
    }
}
