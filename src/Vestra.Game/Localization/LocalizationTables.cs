using System.Reflection;

namespace Vestra.Game.Localization;

/// <summary>Where the language tables come from: the embedded resources, or a test's texts.</summary>
public interface ILocalizationTableSource
{
    /// <summary>The language codes there are tables for.</summary>
    IReadOnlyList<string> Languages { get; }

    /// <summary>The JSON text of one language's table.</summary>
    string Read(string language);
}

/// <summary>The tables embedded in this assembly as <c>Vestra.Localization.&lt;code&gt;.json</c>.</summary>
public sealed class EmbeddedLocalizationTables : ILocalizationTableSource
{
    private const string Prefix = "Vestra.Localization.";
    private const string Suffix = ".json";
    private readonly Assembly _assembly = typeof(EmbeddedLocalizationTables).Assembly;
    private readonly Dictionary<string, string> _resourceNames = new(StringComparer.Ordinal);

    public EmbeddedLocalizationTables()
    {
        foreach (var name in _assembly.GetManifestResourceNames())
        {
            var normalized = name.Replace('/', '.').Replace('\\', '.');
            if (!normalized.StartsWith(Prefix, StringComparison.Ordinal) || !normalized.EndsWith(Suffix, StringComparison.Ordinal)) continue;
            var code = normalized[Prefix.Length..^Suffix.Length];
            if (code.Length > 0 && !code.Contains('.')) _resourceNames[code] = name;
        }
        Languages = _resourceNames.Keys.Order(StringComparer.Ordinal).ToArray();
    }

    public IReadOnlyList<string> Languages { get; }

    public string Read(string language)
    {
        if (!_resourceNames.TryGetValue(language, out var name)) throw new FileNotFoundException($"No localization table for '{language}'.");
        using var stream = _assembly.GetManifestResourceStream(name) ?? throw new FileNotFoundException($"Missing resource '{name}'.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}

/// <summary>Tables given as texts, for tests and tools.</summary>
public sealed class InMemoryLocalizationTables : ILocalizationTableSource
{
    private readonly IReadOnlyDictionary<string, string> _tables;

    public InMemoryLocalizationTables(IReadOnlyDictionary<string, string> tables)
    {
        _tables = tables;
        Languages = tables.Keys.ToArray();
    }

    public IReadOnlyList<string> Languages { get; }

    public string Read(string language) => _tables[language];
}
