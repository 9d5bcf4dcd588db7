namespace Vestra.Game.Localization;

/// <summary>
/// Consistency checks over the language tables, for tests and tools: every language has the
/// same keys, plural entries give the forms their language needs, and the keys a piece of code
/// uses exist everywhere. Each check returns readable problems; none means all is well.
/// </summary>
public static class LocalizationLint
{
    /// <summary>Keys that one language has and another lacks, and plural entries without the forms their language needs.</summary>
    public static IReadOnlyList<string> TableProblems(LocalizationService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        var problems = new List<string>();
        var tables = service.AvailableLanguages.Select(service.GetTable).OfType<LocalizationTable>().ToList();
        var allKeys = tables.SelectMany(t => t.Keys).ToHashSet(StringComparer.Ordinal);
        foreach (var table in tables)
        {
            foreach (var key in allKeys.Where(k => !table.Contains(k)).Order(StringComparer.Ordinal))
                problems.Add($"'{table.Language}' lacks \"{key}\"");
            foreach (var key in table.Keys)
            {
                var forms = table.PluralForms(key);
                if (forms == null) continue;
                foreach (var needed in PluralRules.RequiredCategories(table.Language).Where(c => !forms.Contains(c)))
                    problems.Add($"'{table.Language}' \"{key}\" lacks the plural form \"{needed.ToString().ToLowerInvariant()}\"");
            }
        }
        return problems;
    }

    /// <summary>The keys of <paramref name="keys"/> that some available language lacks, as "'ru' lacks \"key\"".</summary>
    public static IReadOnlyList<string> MissingKeys(LocalizationService service, IEnumerable<string> keys)
    {
        ArgumentNullException.ThrowIfNull(service);
        ArgumentNullException.ThrowIfNull(keys);
        var wanted = keys.Distinct(StringComparer.Ordinal).ToList();
        var problems = new List<string>();
        foreach (var language in service.AvailableLanguages)
        {
            var table = service.GetTable(language)!;
            problems.AddRange(wanted.Where(k => !table.Contains(k)).Select(k => $"'{language}' lacks \"{k}\""));
        }
        return problems;
    }
}
