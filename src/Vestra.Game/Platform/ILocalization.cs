namespace Vestra.Game.Platform;

/// <summary>
/// Turns text keys into the current language. Keys are the game's own ("wheat",
/// "notEnoughtMoney"); an unknown key comes back as the key itself.
/// </summary>
public interface ILocalization
{
    /// <summary>The code of the current language ("en", "ru", "es").</summary>
    string CurrentLanguage { get; }

    /// <summary>The codes of every language that can be chosen, English first.</summary>
    IReadOnlyList<string> AvailableLanguages { get; }

    /// <summary>Raised after the language has changed.</summary>
    event Action? LanguageChanged;

    /// <summary>The text of <paramref name="key"/>; for a text with plural forms, its "other" form.</summary>
    string Translate(string key);

    /// <summary>The text of <paramref name="key"/> with its placeholders {0}, {1} … filled from <paramref name="args"/>.</summary>
    string Translate(string key, params object?[] args);

    /// <summary>
    /// The plural form of <paramref name="key"/> that the current language uses for
    /// <paramref name="count"/>, with its placeholders filled from <paramref name="args"/>, or
    /// with {0} = <paramref name="count"/> when no arguments are given.
    /// </summary>
    string TranslatePlural(string key, long count, params object?[] args);

    /// <summary>The language's own name for itself ("Русский"), from its table's "languageName"; the code when it has none.</summary>
    string LanguageName(string code);

    /// <summary>Whether the current language or the English fallback has <paramref name="key"/>.</summary>
    bool HasKey(string key);

    /// <summary>
    /// Switches to the language <paramref name="code"/>, remembers the choice and raises
    /// <see cref="LanguageChanged"/>. Returns false, changing nothing, for a language that is
    /// not available. Choosing the current language again changes nothing.
    /// </summary>
    bool SetLanguage(string code);
}
