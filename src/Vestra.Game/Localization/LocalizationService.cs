using System.Text;
using System.Globalization;
using System.Text.RegularExpressions;
using Vestra.Game.Platform;

namespace Vestra.Game.Localization;

/// <summary>
/// The game's <see cref="ILocalization"/>: one table per language, English as the fallback.
/// The chosen language is kept in the preferences under <see cref="LanguagePrefKey"/>; without
/// a stored choice the system's language is used when there is a table for it, else English.
/// A text missing from the current table comes from the English one; a key missing from both
/// shows as the key itself. Each missing key is logged once per language as a warning. A table that cannot
/// be read is logged as an error and left out, so choosing it gives English.
/// </summary>
public sealed class LocalizationService : ILocalization
{
    public const string LanguagePrefKey = "language";
    public const string FallbackLanguage = "en";

    /// <summary>The key under which each table gives the language's own name.</summary>
    public const string LanguageNameKey = "languageName";

    private readonly IPreferences _preferences;
    private readonly Dictionary<string, LocalizationTable> _tables = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private LocalizationTable? _current;
    private LocalizationTable? _fallback;
    private readonly Log _log;

    /// <param name="preferences">Where the choice of language is kept.</param>
    /// <param name="systemCulture">The system's culture name ("ru-RU"); the current UI culture when null.</param>
    /// <param name="tables">The tables; the embedded ones when null.</param>
    /// <param name="log">Where broken tables and missing texts are reported; nowhere when null.</param>
    public LocalizationService(IPreferences preferences, string? systemCulture = null, ILocalizationTableSource? tables = null,
        Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        _preferences = preferences;
        _log = log ?? new Log();
        tables ??= new EmbeddedLocalizationTables();

        foreach (var code in tables.Languages)
        {
            try
            {
                _tables[code] = LocalizationTable.Parse(code, tables.Read(code));
            }
            catch (Exception ex) when (ex is FormatException or IOException)
            {
                _log.Error($"Localization table '{code}' is broken and will not be used: {Shorten(ex.Message)}");
            }
        }
        _tables.TryGetValue(FallbackLanguage, out _fallback);
        if (_fallback == null) _log.Error("Localization: the English table is missing or broken; texts show their keys.");

        AvailableLanguages = _tables.Keys
            .OrderBy(c => c == FallbackLanguage ? 0 : 1)
            .ThenBy(c => c, StringComparer.Ordinal)
            .ToArray();

        CurrentLanguage = ChooseStartLanguage(systemCulture ?? CultureInfo.CurrentUICulture.Name);
        _tables.TryGetValue(CurrentLanguage, out _current);
    }

    public string CurrentLanguage { get; private set; }

    public IReadOnlyList<string> AvailableLanguages { get; }

    public event Action? LanguageChanged;

    /// <summary>The table of a language, for checks and tools; null when there is none.</summary>
    public LocalizationTable? GetTable(string language) => _tables.GetValueOrDefault(language);

    public string Translate(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_current != null && _current.TryGetText(key, out var text)) return text;
        if (_fallback != null && _fallback.TryGetText(key, out text))
        {
            WarnMissing(key, inFallback: false);
            return text;
        }
        WarnMissing(key, inFallback: true);
        return key;
    }

    public string Translate(string key, params object?[] args) => Format(key, Translate(key), args);

    public string TranslatePlural(string key, long count, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(key);
        string text;
        if (_current != null && _current.TryGetPlural(key, PluralRules.Cardinal(CurrentLanguage, count), out var form))
        {
            text = form;
        }
        else if (_fallback != null && _fallback.TryGetPlural(key, PluralRules.Cardinal(FallbackLanguage, count), out form))
        {
            WarnMissing(key, inFallback: false);
            text = form;
        }
        else
        {
            WarnMissing(key, inFallback: true);
            return key;
        }
        return Format(key, text, args is { Length: > 0 } ? args : [count]);
    }

    public string LanguageName(string code) =>
        _tables.TryGetValue(code, out var table) && table.TryGetText(LanguageNameKey, out var name) ? name : code;

    public bool HasKey(string key) => (_current?.Contains(key) ?? false) || (_fallback?.Contains(key) ?? false);

    public bool SetLanguage(string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        if (!_tables.TryGetValue(code, out var table))
        {
            _log.Warning($"Localization: no table for the language '{code}'; keeping '{CurrentLanguage}'.");
            return false;
        }
        if (code == CurrentLanguage) return true;

        CurrentLanguage = code;
        _current = table;
        _preferences.SetString(LanguagePrefKey, code);
        try
        {
            _preferences.Save();
        }
        catch (IOException ex)
        {
            _log.Error($"Localization: the language choice could not be saved: {ex.Message}");
        }
        LanguageChanged?.Invoke();
        return true;
    }

    /// <summary>
    /// Every character the tables can show, with printable ASCII, what number formatting adds
    /// (digits, signs, separators, currency and no-break spaces), and the whole Latin-1 and basic
    /// Cyrillic alphabets so that a table edit never meets a missing glyph: for loading fonts.
    /// </summary>
    public IReadOnlySet<int> UsedCodepoints()
    {
        var set = new HashSet<int>();
        for (var c = 0x20; c <= 0x7E; c++) set.Add(c);
        for (var c = 0xA1; c <= 0xFF; c++) set.Add(c);
        for (var c = 0x410; c <= 0x44F; c++) set.Add(c);
        set.Add('Ё');
        set.Add('ё');
        foreach (var c in "€…’‘“”«»–—\u00A0\u202F\u2212") set.Add(c);
        foreach (var table in _tables.Values)
            foreach (var text in table.AllTexts())
                foreach (var rune in text.EnumerateRunes())
                    if (!Rune.IsControl(rune)) set.Add(rune.Value);
        return set;
    }

    private string ChooseStartLanguage(string systemCulture)
    {
        var stored = _preferences.GetString(LanguagePrefKey, "");
        if (stored.Length > 0)
        {
            if (_tables.ContainsKey(stored)) return stored;
            _log.Warning($"Localization: the stored language '{stored}' is not available.");
        }
        var system = LanguageOf(systemCulture);
        if (system != null && _tables.ContainsKey(system)) return system;
        return FallbackLanguage;
    }

    private static string? LanguageOf(string cultureName)
    {
        if (string.IsNullOrWhiteSpace(cultureName)) return null;
        var dash = cultureName.IndexOfAny(['-', '_']);
        return (dash < 0 ? cultureName : cultureName[..dash]).ToLowerInvariant();
    }

    /// <summary>
    /// Widest alignment and longest precision a placeholder may ask for: "{0,5}" and "{0:F2}" are
    /// fine, "{0:D999999999}" would build a string of a billion digits.
    /// </summary>
    public const int MaxPlaceholderWidth = 999;

    private static readonly Regex PlaceholderWidths = new(@"\{\s*\d+\s*(?:,\s*-?\s*(?<width>\d+)\s*)?(?::\s*[A-Za-z](?<width>\d+)\s*)?\}",
        RegexOptions.CultureInvariant | RegexOptions.ExplicitCapture, TimeSpan.FromSeconds(1));

    private string Format(string key, string text, object?[] args)
    {
        if (args is not { Length: > 0 }) return text;
        try
        {
            if (HasHugeWidth(text)) throw new FormatException("a placeholder asks for a huge width or precision");
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (Exception e) when (e is FormatException or RegexMatchTimeoutException)
        {
            if (_warned.Add(CurrentLanguage + "\u0001format\u0001" + key))
                _log.Warning($"Localization: the text of \"{key}\" in '{CurrentLanguage}' has bad placeholders: \"{Shorten(text)}\"");
            return text;
        }
    }

    private static bool HasHugeWidth(string text)
    {
        if (text.IndexOf('{') < 0) return false;
        // Escaped braces are literal text, not placeholders.
        foreach (Match match in PlaceholderWidths.Matches(text.Replace("{{", "", StringComparison.Ordinal).Replace("}}", "", StringComparison.Ordinal)))
            foreach (Capture width in match.Groups["width"].Captures)
            {
                var digits = width.Value.TrimStart('0');
                if (digits.Length > 9 || (digits.Length > 0 && int.Parse(digits, CultureInfo.InvariantCulture) > MaxPlaceholderWidth)) return true;
            }
        return false;
    }

    /// <summary>A text for a log line: at most 200 characters.</summary>
    private static string Shorten(string text) => text.Length <= 200 ? text : text[..200] + "…";

    private void WarnMissing(string key, bool inFallback)
    {
        if (!_warned.Add(CurrentLanguage + "\u0001" + key)) return;
        _log.Warning(inFallback
            ? $"Localization: missing key \"{key}\""
            : $"Localization: missing key \"{key}\" in '{CurrentLanguage}', English used");
    }
}
