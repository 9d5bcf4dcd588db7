/*
 * Runs hand-built JSON language tables through LocalizationService and checks the returned texts,
 * the chosen language and the log lines. Tables, preferences and log are in-memory objects, so a
 * test hands over its JSON as a string and builds the service around it, either directly or
 * through Make. xUnit creates a new instance of the class for each case, so the log starts empty
 * and exact line counts hold.
 */
using System.Text;
using Vestra.Game.Localization;
using Vestra.Game.Platform;

namespace Vestra.Game.Tests.Reliability;

/// <summary>
/// Broken language tables through the localization service: never an exception, English texts
/// in place of a broken table, one clear log line per broken table.
/// </summary>
public sealed class HostileLocalizationTests
{
    private readonly MemoryLogSink _log = new();

    /// <summary>
    /// Well-formed table that Make supplies as the fallback; the expected "Hello, Ann!" and "3
    /// days" come from its "hello" and "other" texts.
    /// </summary>
    private const string En = """{ "hello": "Hello, {0}!", "days": { "one": "{0} day", "other": "{0} days" } }""";

    public static TheoryData<string, string> BrokenTables() => new()
    {
        { "empty text", "" },
        { "truncated", "{ \"hello\": \"Привет" },
        { "not an object", "\"hello\"" },
        { "number value", "{ \"hello\": 5 }" },
        { "bool value", "{ \"hello\": true }" },
        { "null value", "{ \"hello\": null }" },
        { "array value", "{ \"hello\": [\"Привет\"] }" },
        { "plural form not a text", "{ \"days\": { \"one\": 1, \"other\": \"дней\" } }" },
        { "unknown plural form", "{ \"days\": { \"paucal\": \"дня\", \"other\": \"дней\" } }" },
        { "plural without other", "{ \"days\": { \"one\": \"день\" } }" },
        { "nested plural", "{ \"days\": { \"one\": { \"one\": \"x\" }, \"other\": \"y\" } }" },
        { "duplicate key", "{ \"hello\": \"a\", \"hello\": \"b\" }" },
        { "trailing comma", "{ \"hello\": \"a\", }" },
        { "lone surrogate", "{ \"hello\": \"\\ud800\" }" },
        { "lone surrogate in a key", "{ \"\\udc00\": \"x\" }" },
        { "lone surrogate in a plural form", "{ \"days\": { \"other\": \"\\ud800\" } }" },
        { "deep nesting", "{ \"days\": " + new string('[', 5000) + new string(']', 5000) + " }" },
        { "binary garbage", "\u0000\u0001\u00ff{" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_broken_table_gives_English_with_one_error_line(string what, string brokenRu)
    {
        // Make stores "ru" as the preferred language, so an "en" result here means the service
        // fell back.
        var l10n = Make(brokenRu);
        Assert.Equal("en", l10n.CurrentLanguage);
        Assert.Equal("Hello, Ann!", l10n.Translate("hello", "Ann"));
        Assert.Equal("3 days", l10n.TranslatePlural("days", 3));
        // Asking for the broken language again must be refused without another error line, which
        // is why the errors are counted after this call.
        Assert.False(l10n.SetLanguage("ru"));
        var errors = _log.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        var error = Assert.Single(errors);
        Assert.Contains("'ru'", error.Message, StringComparison.Ordinal);
        // The deep nesting row holds 10,000 brackets, so a message that quoted its table whole
        // would break this limit.
        Assert.True(error.Message.Length < 600, what + ": the log line is too long to read");
    }

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_broken_English_table_shows_the_keys_and_never_throws(string what, string brokenEn)
    {
        _ = what;
        var l10n = new LocalizationService(new MemoryPreferences(), "en-US",
            new InMemoryLocalizationTables(new Dictionary<string, string> { ["en"] = brokenEn }), log: new Log(_log));
        // With no usable table left, a lookup returns the key itself and the arguments go unused.
        Assert.Equal("hello", l10n.Translate("hello", "Ann"));
        Assert.Equal("days", l10n.TranslatePlural("days", 2));
        Assert.Equal(2, _log.Lines.Count(l => l.Level == LogLevel.Error)); // the table, then the missing fallback
    }

    [Theory]
    [InlineData("{")]
    [InlineData("}")]
    [InlineData("}{")]
    [InlineData("{0")]
    [InlineData("{-1}")]
    [InlineData("{99}")]
    [InlineData("{x}")]
    [InlineData("{0,}")]
    [InlineData("{0,99999999}")]
    [InlineData("{0:D999999999}")]
    [InlineData("{0:F99999999}")]
    [InlineData("{0:E999999999}")]
    [InlineData("{0:X00001000}")]
    [InlineData("{ 0 , -2000 }")]
    [InlineData("{2147483648}")]
    public void Bad_placeholders_show_the_raw_text_with_one_warning(string text)
    {
        // The same text fills both plural forms, so the result for 7 does not depend on which form
        // is picked. The inline texts hold no quotes or backslashes, which keeps this plain
        // concatenation valid JSON.
        var json = "{ \"t\": \"" + text + "\", \"p\": { \"one\": \"" + text + "\", \"other\": \"" + text + "\" } }";
        var l10n = new LocalizationService(new MemoryPreferences(), "en-US",
            new InMemoryLocalizationTables(new Dictionary<string, string> { ["en"] = json }), log: new Log(_log));
        // Three rounds make six lookups but only two warnings, one for "t" and one for "p": a
        // repeated lookup of the same key must not warn again.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(text, l10n.Translate("t", 5L, "x"));
            Assert.Equal(text, l10n.TranslatePlural("p", 7));
        }
        Assert.Equal(2, _log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("bad placeholders", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("{0,5}|", "    5|")]
    [InlineData("{0:D3}", "005")]
    [InlineData("{0,-999}|", null)]
    [InlineData("{{0:D999999999}}", "{0:D999999999}")]
    [InlineData("{0:0000}", "0005")]
    public void Ordinary_widths_and_escaped_braces_still_format(string text, string? expected)
    {
        var json = "{ \"t\": \"" + text + "\" }";
        var l10n = new LocalizationService(new MemoryPreferences(), "en-US",
            new InMemoryLocalizationTables(new Dictionary<string, string> { ["en"] = json }), log: new Log(_log));
        var result = l10n.Translate("t", 5L);
        // A null expectation stands for a length check: "{0,-999}|" pads "5" to 999 characters,
        // and the bar makes 1000.
        if (expected is null) Assert.Equal(1000, result.Length);
        else Assert.Equal(expected, result);
        Assert.DoesNotContain(_log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void Huge_texts_and_many_keys_load_and_translate()
    {
        var big = new string('ж', 2_000_000);
        var json = new StringBuilder("{ \"big\": \"").Append(big).Append("\", \"hello\": \"Привет, {0}!\"");
        // Keys run from k0 to k99999, so the later lookup of k99999 reads the last entry added.
        for (var i = 0; i < 100_000; i++) json.Append(", \"k").Append(i).Append("\": \"v").Append(i).Append('"');
        json.Append(" }");
        var l10n = Make(json.ToString(), system: "ru-RU");
        Assert.Equal("ru", l10n.CurrentLanguage);
        Assert.Equal(big.Length, l10n.Translate("big").Length);
        Assert.Equal("v99999", l10n.Translate("k99999"));
        Assert.Equal("Привет, Ann!", l10n.Translate("hello", "Ann"));
        // The letter occurs in the big text and in no other value of either table, so finding it
        // shows that the huge value was scanned.
        Assert.Contains('ж', l10n.UsedCodepoints());
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_huge_unknown_key_in_a_broken_table_keeps_the_log_line_short()
    {
        var json = "{ \"" + new string('k', 100_000) + "\": 5 }";
        // The result is dropped because building the service is enough to load the table and log
        // the error.
        Make(json);
        var error = Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);
        Assert.True(error.Message.Length < 600);
    }

    /// <summary>
    /// Builds a service with the good English table and the given Russian one. The preference is
    /// set before construction, as tests read CurrentLanguage and the log straight afterwards.
    /// </summary>
    private LocalizationService Make(string ru, string system = "en-US")
    {
        var prefs = new MemoryPreferences();
        prefs.SetString(LocalizationService.LanguagePrefKey, "ru");
        return new LocalizationService(prefs, system, new InMemoryLocalizationTables(new Dictionary<string, string> { ["en"] = En, ["ru"] = ru }), log: new Log(_log));
    }
}
