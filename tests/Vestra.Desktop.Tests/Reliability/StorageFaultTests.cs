using System.Diagnostics;
using Vestra.Desktop.Hosting;
using Vestra.Desktop.Services;
using Vestra.Game.Core;
using Vestra.UI.Common;
using Vestra.UI;

namespace Vestra.Desktop.Tests.Reliability;

/// <summary>
/// The whole game scene over the desktop's file-backed services, with the data directory failing under
/// it: a read-only file system, a full one (both a small tmpfs mounted for the test, when the machine
/// lets the test mount: root in CI, where chmod alone would not stop writes), and a directory standing
/// where the temporary save file must go (fails for root too, needs no mount). The game keeps running,
/// tells the player once, tries again at every save trigger, and the first save that works writes the
/// whole state it kept in memory.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class StorageFaultTests(DisplayFixture display) : IClassFixture<DisplayFixture>
{
    [WindowFact]
    public void Quitting_on_a_full_disk_ends_cleanly_with_1_when_the_last_save_failed()
    {
        display.RequireDisplay();
        if (!File.Exists("/dev/full")) return;
        using var dir = new TempDir();
        var dataDir = dir.File("data");
        Directory.CreateDirectory(dataDir);
        // The log writes to a device that is always full, and the save cannot make its temporary file.
        File.CreateSymbolicLink(Path.Combine(dataDir, FileLogSink.FileName), "/dev/full");
        Directory.CreateDirectory(Path.Combine(dataDir, FilePreferences.FileName + ".tmp"));

        var (code, _, stderr) = ProgramProcess.Run(null, "--data-dir", dataDir, "--frames", "3");

        Assert.True(code == DesktopHost.ExitFailure, $"exit {code}: {stderr}");
        Assert.DoesNotContain("Unhandled exception", stderr, StringComparison.Ordinal);
        Assert.Contains("The last save could not be written", stderr, StringComparison.Ordinal);
    }

    public enum Fault { ReadOnlyFileSystem, FullDisk, DirectoryInPlaceOfTheTemporaryFile }

    [Theory]
    [InlineData(Fault.ReadOnlyFileSystem)]
    [InlineData(Fault.FullDisk)]
    [InlineData(Fault.DirectoryInPlaceOfTheTemporaryFile)]
    public void A_failing_data_directory_is_told_once_retried_and_loses_nothing(Fault fault)
    {
        using var dir = new TempDir();
        var dataDir = dir.File("data");
        Directory.CreateDirectory(dataDir);
        using var mount = fault == Fault.DirectoryInPlaceOfTheTemporaryFile ? null : Tmpfs.TryMount(dataDir, "size=1m");
        if (fault != Fault.DirectoryInPlaceOfTheTemporaryFile && mount is null)
        {
            Console.WriteLine($"{fault}: skipped, this machine does not let the test mount a tmpfs.");
            return;
        }

        using var services = DesktopServices.Create(dataDir, new Log());
        var scene = new GameScene(services.Platform);
        try
        {
            scene.Start();
            var game = scene.Game;
            var failed = scene.Localization.Translate("saveFailedMessage");
            int Told() => scene.Gui.notifyPanel.Messages.Count(m => m == failed);
            var prefsFile = Path.Combine(dataDir, FilePreferences.FileName);
            // The saves are written in the background: wait for each before looking at the file.
            void Settle()
            {
                try { services.Preferences.WaitForPendingSave(); }
                catch (IOException) { }
            }

            game.MakeTurn();
            Settle();
            Assert.Equal(1, StoredDay(prefsFile));
            var filler = Path.Combine(dataDir, "filler");
            var blocker = prefsFile + ".tmp";
            switch (fault)
            {
                case Fault.ReadOnlyFileSystem: mount!.Remount("ro"); break;
                case Fault.FullDisk: Fill(filler); break;
                case Fault.DirectoryInPlaceOfTheTemporaryFile: Directory.CreateDirectory(blocker); break;
            }

            // Day turns and pauses are save triggers; each one tries and fails, the game goes on.
            for (var i = 0; i < 5; i++)
            {
                game.MakeTurn();
                Settle();
                scene.OnPause(true);
                Settle();
                scene.OnPause(false);
            }
            Assert.Equal(6, game.GetDay());
            Assert.Equal(1, Told());
            Assert.Equal(1, StoredDay(prefsFile));
            Assert.False(File.Exists(blocker) && fault != Fault.DirectoryInPlaceOfTheTemporaryFile, "a failed save left its temporary file");

            switch (fault)
            {
                case Fault.ReadOnlyFileSystem: mount!.Remount("rw"); break;
                case Fault.FullDisk: File.Delete(filler); break;
                case Fault.DirectoryInPlaceOfTheTemporaryFile: Directory.Delete(blocker); break;
            }
            game.MakeTurn();
            Settle();
            var expected = game.data.ToJson();
            Assert.Equal(7, StoredDay(prefsFile));
            Assert.Equal(expected, ReadDocument(prefsFile, dir.File("copy")));

            // After a save that worked, a new failure is told again (by the save trigger after the
            // one whose background write failed).
            if (fault == Fault.DirectoryInPlaceOfTheTemporaryFile)
            {
                Directory.CreateDirectory(blocker);
                game.MakeTurn();
                Settle();
                scene.OnPause(true);
                Assert.Equal(2, Told());
            }
        }
        finally
        {
            scene.Unload();
        }
    }

    [Theory]
    [InlineData("garbage", new byte[] { 0x00, 0xFF, 0xFE, 0x7B, 0x22, 0x80 })]
    [InlineData("a cut file", null)]
    public void An_unreadable_preferences_file_is_kept_aside_and_the_game_starts_and_saves_cleanly(string what, byte[]? content)
    {
        using var dir = new TempDir();
        var dataDir = dir.File("data");
        Directory.CreateDirectory(dataDir);
        var prefsFile = Path.Combine(dataDir, FilePreferences.FileName);
        if (content is null)
        {
            // A real file cut in half, as a disk that lost the end of it would leave it.
            using (var first = DesktopServices.Create(dataDir, new Log()))
            {
                var scene0 = new GameScene(first.Platform);
                scene0.Start();
                scene0.Game.MakeTurn();
                scene0.Unload();
            }
            var whole = File.ReadAllBytes(prefsFile);
            content = whole[..(whole.Length / 2)];
            File.WriteAllBytes(prefsFile, content);
        }
        else File.WriteAllBytes(prefsFile, content);

        using var services = DesktopServices.Create(dataDir, new Log());
        Assert.True(services.PreferencesWereReset, what);
        var scene = new GameScene(services.Platform) { PreferencesWereReset = true };
        try
        {
            scene.Start();
            Assert.Contains(scene.Localization.Translate("loadFailedMessage"), scene.Gui.notifyPanel.Messages);
            Assert.Equal(0, scene.Game.GetDay());
            scene.Game.MakeTurn();
            services.Preferences.WaitForPendingSave();
            Assert.Equal(1, StoredDay(prefsFile));
            Assert.Equal(content, File.ReadAllBytes(services.Preferences.UnreadableFileMovedTo!));
        }
        finally
        {
            scene.Unload();
        }
    }

    private static string ReadDocument(string prefsFile, string copyDir)
    {
        Directory.CreateDirectory(copyDir);
        File.Copy(prefsFile, Path.Combine(copyDir, FilePreferences.FileName), overwrite: true);
        var prefs = FilePreferences.Open(copyDir, new Log());
        Assert.False(prefs.RecoveredFromUnreadableFile);
        return prefs.GetString("data_v2");
    }

    /// <summary>The day of the game stored in the preferences file (read from a copy).</summary>
    private static int StoredDay(string prefsFile)
    {
        using var copy = new TempDir();
        return SaveData.FromJson(ReadDocument(prefsFile, copy.Path)).day;
    }

    /// <summary>Writes until the file system is full.</summary>
    internal static void Fill(string path)
    {
        var block = new byte[4096];
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        try
        {
            while (true)
            {
                stream.Write(block);
                stream.Flush();
            }
        }
        catch (IOException)
        {
            // Full.
        }
    }
}

/// <summary>A tmpfs mounted over a directory for one test (needs root and a machine that allows mounts).</summary>
internal sealed class Tmpfs : IDisposable
{
    private readonly string _path;

    private Tmpfs(string path) => _path = path;

    public static Tmpfs? TryMount(string path, string options)
    {
        if (!OperatingSystem.IsLinux()) return null;
        return Run("mount", "-t", "tmpfs", "-o", options, "tmpfs", path) ? new Tmpfs(path) : null;
    }

    public void Remount(string mode) =>
        Assert.True(Run("mount", "-o", "remount," + mode, _path), $"could not remount {_path} {mode}");

    public void Dispose() => Run("umount", "-l", _path);

    private static bool Run(string program, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
