/*
 * Feeds damaged or odd bytes to FilePreferences as its preferences file and checks that opening
 * copes with them. The inputs come from three sources: a real file that is cut or edited byte by
 * byte, handwritten JSON, and generated extremes of nesting and size. They all go through
 * OpenAndCheck, which writes the bytes to a fresh directory, opens them, saves on top and opens
 * again. Its result says whether the values loaded; the tests mostly count or ignore it, because
 * being set aside is just as acceptable.
 */
using System.Text;
using Vestra.Desktop.Services;

namespace Vestra.Desktop.Tests.Reliability;

/// <summary>
/// The preferences file as the disk may hand it back: cut anywhere, bytes changed, hostile values. Opening
/// it never throws: the values load, or the file is moved aside whole and the preferences start empty.
/// Either way the next save writes a file that opens with the same values.
/// </summary>
public sealed class HostilePreferencesFileTests
{
    /// <summary>
    /// Must be exactly "1"; with any other value, or none, the tests use the coarser step and the
    /// smaller seed count.
    /// </summary>
    private static bool Long => Environment.GetEnvironmentVariable("VESTRA_LONG_TESTS") == "1";

    /// <summary>A real file: every kind of value, a game-sized document, non-ASCII text.</summary>
    private static byte[] RealFile()
    {
        using var dir = new TempDir();
        var prefs = FilePreferences.Open(dir.Path, new Log());
        prefs.SetInt("ReminderNotificationID", 3);
        prefs.SetInt("negative", int.MinValue);
        prefs.SetFloat("volume", 0.75f);
        prefs.SetFloat("nan", float.NaN);
        prefs.SetString("bestEarned", "5094.0808228055093");
        prefs.SetString("language", "ru-RU");
        prefs.SetString("name", "Пшеница \"trigo\" ñ € \u0001");
        prefs.SetString("data_v2", "{\"day\":130,\"products\":[" + string.Join(",", Enumerable.Range(0, 40).Select(i => $"{{\"key\":\"p{i}\",\"costs\":[1.5,2.25]}}")) + "]}");
        prefs.Save();
        // Reading straight after Save relies on the file being complete when Save returns. The
        // bytes are in memory before dir is disposed.
        return File.ReadAllBytes(dir.File(FilePreferences.FileName));
    }

    [Fact]
    public void Every_cut_of_a_real_file_opens_or_is_kept_aside()
    {
        var whole = RealFile();
        var step = Long ? 1 : 7;
        var loaded = 0;
        // Cut 0 gives an empty file, and the uncut file is never tried.
        for (var cut = 0; cut < whole.Length; cut += step)
            if (OpenAndCheck(whole[..cut], $"cut at {cut} of {whole.Length}")) loaded++;
        // The division rounds up to match the loop: 15 bytes with step 7 give 21 / 7 = 3 cuts, at
        // 0, 7 and 14.
        Console.WriteLine($"Preferences file cuts: {(whole.Length + step - 1) / step} of a {whole.Length}-byte file, {loaded} loaded.");
    }

    [Fact]
    public void Seeded_random_byte_edits_open_or_are_kept_aside()
    {
        var whole = RealFile();
        var count = Long ? 20_000 : 1_000;
        var loaded = 0;
        for (var seed = 0; seed < count; seed++)
        {
            // One generator per seed, so a failure can be replayed from the seed in its message
            // without running the earlier ones.
            var random = new Random(seed);
            var bytes = new List<byte>(whole);
            var edits = new StringBuilder();
            // One to three edits. Positions are drawn from the current length, since inserts and
            // deletes shift it.
            for (var e = random.Next(1, 4); e > 0; e--)
            {
                var at = random.Next(bytes.Count);
                // Drawn for deletes too, where it goes unused; moving it into the cases would
                // change the edits that a given seed produces.
                var value = (byte)random.Next(256);
                switch (random.Next(3))
                {
                    case 0: bytes[at] = value; edits.Append($" set {at}={value}"); break;
                    case 1: bytes.Insert(at, value); edits.Append($" insert {at}={value}"); break;
                    default: bytes.RemoveAt(at); edits.Append($" delete {at}"); break;
                }
            }
            if (OpenAndCheck(bytes.ToArray(), $"seed {seed}:{edits}")) loaded++;
        }
        Console.WriteLine($"Preferences file byte edits: {count} files, {loaded} loaded.");
    }

    [Theory]
    [InlineData("""{"version":1,"strings":{"a":"\ud800"}}""")]
    [InlineData("""{"version":1,"strings":{"\udc00":"x"}}""")]
    [InlineData("""{"version":1,"ints":{"\ud800x":1}}""")]
    [InlineData("""{"version":1,"floats":{"a":"\udfff"}}""")]
    [InlineData("""{"version":1,"ints":{"a":1e400}}""")]
    [InlineData("""{"version":1,"ints":{"a":2147483648}}""")]
    [InlineData("""{"version":1,"floats":{"a":1e400}}""")]
    [InlineData("""{"version":1,"floats":{"a":"1e400"}}""")]
    [InlineData("""{"version":1,"floats":{"a":"0x10"}}""")]
    [InlineData("""{"version":1,"floats":{"a":null}}""")]
    [InlineData("""{"version":1,"strings":{"a":"x","a":"y"}}""")]
    [InlineData("""{"version":1,"strings":{"a":"x"},"ints":{"a":1}}""")]
    [InlineData("""{"version":1.5}""")]
    [InlineData("""{"version":"1"}""")]
    [InlineData("""{"version":1,"ints":null}""")]
    [InlineData("""{"version":1,"unknown":[[[[]]]]}""")]
    [InlineData("\uFEFF{\"version\":1}")]
    [InlineData("{\"version\":1} trailing")]
    public void A_hostile_value_opens_or_is_kept_aside(string text) =>
        OpenAndCheck(Encoding.UTF8.GetBytes(text), text);

    [Fact]
    public void Deep_nesting_and_a_huge_file_open_or_are_kept_aside()
    {
        // A stack overflow cannot be caught in .NET, so a parser recursing without limit here
        // would end the whole test process instead of failing one test.
        OpenAndCheck(Encoding.UTF8.GetBytes("{\"version\":1,\"x\":" + new string('[', 100_000) + new string(']', 100_000) + "}"), "100,000 levels");
        var big = "{\"version\":1,\"strings\":{\"data_v2\":\"" + new string('x', 20_000_000) + "\"}}";
        // Size alone is no reason to set a file aside, so this one has to load.
        Assert.True(OpenAndCheck(Encoding.UTF8.GetBytes(big), "a 20 MB text"));
    }

    /// <summary>Opens the bytes as the preferences file; true when they loaded. Fails on an exception or a lost file.</summary>
    private static bool OpenAndCheck(byte[] bytes, string input)
    {
        using var dir = new TempDir();
        var path = dir.File(FilePreferences.FileName);
        File.WriteAllBytes(path, bytes);
        FilePreferences prefs;
        try
        {
            prefs = FilePreferences.Open(dir.Path, new Log());
        }
        catch (Exception e)
        {
            // Names the input and the exception type, so that the failing cut or seed can be found
            // from the message.
            throw new Xunit.Sdk.XunitException($"{Shorten(input)}: opening threw {e.GetType().Name}: {e.Message}");
        }
        if (prefs.RecoveredFromUnreadableFile)
        {
            Assert.True(prefs.UnreadableFileMovedTo is not null, $"{Shorten(input)}: the unreadable file was not kept");
            // Compared byte for byte, so a kept file that was shortened or re-encoded fails as
            // well.
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(prefs.UnreadableFileMovedTo!)), $"{Shorten(input)}: the kept file differs");
        }
        // Whatever was read, a save writes a file that reads back the same values.
        prefs.SetInt("check", 7);
        prefs.Save();
        var again = FilePreferences.Open(dir.Path, new Log());
        Assert.False(again.RecoveredFromUnreadableFile, $"{Shorten(input)}: the file written after it does not open");
        Assert.Equal(7, again.GetInt("check"));
        // Compares what was held in memory before the save with what was read back, so it holds
        // whether data_v2 was loaded or is missing.
        Assert.Equal(prefs.GetString("data_v2"), again.GetString("data_v2"));
        return !prefs.RecoveredFromUnreadableFile;
    }

    private static string Shorten(string s) => s.Length > 200 ? s[..200] + "…" : s;
}
