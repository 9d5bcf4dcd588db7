/*
 * Exercises LocalizationService over small in-memory tables: plural choice, placeholders, fallback
 * to English, start language, the stored choice and broken tables. Make builds a service from the
 * En, Ru and Es constants, and SetLanguage then switches it where a test needs another language.
 * Services made within one test share _prefs, so calling Make a second time acts as the next start
 * of the game. They also share _log, where warnings and errors are counted.
 */
using Vestra.Game.Localization;
using Vestra.Game.Platform;

namespace Vestra.Game.Tests.Localization;

public sealed class LocalizationServiceTests
{
    private readonly MemoryLogSink _log = new();
    private readonly MemoryPreferences _prefs = new();

    /// <summary>
    /// The base table that the others fall back to. "onlyEnglish" is missing from both other
    /// tables, "broken" has an unclosed placeholder, and "wallet" takes the count as {0} and a name
    /// as {1}.
    /// </summary>
    private const string En = """
        {
          "hello": "Hello, {0}!",
          "onlyEnglish": "English only",
          "days": { "one": "{0} day", "other": "{0} days" },
          "wallet": { "one": "{1} has {0} coin", "other": "{1} has {0} coins" },
          "broken": "Bad {0 placeholder"
        }
        """;

    /// <summary>
    /// Russian needs four forms. "few" and "other" read the same for days, so those rows alone
    /// cannot tell the two categories apart; Cldr_cardinal_rules checks the category itself.
    /// </summary>
    private const string Ru = """
        {
          "hello": "Привет, {0}!",
          "days": { "one": "{0} день", "few": "{0} дня", "many": "{0} дней", "other": "{0} дня" },
          "wallet": { "one": "у {1} {0} монета", "few": "у {1} {0} монеты", "many": "у {1} {0} монет", "other": "у {1} {0} монеты" },
          "broken": "Плохо {0"
        }
        """;

    /// <summary>
    /// Leaves out "onlyEnglish", "wallet" and "broken", so that Spanish has entries to fall back
    /// for.
    /// </summary>
    private const string Es = """
        { "hello": "¡Hola, {0}!", "days": { "one": "{0} día", "other": "{0} días" } }
        """;

    /// <summary>
    /// English is always present; passing null for ru or es leaves that language out, and other
    /// text replaces its table. The stored language in _prefs is read as well, so anything a test
    /// stores must be stored before this call.
    /// </summary>
    private LocalizationService Make(string system = "en-US", string? ru = Ru, string? es = Es)
    {
        var tables = new Dictionary<string, string> { ["en"] = En };
        if (ru != null) tables["ru"] = ru;
        if (es != null) tables["es"] = es;
        return new LocalizationService(_prefs, system, new InMemoryLocalizationTables(tables), log: new Log(_log));
    }

    private int Warnings(string containing) =>
        _log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains(containing, StringComparison.Ordinal));

    /// <summary>
    /// Russian goes by the last digit, except that 11 to 14 take "many": 21 gives день like 1, but
    /// 11 and 111 give дней. Zero is "many" in Russian and "other" in English.
    /// </summary>
    [Theory]
    [InlineData("ru", 1, "1 день")]
    [InlineData("ru", 2, "2 дня")]
    [InlineData("ru", 5, "5 дней")]
    [InlineData("ru", 11, "11 дней")]
    [InlineData("ru", 21, "21 день")]
    [InlineData("ru", 22, "22 дня")]
    [InlineData("ru", 25, "25 дней")]
    [InlineData("ru", 111, "111 дней")]
    [InlineData("ru", 0, "0 дней")]
    [InlineData("en", 1, "1 day")]
    [InlineData("en", 2, "2 days")]
    [InlineData("en", 0, "0 days")]
    [InlineData("es", 1, "1 día")]
    [InlineData("es", 2, "2 días")]
    public void Plural_forms_follow_each_language(string language, long count, string expected)
    {
        var l10n = Make();
        l10n.SetLanguage(language);
        Assert.Equal(expected, l10n.TranslatePlural("days", count));
    }

    /// <summary>
    /// The sign is ignored, so -21 counts as 21 and gives One. 104 ends in 4 and gives Few, but 114
    /// ends in 14 and gives Many. Spanish has Many for a whole million, French counts 0 as One, and
    /// Japanese has a single form.
    /// </summary>
    [Theory]
    [InlineData("ru", 1, PluralCategory.One)]
    [InlineData("ru", 3, PluralCategory.Few)]
    [InlineData("ru", 12, PluralCategory.Many)]
    [InlineData("ru", 104, PluralCategory.Few)]
    [InlineData("ru", 114, PluralCategory.Many)]
    [InlineData("ru", -21, PluralCategory.One)]
    [InlineData("es", 1000000, PluralCategory.Many)]
    [InlineData("es", 0, PluralCategory.Other)]
    [InlineData("fr", 0, PluralCategory.One)]
    [InlineData("fr", 2, PluralCategory.Other)]
    [InlineData("de", 1, PluralCategory.One)]
    [InlineData("ja", 1, PluralCategory.Other)]
    public void Cldr_cardinal_rules(string language, long count, PluralCategory expected) =>
        Assert.Equal(expected, PluralRules.Cardinal(language, count));

    [Fact]
    public void Placeholders_and_plural_with_arguments()
    {
        var l10n = Make();
        Assert.Equal("Hello, Ann!", l10n.Translate("hello", "Ann"));
        // Without arguments the text is not formatted at all, so the placeholder stays visible.
        Assert.Equal("Hello, {0}!", l10n.Translate("hello"));
        // The first number only selects the plural form; the arguments after it fill the
        // placeholders, so the count is passed again for {0}.
        Assert.Equal("Bob has 1 coin", l10n.TranslatePlural("wallet", 1, 1, "Bob"));
        l10n.SetLanguage("ru");
        Assert.Equal("у Боба 3 монеты", l10n.TranslatePlural("wallet", 3, 3, "Боба"));
        // With no further arguments the count itself fills {0}.
        Assert.Equal("5 дней", l10n.TranslatePlural("days", 5));
        Assert.Equal("{0} дня", l10n.Translate("days")); // a plural entry read as a text gives its "other" form
    }

    [Fact]
    public void Bad_placeholders_show_the_raw_text_and_warn_once()
    {
        var l10n = Make();
        Assert.Equal("Bad {0 placeholder", l10n.Translate("broken", 1));
        // A second call with another argument must not warn again: the warning is kept to one per
        // key, or a text drawn repeatedly would flood the log.
        Assert.Equal("Bad {0 placeholder", l10n.Translate("broken", 2));
        Assert.Equal(1, Warnings("\"broken\""));
    }

    [Fact]
    public void Missing_key_shows_the_key_and_warns_once()
    {
        var l10n = Make();
        Assert.Equal("noSuchKey", l10n.Translate("noSuchKey"));
        Assert.Equal("noSuchKey", l10n.Translate("noSuchKey", 5));
        Assert.Equal("noSuchKey", l10n.TranslatePlural("noSuchKey", 5));
        // All three calls, plain, with an argument and plural, share a single warning for the key.
        Assert.Equal(1, Warnings("noSuchKey"));
        Assert.False(l10n.HasKey("noSuchKey"));
    }

    [Fact]
    public void A_key_missing_in_the_current_language_falls_back_to_English()
    {
        var l10n = Make();
        l10n.SetLanguage("es");
        Assert.Equal("English only", l10n.Translate("onlyEnglish"));
        Assert.Equal("English only", l10n.Translate("onlyEnglish"));
        // Plural entries fall back too, with the English forms and not just the key.
        Assert.Equal("Bob has 2 coins", l10n.TranslatePlural("wallet", 2, 2, "Bob"));
        Assert.Equal(1, Warnings("onlyEnglish"));
    }

    /// <summary>
    /// Only the language part counts, whether "-" or "_" follows it. An unsupported or empty system
    /// language starts in English.
    /// </summary>
    [Theory]
    [InlineData("ru-RU", "ru")]
    [InlineData("es_MX", "es")]
    [InlineData("de-DE", "en")]
    [InlineData("", "en")]
    public void Start_language_follows_the_system_when_supported(string system, string expected) =>
        Assert.Equal(expected, Make(system).CurrentLanguage);

    [Fact]
    public void Language_choice_is_stored_raises_the_event_and_wins_next_start()
    {
        var l10n = Make("en-US");
        var changes = 0;
        l10n.LanguageChanged += () => changes++;

        Assert.True(l10n.SetLanguage("ru"));
        Assert.Equal("ru", l10n.CurrentLanguage);
        Assert.Equal("Привет, Ann!", l10n.Translate("hello", "Ann"));
        Assert.Equal(1, changes);
        Assert.Equal("ru", _prefs.GetString(LocalizationService.LanguagePrefKey));
        Assert.Equal(1, _prefs.SaveCount);

        // Choosing the current language again succeeds without raising the event, while an unknown
        // one returns false and changes nothing.
        Assert.True(l10n.SetLanguage("ru"));
        Assert.False(l10n.SetLanguage("xx"));
        Assert.Equal(1, changes);
        Assert.Equal("ru", l10n.CurrentLanguage);

        // A new service over the same preferences, as at the next start: the stored "ru" beats the
        // Spanish system language.
        Assert.Equal("ru", Make("es-ES").CurrentLanguage);
    }

    [Fact]
    public void A_stored_language_that_is_gone_falls_back_to_the_system_one()
    {
        _prefs.SetString(LocalizationService.LanguagePrefKey, "fr");
        Assert.Equal("es", Make("es-ES").CurrentLanguage);
    }

    /// <summary>
    /// In order: cut-off JSON, a root that is no object, a number as text, a plural without
    /// "other", an unknown plural category and a repeated key. Each one rejects the whole table,
    /// not just the entry.
    /// </summary>
    [Theory]
    [InlineData("{ \"hello\": ")]
    [InlineData("[\"hello\"]")]
    [InlineData("{ \"hello\": 5 }")]
    [InlineData("{ \"days\": { \"one\": \"x\" } }")]
    [InlineData("{ \"days\": { \"single\": \"x\", \"other\": \"y\" } }")]
    [InlineData("{ \"a\": \"x\", \"a\": \"y\" }")]
    public void A_broken_table_logs_an_error_and_English_is_used(string brokenRu)
    {
        // Stored before Make, so the service also has to drop a preferred language whose table did
        // not load.
        _prefs.SetString(LocalizationService.LanguagePrefKey, "ru");
        var l10n = Make(ru: brokenRu);
        Assert.Equal("en", l10n.CurrentLanguage);
        Assert.DoesNotContain("ru", l10n.AvailableLanguages);
        Assert.Equal("Hello, Ann!", l10n.Translate("hello", "Ann"));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("'ru'", StringComparison.Ordinal));
        Assert.False(l10n.SetLanguage("ru"));
    }

    [Fact]
    public void A_preferences_store_that_cannot_save_keeps_the_new_language()
    {
        var prefs = new FailingPreferences();
        var l10n = new LocalizationService(prefs, "en", new InMemoryLocalizationTables(new Dictionary<string, string> { ["en"] = En, ["ru"] = Ru }), log: new Log(_log));
        // The switch must hold for this session although storing it failed, so the result is still
        // true and the failure is only logged.
        Assert.True(l10n.SetLanguage("ru"));
        Assert.Equal("ru", l10n.CurrentLanguage);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Only Save fails; setting values still works in memory, as with a full disk.
    /// </summary>
    private sealed class FailingPreferences : MemoryPreferences
    {
        public override void Save() => throw new IOException("disk full");
    }
}
