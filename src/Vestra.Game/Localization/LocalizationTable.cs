using System.Text.Json;

namespace Vestra.Game.Localization;

/// <summary>
/// One language's texts: key → text, or key → plural forms
/// (<c>{"one": "...", "few": "...", "many": "...", "other": "..."}</c>, "other" required).
/// </summary>
public sealed class LocalizationTable
{
    private readonly Dictionary<string, Entry> _entries;

    private LocalizationTable(string language, Dictionary<string, Entry> entries)
    {
        Language = language;
        _entries = entries;
    }

    public string Language { get; }

    public IEnumerable<string> Keys => _entries.Keys;

    public int Count => _entries.Count;

    public bool Contains(string key) => _entries.ContainsKey(key);

    /// <summary>The plain text, or the "other" form of a plural entry.</summary>
    public bool TryGetText(string key, out string text)
    {
        if (_entries.TryGetValue(key, out var e))
        {
            text = e.Text ?? e.Forms![PluralCategory.Other];
            return true;
        }
        text = "";
        return false;
    }

    /// <summary>The form for <paramref name="category"/>, falling back to "other"; a plain text serves every count.</summary>
    public bool TryGetPlural(string key, PluralCategory category, out string text)
    {
        if (_entries.TryGetValue(key, out var e))
        {
            text = e.Text ?? (e.Forms!.TryGetValue(category, out var form) ? form : e.Forms[PluralCategory.Other]);
            return true;
        }
        text = "";
        return false;
    }

    /// <summary>The plural categories an entry gives, or null for a plain text or a missing key.</summary>
    public IReadOnlyCollection<PluralCategory>? PluralForms(string key) =>
        _entries.TryGetValue(key, out var e) ? e.Forms?.Keys : null;

    /// <summary>Every character of every text.</summary>
    public IEnumerable<string> AllTexts() =>
        _entries.Values.SelectMany(e => e.Text != null ? [e.Text] : e.Forms!.Values.AsEnumerable());

    /// <summary>Reads a table. Throws <see cref="FormatException"/> with the reason for text that is not a valid table.</summary>
    public static LocalizationTable Parse(string language, string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw new FormatException($"not valid JSON: {ex.Message}", ex);
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the table must be a JSON object");
            var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
            try
            {
                foreach (var member in doc.RootElement.EnumerateObject())
                {
                    if (entries.ContainsKey(member.Name)) throw new FormatException($"the key \"{member.Name}\" appears twice");
                    entries[member.Name] = member.Value.ValueKind switch
                    {
                        JsonValueKind.String => new Entry(member.Value.GetString()!, null),
                        JsonValueKind.Object => new Entry(null, ParseForms(member.Name, member.Value)),
                        _ => throw new FormatException($"the value of \"{member.Name}\" must be a text or an object of plural forms"),
                    };
                }
            }
            catch (InvalidOperationException ex)
            {
                // A key or text with a lone UTF-16 surrogate ("\ud800") parses as JSON but is no text.
                throw new FormatException($"a key or text is not valid Unicode: {ex.Message}", ex);
            }
            return new LocalizationTable(language, entries);
        }
    }

    private static Dictionary<PluralCategory, string> ParseForms(string key, JsonElement value)
    {
        var forms = new Dictionary<PluralCategory, string>();
        foreach (var form in value.EnumerateObject())
        {
            if (!TryParseCategory(form.Name, out var category))
                throw new FormatException($"\"{key}\" has the unknown plural form \"{form.Name}\" (zero, one, two, few, many, other)");
            if (form.Value.ValueKind != JsonValueKind.String)
                throw new FormatException($"the plural form \"{form.Name}\" of \"{key}\" must be a text");
            forms[category] = form.Value.GetString()!;
        }
        if (!forms.ContainsKey(PluralCategory.Other)) throw new FormatException($"\"{key}\" has plural forms but no \"other\"");
        return forms;
    }

    private static bool TryParseCategory(string name, out PluralCategory category)
    {
        category = name switch
        {
            "zero" => PluralCategory.Zero,
            "one" => PluralCategory.One,
            "two" => PluralCategory.Two,
            "few" => PluralCategory.Few,
            "many" => PluralCategory.Many,
            "other" => PluralCategory.Other,
            _ => (PluralCategory)(-1),
        };
        return (int)category >= 0;
    }

    private sealed record Entry(string? Text, Dictionary<PluralCategory, string>? Forms);
}
