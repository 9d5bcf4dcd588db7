/*
 * Checks that the conversion marker appears only after the converted game has been written, using
 * three kinds of interruption: a full file system, an exception injected before the write, and a
 * killed process. Each test first puts a legacy save into an empty data directory with
 * WriteLegacyFolder. The in-process tests then create the services, create the game, call SaveGame
 * and call WaitForPendingSave. That last call matters because SaveGame only queues the write, so
 * the disk may be inspected only after it. Creating new services on the same directory stands for
 * the next start.
 */
using System.Security;
using Vestra.Desktop.Hosting;
using Vestra.Desktop.Services;
using Vestra.Game.Core;
using Vestra.Game.Legacy;
using Vestra.Game.Platform;

namespace Vestra.Desktop.Tests.Reliability;

/// <summary>
/// The "legacy-converted" marker says the previous version's save is in the preferences file for good.
/// It may only be there once the converted game is on disk: a full disk or a kill before that must leave
/// the legacy save to be converted again at the next start, never a new game at day 0.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class LegacyMarkerTests
{
    /// <summary>
    /// Must equal the day inside LegacyGame, as the tests recognise the converted game by it.
    /// </summary>
    private const int LegacyDay = 215;

    private const string LegacyGame =
        "{day:215,money:15234.75,credit:0,bars:3,orderMaxSize:40,orderMaxNum:2,"
        + "products:{wheat:{costs:[5.12,5.2,5.31],trendCost:5.3,baseCost:5,trend:0.25,unlocked:true,boosts:[]}},"
        + "evolution:{exp:1234,coins:40,items:{}}}";

    [Fact]
    public void A_full_disk_leaves_no_marker_and_the_next_start_converts_again()
    {
        using var dir = new TempDir();
        var dataDir = dir.File("data");
        Directory.CreateDirectory(dataDir);
        // Declared after dir, so it is disposed first and the file system is unmounted before the
        // directory beneath it goes.
        using var mount = Tmpfs.TryMount(dataDir, "size=1m");
        if (mount is null)
        {
            Console.WriteLine("Full disk: skipped, this machine does not let the test mount a tmpfs.");
            return;
        }
        WriteLegacyFolder(dataDir);
        var marker = Path.Combine(dataDir, FileLegacyConversionMarker.FileName);
        var filler = Path.Combine(dataDir, "filler");
        // The legacy save has to be written before this, while there is still room for it.
        StorageFaultTests.Fill(filler);

        using (var services = DesktopServices.Create(dataDir, new Log()))
        {
            var game = TradingGame.Create(services.Platform);
            Assert.True(game.legacyConverted);
            Assert.Equal(LegacyDay, game.GetDay());
            Assert.True(game.SaveGame()); // queued; the writer then fails on the full disk
            // The failure of the background write surfaces here as an exception, because SaveGame
            // had already returned.
            Assert.Throws<IOException>(services.Preferences.WaitForPendingSave);
            Assert.False(File.Exists(marker), "the marker was set although the converted game was never stored");
        }

        // With space available again, the second start finds neither marker nor stored game and
        // has to convert once more.
        File.Delete(filler);
        using (var services = DesktopServices.Create(dataDir, new Log()))
        {
            var game = TradingGame.Create(services.Platform);
            Assert.True(game.legacyConverted, "the legacy save was not converted again after the failed save");
            Assert.Equal(LegacyDay, game.GetDay());
            Assert.True(game.SaveGame());
            services.Preferences.WaitForPendingSave();
            Assert.True(File.Exists(marker));
        }

        // The third start must read the day from the preferences file: legacyConverted is false
        // although the legacy folder is still there.
        using (var services = DesktopServices.Create(dataDir, new Log()))
        {
            var game = TradingGame.Create(services.Platform);
            Assert.False(game.legacyConverted);
            Assert.False(game.loadFailed);
            Assert.Equal(LegacyDay, game.GetDay());
        }
    }

    [Fact]
    public void The_marker_is_set_only_after_the_write_and_a_write_that_fails_sets_none()
    {
        using var dir = new TempDir();
        var dataDir = dir.File("data");
        WriteLegacyFolder(dataDir);
        var marker = Path.Combine(dataDir, FileLegacyConversionMarker.FileName);
        using var services = DesktopServices.Create(dataDir, new Log());
        var game = TradingGame.Create(services.Platform);
        // Captured by the hook below, so changing it later switches the injected failure off. It
        // is changed only after the first write has been waited for.
        var failNext = true;
        var markerSeenAtWrite = new List<bool>();
        services.Preferences.BeforeWrite = () =>
        {
            // A kill at this moment leaves whatever is on disk now: the marker must not be among it.
            markerSeenAtWrite.Add(File.Exists(marker));
            if (failNext) throw new IOException("injected: no space left on device");
        };

        // True because no earlier write has failed yet; the injected error shows up in the wait
        // that follows.
        Assert.True(game.SaveGame());
        Assert.Throws<IOException>(services.Preferences.WaitForPendingSave);
        Assert.False(File.Exists(marker));

        failNext = false;
        Assert.False(game.SaveGame()); // reports the failed write before; this one is queued all the same
        services.Preferences.WaitForPendingSave();
        Assert.True(File.Exists(marker));
        // Two entries mean that the hook ran once per save, and both being false means the marker
        // was missing even just before the write that succeeded.
        Assert.Equal([false, false], markerSeenAtWrite);
    }

    [Fact]
    public void A_kill_at_any_moment_of_the_first_save_never_loses_the_converted_game()
    {
        // The fixed seed repeats the delays, 0 to 59 ms, but where a kill lands still depends on
        // the machine.
        var random = new Random(35);
        for (var run = 0; run < 6; run++)
        {
            using var dir = new TempDir();
            var dataDir = dir.File("data");
            WriteLegacyFolder(dataDir);
            var delayMs = random.Next(0, 60);
            var context = $"run {run + 1}, killed {delayMs} ms after ready";

            var first = SaveLoopProcess.Start(dataDir);
            Assert.True(first.WaitForLine("ready ") == $"ready {LegacyDay}", $"{context}: {string.Join(" | ", first.Lines)} {first.Stderr}");
            Thread.Sleep(delayMs);
            // Kill returns once the process has exited, so the files examined next no longer
            // change.
            first.Kill();

            var marker = File.Exists(Path.Combine(dataDir, FileLegacyConversionMarker.FileName));
            var prefsFile = Path.Combine(dataDir, FilePreferences.FileName);
            var stored = File.Exists(prefsFile) ? StoredDay(prefsFile) : null;
            // A null stored day compares as false, so a marker without a stored game fails. Later
            // days pass because the loop may have saved further turns: marker with 216 is fine,
            // marker with 214 is not.
            Assert.True(!marker || stored >= LegacyDay, $"{context}: the marker is set but the file holds day {stored?.ToString() ?? "none"}");

            var second = SaveLoopProcess.Start(dataDir);
            var ready = second.WaitForLine("ready ");
            // Killed before the assertion, so a failing check does not leave the process running.
            second.Kill();
            Assert.True(ready is not null && int.Parse(ready["ready ".Length..]) >= LegacyDay, $"{context}: the next start restored {ready}");
        }
    }

    private static int? StoredDay(string prefsFile)
    {
        // Opening can move an unreadable file aside, so a copy is opened to keep the directory as
        // the kill left it for the second start.
        using var copy = new TempDir();
        File.Copy(prefsFile, copy.File(FilePreferences.FileName));
        var prefs = FilePreferences.Open(copy.Path, new Log());
        // Null means that the file opened but holds no game document.
        return prefs.HasKey("data_v2") ? SaveData.FromJson(prefs.GetString("data_v2")).day : null;
    }

    private static void WriteLegacyFolder(string dataDir)
    {
        var folder = Path.Combine(dataDir, DesktopServices.LegacyFolderName);
        // Also creates dataDir when it is missing, which two of the tests rely on.
        Directory.CreateDirectory(folder);
        // Escaping keeps the XML well formed if the game text ever contains markup characters.
        File.WriteAllText(Path.Combine(folder, Loader.PreferencesFileName + ".xml"),
            "<?xml version='1.0' encoding='utf-8' standalone='yes' ?>\n<map>\n    <string name=\"GameData\">"
            + SecurityElement.Escape(LegacyGame) + "</string>\n</map>\n");
    }
}
