using System.Xml;
using Vestra.Game.Platform;

namespace Vestra.Game.Legacy;

/// <summary>The kinds of value an Android shared-preferences file holds.</summary>
public enum SharedPrefsType
{
    String,
    Int,
    Long,
    Float,
    Boolean,
    Set,
}

/// <summary>
/// One entry of a shared-preferences file. <see cref="Value"/> is the text of a string or the
/// value attribute of a typed scalar, as written; <see cref="Items"/> holds the strings of a set.
/// </summary>
public sealed record SharedPrefsEntry(SharedPrefsType Type, string? Value, IReadOnlyList<string>? Items = null);

/// <summary>
/// Reads an Android shared-preferences XML file: a &lt;map&gt; of &lt;string name="..."&gt;text&lt;/string&gt;,
/// &lt;int|long|float|boolean name="..." value="..."/&gt;, &lt;set name="..."&gt; of &lt;string&gt; and
/// &lt;null name="..."/&gt; entries. The whole file is read at once; a later entry of the same name wins.
/// No document type is accepted and nothing outside the text is ever resolved or fetched.
/// </summary>
public sealed class AndroidSharedPrefsReader : ILegacyPreferences
{
    private readonly Dictionary<string, SharedPrefsEntry> _entries;

    private AndroidSharedPrefsReader(Dictionary<string, SharedPrefsEntry> entries) => _entries = entries;

    public IReadOnlyDictionary<string, SharedPrefsEntry> Entries => _entries;

    /// <summary>The text of the string entry under <paramref name="key"/>; null when there is none or it is not a string.</summary>
    public string? GetString(string key) =>
        _entries.TryGetValue(key, out var entry) && entry.Type == SharedPrefsType.String ? entry.Value : null;

    /// <exception cref="FormatException">The text is not a well-formed preferences file.</exception>
    public static AndroidSharedPrefsReader Parse(string xml)
    {
        ArgumentNullException.ThrowIfNull(xml);
        using var text = new StringReader(xml);
        return Read(() => XmlReader.Create(text, Settings));
    }

    /// <exception cref="FormatException">The bytes are not a well-formed preferences file.</exception>
    public static AndroidSharedPrefsReader Parse(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        return Read(() => XmlReader.Create(stream, Settings));
    }

    /// <summary>Reads the file at <paramref name="path"/>; null when there is no such file.</summary>
    /// <exception cref="FormatException">The file is not a well-formed preferences file.</exception>
    /// <exception cref="IOException">The file is there but cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static AndroidSharedPrefsReader? FromFile(string path)
    {
        FileStream stream;
        try
        {
            stream = File.OpenRead(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        using (stream) return Parse(stream);
    }

    private static XmlReaderSettings Settings => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        IgnoreWhitespace = false,
        // Android writes control characters as character references (&#1;), which XML 1.0 forbids.
        CheckCharacters = false,
        CloseInput = false,
    };

    private static AndroidSharedPrefsReader Read(Func<XmlReader> open)
    {
        try
        {
            // Creating the reader already looks at the first bytes, so it may fail too.
            using var reader = open();
            return new AndroidSharedPrefsReader(ReadMap(reader));
        }
        catch (XmlException e)
        {
            throw new FormatException($"Not a valid preferences file: {e.Message}", e);
        }
    }

    private static Dictionary<string, SharedPrefsEntry> ReadMap(XmlReader reader)
    {
        var entries = new Dictionary<string, SharedPrefsEntry>(StringComparer.Ordinal);
        if (reader.MoveToContent() != XmlNodeType.Element || reader.Name != "map")
            throw new FormatException("Not a valid preferences file: the root element must be <map>.");

        if (reader.IsEmptyElement)
        {
            reader.Read();
        }
        else
        {
            reader.Read();
            while (true)
            {
                var node = reader.MoveToContent();
                if (node == XmlNodeType.EndElement) break;
                if (node == XmlNodeType.None)
                    throw new FormatException("Not a valid preferences file: the text ends inside <map>.");
                if (node != XmlNodeType.Element)
                {
                    reader.Read(); // loose text between entries carries nothing
                    continue;
                }
                ReadEntry(reader, entries);
            }
            reader.Read(); // </map>
        }

        while (reader.Read())
        {
            // Read to the end so that malformed trailing text is reported too.
        }
        return entries;
    }

    private static void ReadEntry(XmlReader reader, Dictionary<string, SharedPrefsEntry> entries)
    {
        var tag = reader.Name;
        var name = reader.GetAttribute("name")
            ?? throw new FormatException($"Not a valid preferences file: a <{Excerpt(tag)}> entry has no name.");

        switch (tag)
        {
            case "string":
                entries[name] = new SharedPrefsEntry(SharedPrefsType.String, reader.ReadElementContentAsString());
                break;
            case "int":
            case "long":
            case "float":
            case "boolean":
                var value = reader.GetAttribute("value")
                    ?? throw new FormatException($"Not a valid preferences file: <{tag} name=\"{Excerpt(name)}\"> has no value.");
                entries[name] = new SharedPrefsEntry(TypeOf(tag), value);
                reader.Skip();
                break;
            case "set":
                entries[name] = new SharedPrefsEntry(SharedPrefsType.Set, null, ReadSet(reader));
                break;
            case "null":
                entries.Remove(name);
                reader.Skip();
                break;
            default:
                throw new FormatException($"Not a valid preferences file: unknown entry <{Excerpt(tag)}>.");
        }
    }

    private static List<string> ReadSet(XmlReader reader)
    {
        var items = new List<string>();
        if (reader.IsEmptyElement)
        {
            reader.Read();
            return items;
        }
        reader.Read();
        while (true)
        {
            var node = reader.MoveToContent();
            if (node == XmlNodeType.EndElement) break;
            if (node == XmlNodeType.None)
                throw new FormatException("Not a valid preferences file: the text ends inside <set>.");
            if (node != XmlNodeType.Element)
            {
                reader.Read();
                continue;
            }
            if (reader.Name != "string")
                throw new FormatException($"Not a valid preferences file: a set holds <{Excerpt(reader.Name)}>.");
            items.Add(reader.ReadElementContentAsString());
        }
        reader.Read(); // </set>
        return items;
    }

    private static SharedPrefsType TypeOf(string tag) => tag switch
    {
        "int" => SharedPrefsType.Int,
        "long" => SharedPrefsType.Long,
        "float" => SharedPrefsType.Float,
        _ => SharedPrefsType.Boolean,
    };

    private static string Excerpt(string text) => text.Length <= 40 ? text : string.Concat(text.AsSpan(0, 40), "...");
}

/// <summary>
/// The previous version's preferences files in one folder, one "&lt;name&gt;.xml" per file, as the
/// desktop keeps them in "&lt;data dir&gt;/legacy".
/// </summary>
public sealed class LegacyPreferencesFolder : ILegacyPreferencesStore
{
    private readonly string _directory;
    private readonly Func<string, Stream?>? _openRead;

    /// <param name="openRead">
    /// Opens a file for reading, null when there is none; the host's own (which refuses what is not a
    /// regular file) instead of <see cref="File.OpenRead"/> when given.
    /// </param>
    public LegacyPreferencesFolder(string directory, Func<string, Stream?>? openRead = null)
    {
        _directory = directory;
        _openRead = openRead;
    }

    /// <summary>Where the file of <paramref name="fileName"/> lies.</summary>
    public string PathOf(string fileName) => Path.Combine(_directory, fileName + ".xml");

    public ILegacyPreferences? Open(string fileName)
    {
        if (fileName.Length == 0 || fileName is "." or ".." || fileName != Path.GetFileName(fileName)
            || fileName.Contains('/') || fileName.Contains('\\'))
            throw new ArgumentException($"\"{fileName}\" is not a plain file name.", nameof(fileName));
        if (_openRead is null) return AndroidSharedPrefsReader.FromFile(PathOf(fileName));
        using var stream = _openRead(PathOf(fileName));
        return stream is null ? null : AndroidSharedPrefsReader.Parse(stream);
    }
}
