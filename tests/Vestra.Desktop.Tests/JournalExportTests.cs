/*
 * Covers two ways of writing a file for the player. JournalExport.Run loads the game stored in a
 * data folder, writes its journal to a target path and reports through an exit code and two text
 * writers; DataFolderExports.Write creates a named file in its folder from a callback. Each file
 * test works on real files in its own TempDir, and StoreGame supplies the saved game where one is
 * needed.
 */
using Vestra.Desktop.Hosting;
using Vestra.Desktop.Services;
using Vestra.Game.Core;
using Vestra.Game.Platform;
using Vestra.Game.Trade;

namespace Vestra.Desktop.Tests;

public sealed class JournalExportTests
{
    /// <summary>A data folder whose stored game has booked a few entries.</summary>
    private static TradingGame StoreGame(string dataDir)
    {
        var prefs = FilePreferences.Open(dataDir, new Log());
        var services = PlatformServices.ForTests(3);
        // Only the random source and the clock come from the test services; the preferences are
        // the file-backed ones, so saving lands in dataDir.
        var game = TradingGame.Create(new PlatformServices { Preferences = prefs, Random = services.Random, Clock = services.Clock });
        game.journal.Add(new JournalEntry { dayOpened = 1, dayClosed = 4, kind = JournalKind.Order, product = "palm oil", direction = "up", quantity = 2, openPrice = 10.5f, closePrice = 11f, result = 0.75 });
        // Leaves the trade fields at their defaults, so the export meets a sparse entry as well as
        // a full one.
        game.journal.Add(new JournalEntry { dayClosed = 5, kind = JournalKind.DailyBonus, result = 500, detail = "money" });
        // JournalExport.Run gets only the folder path, so it can see the entries only once they
        // are on disk.
        game.SaveGame();
        return game;
    }

    [Fact]
    public void The_stored_journal_is_written_as_the_game_writes_it_and_the_folder_is_left_alone()
    {
        using var dir = new TempDir();
        var game = StoreGame(dir.Path);
        // Kept as raw bytes, so even a rewrite of the preferences with equivalent content would be
        // noticed.
        var before = File.ReadAllBytes(dir.File(FilePreferences.FileName));
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        Assert.Equal(DesktopHost.ExitOk, JournalExport.Run(dir.Path, dir.File("out.csv"), stdout, stderr));

        // The expected text comes from the game in memory and the actual one from its stored copy,
        // so this also checks that entries survive saving and loading.
        Assert.Equal(JournalCsv.ToText(game.journal.Entries), File.ReadAllText(dir.File("out.csv")));
        Assert.Contains("wrote 2 journal entries", stdout.ToString(), StringComparison.Ordinal);
        Assert.Equal("", stderr.ToString());
        Assert.Equal(before, File.ReadAllBytes(dir.File(FilePreferences.FileName)));
        // A leftover temporary file or a log would show up as an extra name. Both sides are sorted
        // because GetFiles promises no order.
        Assert.Equal(new[] { "out.csv", FilePreferences.FileName }.Order(), Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// Attribute arguments must be constants, so each row passes a name and the test builds the
    /// matching folder itself.
    /// </summary>
    public enum Bad { TargetIsDirectory, NoSavedGame, UnreadablePreferences, TargetFolderMissing }

    [Theory]
    [InlineData(Bad.TargetIsDirectory, "is a directory")]
    [InlineData(Bad.NoSavedGame, "there is no saved game")]
    [InlineData(Bad.UnreadablePreferences, "cannot be read")]
    [InlineData(Bad.TargetFolderMissing, "cannot be written")]
    public void A_bad_request_is_one_line_and_exit_1_with_nothing_changed(Bad bad, string message)
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        var target = dir.File("out.csv");
        // NoSavedGame needs no case: the data folder simply stays empty.
        switch (bad)
        {
            case Bad.TargetIsDirectory: StoreGame(data); target = dir.Path; break;
            case Bad.UnreadablePreferences: File.WriteAllText(Path.Combine(data, FilePreferences.FileName), "{ not json"); break;
            case Bad.TargetFolderMissing: StoreGame(data); target = dir.File("missing/out.csv"); break;
        }
        // Taken after the setup above, so only files added or removed by the export count as a
        // change.
        var filesBefore = Directory.GetFiles(data).Order().ToArray();
        var stderr = new StringWriter();

        Assert.Equal(DesktopHost.ExitFailure, JournalExport.Run(data, target, new StringWriter(), stderr));

        // TrimEnd drops the closing newline, which would otherwise make Split return an empty
        // second element.
        var line = Assert.Single(stderr.ToString().TrimEnd().Split('\n'));
        Assert.Contains(message, line, StringComparison.Ordinal);
        Assert.Equal(filesBefore, Directory.GetFiles(data).Order().ToArray());
        Assert.False(File.Exists(dir.File("out.csv")));
    }

    [Fact]
    public void The_option_needs_a_file_name()
    {
        Assert.Equal("out.csv", HostOptionsParser.Parse(["--export-journal", "out.csv"]).ExportJournal);
        Assert.Throws<OptionsException>(() => HostOptionsParser.Parse(["--export-journal"]));
        Assert.Throws<OptionsException>(() => HostOptionsParser.Parse(["--export-journal", " "]));
    }
}

public sealed class DataFolderExportsTests
{
    [Fact]
    public void An_export_replaces_the_file_whole_and_a_name_with_a_folder_is_refused()
    {
        using var dir = new TempDir();
        var exports = new DataFolderExports(dir.Path);
        // The old text has 40 characters and the new one 3, so writing over it without truncating
        // would leave a visible tail.
        File.WriteAllText(dir.File("journal-x.csv"), "old text that is longer than the new one");

        var path = exports.Write("journal-x.csv", w => w.Write("new"));

        Assert.Equal(dir.File("journal-x.csv"), path);
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(dir.Path));
        Assert.Throws<ArgumentException>(() => exports.Write("../x.csv", _ => { }));
        // The callback's exception must reach the caller, and neither the final name nor its .tmp
        // companion may remain.
        Assert.Throws<IOException>(() => exports.Write("y.csv", _ => throw new IOException("disk full")));
        Assert.False(File.Exists(dir.File("y.csv")));
        Assert.False(File.Exists(dir.File("y.csv.tmp")));

    }
}
