/*
 * Checks FilePreferences through the file it keeps in a temporary directory. Most tests prepare
 * that file byte by byte or through a first save, open it, and then look at the values, at the
 * recovery flag and at which files are left in the directory. Opening the same directory again
 * stands for a restart, because the new instance can know only what was saved. The cases divide
 * into files that are read whole, files that lose single entries, and files that are moved aside
 * as unreadable.
 */
using Vestra.Desktop.Services;

namespace Vestra.Desktop.Tests;

public class FilePreferencesTests
{
    /// <summary>
    /// Given to Open as the clock, so that the name of a file set aside is predictable: its suffix
    /// becomes 20260304-050607.
    /// </summary>
    private static readonly DateTime Moment = new(2026, 3, 4, 5, 6, 7);

    [Fact]
    public void Values_survive_a_save_and_a_fresh_start()
    {
        using var dir = new TempDir();
        // About 200,000 characters that look like JSON themselves: the value must come back as the
        // same string, with its quotes escaped and nothing cut.
        var bigState = "{\"money\":" + new string('9', 200_000) + "}";
        var prefs = FilePreferences.Open(dir.Path, new Log());
        prefs.SetInt("rate", -7);
        prefs.SetFloat("bestEfficiency", 0.1f);
        // JSON has no number literal for NaN or the infinities, so a plain number could not carry
        // this value and the next through the file.
        prefs.SetFloat("nan", float.NaN);
        prefs.SetFloat("inf", float.NegativeInfinity);
        prefs.SetString("data_v2", bigState);
        prefs.SetString("name", "Пшеница \"trigo\" ñ €\n\u0001");
        prefs.SetString("gone", "x");
        prefs.DeleteKey("gone");
        prefs.Save();

        var again = FilePreferences.Open(dir.Path, new Log());
        Assert.False(again.RecoveredFromUnreadableFile);
        Assert.Equal(-7, again.GetInt("rate"));
        Assert.Equal(0.1f, again.GetFloat("bestEfficiency"));
        Assert.True(float.IsNaN(again.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("inf"));
        Assert.Equal(bigState, again.GetString("data_v2"));
        Assert.Equal("Пшеница \"trigo\" ñ €\n\u0001", again.GetString("name"));
        Assert.False(again.HasKey("gone"));
        // A key holds one kind of value; reading it as another gives the default.
        Assert.Equal(5, again.GetInt("name", 5));
        Assert.Equal("d", again.GetString("rate", "d"));
        // A save leaves just the preferences file behind, with no temporary file beside it.
        Assert.Single(Directory.GetFiles(dir.Path));
    }

    [Fact]
    public void A_byte_order_mark_in_front_is_read_not_taken_for_damage()
    {
        using var dir = new TempDir();
        File.WriteAllBytes(dir.File(FilePreferences.FileName),
            [0xEF, 0xBB, 0xBF, .. "{\"version\":1,\"strings\":{\"data_v2\":\"kept\"}}"u8]);

        var prefs = FilePreferences.Open(dir.Path, new Log());

        Assert.False(prefs.RecoveredFromUnreadableFile);
        Assert.Equal("kept", prefs.GetString("data_v2"));
        Assert.Single(Directory.GetFiles(dir.Path));
    }

    /// <summary>
    /// The rows are an empty file, an object cut off before its last brace, plain text, an array as
    /// the root, version 99 and a version that is no number. Each one condemns the whole file,
    /// unlike a single bad entry.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"version\":1,\"ints\":{\"a\":1}")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"version\":99,\"ints\":{}}")]
    [InlineData("{\"version\":\"one\",\"ints\":{}}")]
    public void An_unreadable_file_is_kept_aside_and_a_fresh_start_follows(string content)
    {
        using var dir = new TempDir();
        var path = dir.File(FilePreferences.FileName);
        File.WriteAllText(path, content);

        var prefs = FilePreferences.Open(dir.Path, new Log(), () => Moment);

        Assert.True(prefs.RecoveredFromUnreadableFile);
        Assert.Equal(path + ".unreadable-20260304-050607", prefs.UnreadableFileMovedTo);
        // The content is compared in full: setting a file aside must not alter it, so that its
        // data can still be rescued by hand.
        Assert.Equal(content, File.ReadAllText(prefs.UnreadableFileMovedTo!));
        Assert.False(File.Exists(path));
        // The cut-off row does contain "a":1, so this shows that nothing is salvaged from a file
        // judged unreadable.
        Assert.False(prefs.HasKey("a"));

        // The path is free after the move, so a save creates a new file there, and the next start
        // reads it without another recovery.
        prefs.SetInt("a", 2);
        prefs.Save();
        var again = FilePreferences.Open(dir.Path, new Log(), () => Moment);
        Assert.False(again.RecoveredFromUnreadableFile);
        Assert.Equal(2, again.GetInt("a"));
    }

    /// <summary>
    /// One bad entry costs that entry: the file is read, not set aside, and every other value is kept.
    /// Each file holds the good entries "keep" = "me" and "launches" = 42 beside the bad one ({0}).
    /// </summary>
    [Theory]
    [InlineData("\"ints\":{\"launches\":42,\"bestEarned\":644.1},\"strings\":{\"keep\":\"me\"}", "bestEarned", 644)]
    [InlineData("\"ints\":{\"launches\":42,\"bestEarned\":-40.5},\"strings\":{\"keep\":\"me\"}", "bestEarned", -40)]
    [InlineData("\"ints\":{\"launches\":42,\"bestEarned\":1e20},\"strings\":{\"keep\":\"me\"}", "bestEarned", null)]
    [InlineData("\"ints\":{\"launches\":42,\"bestEarned\":\"7\"},\"strings\":{\"keep\":\"me\"}", "bestEarned", null)]
    [InlineData("\"ints\":{\"launches\":42},\"strings\":{\"keep\":\"me\",\"note\":3}", "note", null)]
    [InlineData("\"ints\":{\"launches\":42},\"strings\":{\"keep\":\"me\",\"note\":\"\\ud800\"}", "note", null)]
    [InlineData("\"ints\":{\"launches\":42},\"strings\":{\"\\udc00\":\"x\",\"keep\":\"me\"}", "\udc00", null)]
    [InlineData("\"ints\":{\"launches\":42},\"floats\":[],\"strings\":{\"keep\":\"me\"}", "floats", null)]
    [InlineData("\"ints\":{\"launches\":42},\"floats\":{\"volume\":\"loud\"},\"strings\":{\"keep\":\"me\"}", "volume", null)]
    public void One_bad_entry_costs_that_entry_and_the_rest_is_read(string sections, string key, int? kept)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(FilePreferences.FileName), "{\"version\":1," + sections + "}");

        var prefs = FilePreferences.Open(dir.Path, new Log(), () => Moment);

        Assert.False(prefs.RecoveredFromUnreadableFile);
        Assert.Single(Directory.GetFiles(dir.Path));
        // A null in the row means the key must be missing altogether. A fraction is cut toward
        // zero, so 644.1 gives 644 and -40.5 gives -40, where rounding down would give -41; 1e20
        // does not fit an int and is dropped.
        Assert.Equal(kept, prefs.HasKey(key) ? prefs.GetInt(key) : null);
        Assert.Equal("me", prefs.GetString("keep"));
        Assert.Equal(42, prefs.GetInt("launches"));
    }

    [Theory]
    [InlineData("utf-16le-bom")]
    [InlineData("utf-16be-bom")]
    [InlineData("utf-16le")]
    [InlineData("version-as-text")]
    public void A_file_an_editor_saved_otherwise_is_read(string how)
    {
        using var dir = new TempDir();
        // A version written as the text "1" is accepted, while the text "one" makes a file
        // unreadable in the test above. The é shows whether the right encoding was chosen, since
        // its bytes differ between UTF-8 and UTF-16.
        var text = "{\"version\":" + (how == "version-as-text" ? "\"1\"" : "1") + ",\"ints\":{\"launches\":42},\"strings\":{\"keep\":\"m\u00e9\"}}";
        // GetBytes adds no byte order mark, so the marks are put in front by hand. The "utf-16le"
        // row has none, and its encoding can be told only from the content.
        byte[] bytes = how switch
        {
            "utf-16le-bom" => [0xFF, 0xFE, .. System.Text.Encoding.Unicode.GetBytes(text)],
            "utf-16be-bom" => [0xFE, 0xFF, .. System.Text.Encoding.BigEndianUnicode.GetBytes(text)],
            "utf-16le" => System.Text.Encoding.Unicode.GetBytes(text),
            _ => System.Text.Encoding.UTF8.GetBytes(text),
        };
        File.WriteAllBytes(dir.File(FilePreferences.FileName), bytes);

        var prefs = FilePreferences.Open(dir.Path, new Log(), () => Moment);

        Assert.False(prefs.RecoveredFromUnreadableFile);
        Assert.Equal(42, prefs.GetInt("launches"));
        Assert.Equal("m\u00e9", prefs.GetString("keep"));
    }

    [Fact]
    public void A_linked_file_is_written_through_its_link()
    {
        using var dir = new TempDir();
        var elsewhere = dir.File("synced");
        Directory.CreateDirectory(elsewhere);
        // The target's name differs from the link's, so the checks below can tell which of the two
        // a save wrote.
        var target = Path.Combine(elsewhere, "vestra-preferences.json");
        File.WriteAllText(target, "{\"version\":1,\"ints\":{\"a\":1}}");
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        var link = Path.Combine(data, FilePreferences.FileName);
        File.CreateSymbolicLink(link, target);

        var prefs = FilePreferences.Open(data, new Log());
        Assert.Equal(1, prefs.GetInt("a"));
        prefs.SetInt("a", 2);
        prefs.Save();

        // Renaming a new file over the link would turn it into a plain file and leave the target
        // with its old content; the link must still point to the target.
        Assert.Equal(target, new FileInfo(link).LinkTarget);
        Assert.Equal(2, FilePreferences.Open(data, new Log()).GetInt("a"));
        Assert.Contains("\"a\": 2", File.ReadAllText(target), StringComparison.Ordinal);
        // No temporary or extra file may stay beside the target either.
        Assert.Equal(new[] { "vestra-preferences.json" }, Directory.GetFiles(elsewhere).Select(Path.GetFileName));
    }

    [Fact]
    public void A_second_unreadable_file_in_the_same_second_does_not_overwrite_the_first()
    {
        using var dir = new TempDir();
        var path = dir.File(FilePreferences.FileName);
        File.WriteAllText(path, "broken one");
        var first = FilePreferences.Open(dir.Path, new Log(), () => Moment).UnreadableFileMovedTo!;
        // The first Open moved the broken file away, so this creates a new one at the same path.
        // With the clock fixed, both would get the same suffix, and the second needs a name of its
        // own.
        File.WriteAllText(path, "broken two");
        var second = FilePreferences.Open(dir.Path, new Log(), () => Moment).UnreadableFileMovedTo!;

        Assert.NotEqual(first, second);
        Assert.Equal("broken one", File.ReadAllText(first));
        Assert.Equal("broken two", File.ReadAllText(second));
    }

    [Fact]
    public void A_failed_save_throws_a_clear_error_and_leaves_the_old_file_and_the_values_intact()
    {
        using var dir = new TempDir();
        var prefs = FilePreferences.Open(dir.Path, new Log());
        prefs.SetString("data_v2", "old");
        prefs.Save();
        var before = File.ReadAllBytes(prefs.FilePath);

        // A directory where the temporary file should go makes the write fail, even for root.
        Directory.CreateDirectory(prefs.FilePath + ".tmp");
        prefs.SetString("data_v2", "new");
        // Assert.Throws accepts exactly IOException and no other type, derived ones included, so a
        // different error from the file system has to be wrapped before it reaches the caller.
        var e = Assert.Throws<IOException>(prefs.Save);

        Assert.Contains("Could not save the preferences", e.Message, StringComparison.Ordinal);
        Assert.Contains(prefs.FilePath, e.Message, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(prefs.FilePath));
        // The unsaved value stays in memory, which is what lets the later save succeed without
        // setting it again.
        Assert.Equal("new", prefs.GetString("data_v2"));

        // Once the obstacle is gone the next save succeeds.
        Directory.Delete(prefs.FilePath + ".tmp");
        prefs.Save();
        Assert.Equal("new", FilePreferences.Open(dir.Path, new Log()).GetString("data_v2"));
    }
}
