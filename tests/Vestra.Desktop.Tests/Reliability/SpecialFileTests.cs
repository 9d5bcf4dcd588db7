using System.Diagnostics;
using Vestra.Desktop.Hosting;
using Vestra.Desktop.Services;
using Vestra.Desktop.Services.Platform;
using Vestra.Game.Legacy;

namespace Vestra.Desktop.Tests.Reliability;

/// <summary>
/// Something other than a regular file where the game keeps one of its files (a named pipe, a link to
/// a device, a directory): the program names it and ends with 1, leaving it as it was, instead of
/// hanging on the pipe, running out of memory on /dev/zero or making a game that can never be saved.
/// Each run has a time limit: a hang fails the test instead of stopping the run.
/// </summary>
public sealed class SpecialFileTests
{
    public enum Thing { NamedPipe, LinkToDevZero, Directory }

    public static TheoryData<string, Thing> Cases => new()
    {
        { FilePreferences.FileName, Thing.NamedPipe },
        { FilePreferences.FileName, Thing.LinkToDevZero },
        { FilePreferences.FileName, Thing.Directory },
        { ServiceSettingsFile.FileName, Thing.NamedPipe },
        { ServiceSettingsFile.FileName, Thing.LinkToDevZero },
        { Path.Combine(DesktopServices.LegacyFolderName, Loader.PreferencesFileName + ".xml"), Thing.NamedPipe },
        { Path.Combine(DesktopServices.LegacyFolderName, Loader.PreferencesFileName + ".xml"), Thing.LinkToDevZero },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_special_file_is_named_and_left_alone_and_the_program_ends_with_1(string file, Thing thing)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        var data = dir.File("data");
        var path = Path.Combine(data, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (thing)
        {
            case Thing.NamedPipe: Assert.Equal(0, Run("mkfifo", path).Code); break;
            case Thing.LinkToDevZero: File.CreateSymbolicLink(path, "/dev/zero"); break;
            case Thing.Directory: Directory.CreateDirectory(path); break;
        }
        var before = DataFile.KindOf(path);

        var (code, stderr) = RunGame(data);

        Assert.True(code == DesktopHost.ExitFailure, $"exit {code}: {stderr}");
        Assert.Contains("not a regular file", stderr, StringComparison.Ordinal);
        Assert.Contains(path, stderr, StringComparison.Ordinal);
        Assert.Equal(before, DataFile.KindOf(path));
        Assert.False(File.Exists(Path.Combine(data, FilePreferences.FileName)) && file != FilePreferences.FileName,
            "a game was stored although the start was refused");
    }

    [Fact]
    public void A_file_without_read_permission_is_named_not_taken_for_damage()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName == "root") return; // root reads mode 000
        using var dir = new TempDir();
        var path = dir.File(FilePreferences.FileName);
        File.WriteAllText(path, "{\"version\":1}");
        File.SetUnixFileMode(path, UnixFileMode.None);
        Assert.Throws<DataFileException>(() => FilePreferences.Open(dir.Path, new Game.Platform.Log()));
        Assert.Equal(new[] { path }, Directory.GetFiles(dir.Path));
    }

    /// <summary>The save loop (no window) on <paramref name="data"/>, ended after 30 s at most.</summary>
    private static (int Code, string Stderr) RunGame(string data)
    {
        using var p = Process.Start(ProgramProcess.Start(ProgramProcess.NoDisplay, "--data-dir", data, "--save-loop", "1"))!;
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the program hung on the special file (killed after 30 s)");
        }
        p.WaitForExit();
        return (p.ExitCode, stderr.Result);
    }

    private static (int Code, string Output) Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }
}
