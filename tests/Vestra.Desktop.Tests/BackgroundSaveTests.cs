using Vestra.Desktop.Hosting;
using Vestra.Desktop.Services;

namespace Vestra.Desktop.Tests;

/// <summary>
/// Preferences written in the background, as the game writes them: the caller never waits for the disk,
/// one write runs at a time, the newest values are always the last ones written, a failed write is
/// reported and recovered from, and quitting waits for the write still running.
/// </summary>
public sealed class BackgroundSaveTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [Fact]
    public void Saves_during_a_write_are_merged_and_the_newest_values_are_written_last()
    {
        using var dir = new TempDir();
        var prefs = FilePreferences.Open(dir.Path, new Log(), background: true);
        using var inWrite = new SemaphoreSlim(0);
        using var release = new ManualResetEventSlim(false);
        var concurrent = 0;
        var mostConcurrent = 0;
        prefs.BeforeWrite = () =>
        {
            var now = Interlocked.Increment(ref concurrent);
            mostConcurrent = Math.Max(mostConcurrent, now);
            inWrite.Release();
            Assert.True(release.Wait(Patience), "the test never released the write");
            Interlocked.Decrement(ref concurrent);
        };

        prefs.SetInt("day", 1);
        prefs.Save();
        Assert.True(inWrite.Wait(Patience), "the first save was not written");
        // The first write is held on its way to the disk; the frame thread goes on saving.
        for (var day = 2; day <= 5; day++)
        {
            prefs.SetInt("day", day);
            prefs.Save();
        }
        prefs.SetString("late", "kept");
        release.Set();
        prefs.WaitForPendingSave();

        Assert.Equal(1, mostConcurrent);
        // Day 1, then one write for the four saves that queued behind it.
        Assert.Equal(2, prefs.WriteCount);
        var stored = FilePreferences.Open(dir.Path, new Log());
        Assert.Equal(5, stored.GetInt("day"));
        // A value set after the last save is not written by it.
        Assert.False(stored.HasKey("late"));
        Assert.False(File.Exists(prefs.FilePath + ".tmp"));
    }

    [Fact]
    public void A_failed_write_is_reported_by_the_wait_and_the_next_save_and_a_later_write_recovers()
    {
        using var dir = new TempDir();
        var prefs = FilePreferences.Open(dir.Path, new Log(), background: true);
        prefs.SetString("data_v2", "old");
        prefs.Save();
        prefs.WaitForPendingSave();
        var before = File.ReadAllBytes(prefs.FilePath);

        Directory.CreateDirectory(prefs.FilePath + ".tmp");
        prefs.SetString("data_v2", "new");
        prefs.Save();
        var e = Assert.Throws<IOException>(prefs.WaitForPendingSave);
        Assert.Contains("Could not save the preferences", e.Message, StringComparison.Ordinal);
        Assert.Contains(prefs.FilePath, e.Message, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(prefs.FilePath));

        // The next save reports the failure it knows of, and still writes what it was given.
        Directory.Delete(prefs.FilePath + ".tmp");
        prefs.SetString("data_v2", "newer");
        Assert.Throws<IOException>(prefs.Save);
        prefs.WaitForPendingSave();
        Assert.Equal("newer", FilePreferences.Open(dir.Path, new Log()).GetString("data_v2"));
        // Once a write worked, saving reports nothing.
        prefs.Save();
        prefs.WaitForPendingSave();
    }

    [Fact]
    public void Quitting_waits_for_the_save_being_written()
    {
        using var dir = new TempDir();
        var services = DesktopServices.Create(dir.Path, new Log());
        Assert.True(services.Preferences.WritesInBackground);
        using var started = new ManualResetEventSlim(false);
        services.Preferences.BeforeWrite = () =>
        {
            started.Set();
            // A slow disk.
            Thread.Sleep(300);
        };
        services.Preferences.SetString("data_v2", "the last state");
        services.Preferences.Save();
        Assert.True(started.Wait(Patience));
        Assert.False(File.Exists(services.Preferences.FilePath), "the write was not held");

        services.Dispose();

        Assert.Equal("the last state", FilePreferences.Open(dir.Path, new Log()).GetString("data_v2"));
    }
}
