using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using Raylib_cs;
using Vestra.Game.Core;

namespace Vestra.Desktop.Tests;

/// <summary>
/// The Linux download as a player gets it: unpacked into an empty folder and run with an
/// environment that holds no .NET (no DOTNET_* variables, no dotnet on the PATH). Runs only when
/// <see cref="Switch"/> names the archive that <c>tools/package.sh</c> built
/// (<c>tools/check-release.sh</c> sets it); otherwise it is skipped.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class ReleaseBuildTests : IClassFixture<DisplayFixture>
{
    public const string Switch = "VESTRA_RELEASE_ARCHIVE";

    private readonly DisplayFixture _display;

    public ReleaseBuildTests(DisplayFixture display) => _display = display;

    [ReleaseBuildFact]
    public void The_unpacked_Linux_download_runs_without_dotnet_and_draws_frames()
    {
        _display.RequireDisplay();
        using var dir = new TempDir();
        // Characters that need quoting in a desktop entry, so the installer's Exec line is tried too.
        var folder = Unpack(Environment.GetEnvironmentVariable(Switch)!, Path.Combine(dir.Path, "my games $HOME 100% \"x\""));
        var exe = Path.Combine(folder, "Vestra");
        foreach (var shipped in new[] { "libraylib.so", "vestra.desktop", "install-desktop-entry.sh", "CHANGELOG.md", "assets/icons/vestra-32.png" })
            Assert.True(File.Exists(Path.Combine(folder, shipped)), $"the download lacks {shipped}");

        var version = Run(dir, exe, "--version");
        Assert.True(version.Code == 0, $"--version: exit code {version.Code}; stderr: {version.Stderr}");
        Assert.Equal($"Vestra {AppVersion.Text}", version.Stdout.Trim());

        var shot = dir.File("shot.png");
        var run = Run(dir, exe, "--frames", "30", "--screenshot", shot, "--data-dir", dir.File("data"), "--window", "540x960");
        Assert.True(run.Code == 0, $"exit code {run.Code}; stderr: {run.Stderr}");
        var (w, h, colours) = Measure(File.ReadAllBytes(shot));
        Assert.Equal((540, 960), (w, h));
        Assert.True(colours >= 16, $"the screenshot looks blank: {colours} distinct colours");
        Assert.Contains("First frame on screen", File.ReadAllText(Path.Combine(dir.File("data"), "vestra.log")), StringComparison.Ordinal);

        var install = Run(dir, "/bin/sh", Path.Combine(folder, "install-desktop-entry.sh"));
        Assert.True(install.Code == 0, $"install-desktop-entry.sh: exit code {install.Code}; stderr: {install.Stderr}");
        var entry = File.ReadAllLines(Path.Combine(dir.File("xdg"), "applications", "vestra.desktop"));
        Assert.Contains($"Exec=\"{DesktopEntryQuoted(exe)}\"", entry);
        Assert.True(File.Exists(Path.Combine(dir.File("xdg"), "icons", "hicolor", "512x512", "apps", "vestra.png")));
    }

    private static string Unpack(string archive, string destination)
    {
        Assert.True(File.Exists(archive), $"{Switch}={archive}: no such file");
        Directory.CreateDirectory(destination);
        using (var gzip = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress))
            TarFile.ExtractToDirectory(gzip, destination, overwriteFiles: false);
        var top = Directory.GetDirectories(destination);
        Assert.True(top.Length == 1, "the archive should hold one folder");
        return top[0];
    }

    /// <summary>An Exec argument inside double quotes: " ` $ \ take a backslash, then backslashes double and % doubles.</summary>
    private static string DesktopEntryQuoted(string path)
    {
        var quoted = new System.Text.StringBuilder();
        foreach (var c in path)
        {
            if (c is '"' or '`' or '$' or '\\') quoted.Append('\\');
            quoted.Append(c);
        }
        return quoted.ToString().Replace("\\", "\\\\", StringComparison.Ordinal).Replace("%", "%%", StringComparison.Ordinal);
    }

    /// <summary>Runs a program with only what a player's session would have: no DOTNET_* variables and no dotnet on the PATH.</summary>
    private (int Code, string Stdout, string Stderr) Run(TempDir dir, string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment.Clear();
        info.Environment["PATH"] = PathWithoutDotnet(dir);
        info.Environment["HOME"] = dir.Path;
        info.Environment["XDG_DATA_HOME"] = dir.File("xdg");
        info.Environment["DISPLAY"] = _display.Display;
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill();
            Assert.Fail($"{program} did not exit within a minute");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// A folder of links to every program of the usual system folders except dotnet (which often
    /// sits in /usr/bin beside the tools the installer script needs).
    /// </summary>
    private static string PathWithoutDotnet(TempDir dir)
    {
        var bin = dir.File("bin");
        if (Directory.Exists(bin)) return bin;
        Directory.CreateDirectory(bin);
        foreach (var system in new[] { "/usr/local/bin", "/usr/bin", "/bin" })
        {
            if (!Directory.Exists(system)) continue;
            foreach (var program in Directory.EnumerateFiles(system))
            {
                var link = Path.Combine(bin, Path.GetFileName(program));
                if (Path.GetFileName(program) != "dotnet" && !File.Exists(link)) File.CreateSymbolicLink(link, program);
            }
        }
        return bin;
    }

    internal static (int W, int H, int DistinctColours) Measure(byte[] png)
    {
        var image = Raylib.LoadImageFromMemory(".png", png);
        Assert.True(image.Width > 0, "the screenshot is not a PNG");
        var distinct = new HashSet<int>();
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                distinct.Add(c.R << 16 | c.G << 8 | c.B);
            }
        var size = (image.Width, image.Height);
        Raylib.UnloadImage(image);
        return (size.Width, size.Height, distinct.Count);
    }
}

/// <summary>A test of a packaged build: skipped unless <see cref="ReleaseBuildTests.Switch"/> names the archive.</summary>
public sealed class ReleaseBuildFactAttribute : FactAttribute
{
    public ReleaseBuildFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ReleaseBuildTests.Switch)))
            Skip = $"Set {ReleaseBuildTests.Switch} to a Linux archive from tools/package.sh (tools/check-release.sh does).";
    }
}
