using System.Buffers;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Vestra.Game.Localization;

/// <summary>Where the language tables come from: the embedded resources, or a test's texts.</summary>
public interface ILocalizationTableSource
{
    /// <summary>The language codes there are tables for.</summary>
    IReadOnlyList<string> Languages { get; }

    /// <summary>The JSON text of one language's table.</summary>
    string Read(string language);
}

/// <summary>
/// The tables embedded in this assembly. A language's table may be split over several files,
/// <c>Resources/Localization/&lt;code&gt;/&lt;area&gt;.json</c> (embedded as
/// <c>Vestra.Localization.&lt;code&gt;.&lt;area&gt;.json</c>), so that each part of the game keeps its
/// own texts; they are merged into one table. A key that stands in two files of one language
/// makes that language's table broken.
/// </summary>
public sealed class EmbeddedLocalizationTables : ILocalizationTableSource
{
    private const string Prefix = "Vestra.Localization.";
    private const string Suffix = ".json";
    private readonly Assembly _assembly = typeof(EmbeddedLocalizationTables).Assembly;
    private readonly Dictionary<string, List<string>> _resourceNames = new(StringComparer.Ordinal);

    public EmbeddedLocalizationTables()
    {
        foreach (var name in _assembly.GetManifestResourceNames().Order(StringComparer.Ordinal))
        {
            var normalized = name.Replace('/', '.').Replace('\\', '.');
            if (!normalized.StartsWith(Prefix, StringComparison.Ordinal) || !normalized.EndsWith(Suffix, StringComparison.Ordinal)) continue;
            var rest = normalized[Prefix.Length..^Suffix.Length];
            var dot = rest.IndexOf('.');
            var code = dot < 0 ? rest : rest[..dot];
            if (code.Length == 0) continue;
            if (!_resourceNames.TryGetValue(code, out var list)) _resourceNames[code] = list = new List<string>();
            list.Add(name);
        }
        Languages = _resourceNames.Keys.Order(StringComparer.Ordinal).ToArray();
    }

    public IReadOnlyList<string> Languages { get; }

    public string Read(string language)
    {
        if (!_resourceNames.TryGetValue(language, out var names)) throw new FileNotFoundException($"No localization table for '{language}'.");
        if (names.Count == 1) return ReadResource(names[0]);

        // Merged with the reader the table itself is parsed with (a JSON DOM of its own would cost the
        // start-up of a second JSON machinery for text that is parsed once more right after).
        var keys = new HashSet<string>(StringComparer.Ordinal);
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            foreach (var name in names)
            {
                JsonDocument part;
                try
                {
                    part = JsonDocument.Parse(ReadResource(name));
                }
                catch (JsonException ex)
                {
                    throw new FormatException($"'{name}': {ex.Message}", ex);
                }
                using (part)
                {
                    if (part.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException($"'{name}' is not a JSON object.");
                    var inThisPart = new HashSet<string>(StringComparer.Ordinal);
                    foreach (var member in part.RootElement.EnumerateObject())
                    {
                        if (!inThisPart.Add(member.Name)) throw new FormatException($"'{name}': the key \"{member.Name}\" appears twice.");
                        if (!keys.Add(member.Name)) throw new FormatException($"Key '{member.Name}' stands in two tables of '{language}' ({name}).");
                        member.WriteTo(writer);
                    }
                }
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private string ReadResource(string name)
    {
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
